/*
 * Finds by reflection which handlers a component class overrides and packs the answer into flags,
 * together with its first-frame order. For answers from a cache keyed by type; on a miss, Scan
 * tests the handlers through Overrides and reads the two attributes. The created, enabled and
 * disabled handlers have no flag, since Component calls them directly.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Wobble.Engine.Drawing;
using Wobble.Engine.Physics;

namespace Wobble.Engine.Core;

/// <summary>Which handlers a component class overrides, found once per class.</summary>
[Flags]
internal enum HandlerSet
{
    /// <summary>
    /// Values are single bits so they combine: Frame with Gui is 2 + 64 = 66.
    /// </summary>
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    AfterFrame = 4,
    PhysicsStep = 8,
    Trigger = 16,
    Quit = 32,
    Gui = 64,

    /// <summary>The class is marked <see cref="RunsWhileEditingAttribute"/>.</summary>
    RunsWhileEditing = 128,
}

internal static class HandlerScan
{
    private static readonly ConcurrentDictionary<Type, (HandlerSet Set, int Order)> Cache = new();

    public static (HandlerSet Set, int Order) For([DynamicallyAccessedMembers(Component.NamedMembers)] Type type)
    {
        if (!Cache.TryGetValue(type, out var found))
        {
            found = Scan(type);
            // Two threads may scan the same class at once; both reach the same answer, so it does
            // not matter whose entry is kept.
            Cache.TryAdd(type, found);
        }
        return found;
    }

    private static (HandlerSet, int) Scan([DynamicallyAccessedMembers(Component.NamedMembers)] Type type)
    {
        var set = HandlerSet.None;
        if (Overrides(type, nameof(Component.OnFirstFrame)))
        {
            set |= HandlerSet.FirstFrame;
        }
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            set |= HandlerSet.Frame;
        }
        if (Overrides(type, nameof(Component.OnAfterFrame)))
        {
            set |= HandlerSet.AfterFrame;
        }
        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            set |= HandlerSet.PhysicsStep;
        }
        // One flag covers both trigger handlers, so overriding either is enough.
        if (Overrides(type, nameof(Component.OnTriggerEntered), typeof(Volume)) ||
            Overrides(type, nameof(Component.OnTriggerExited), typeof(Volume)))
        {
            set |= HandlerSet.Trigger;
        }
        if (Overrides(type, nameof(Component.OnQuit)))
        {
            set |= HandlerSet.Quit;
        }
        if (Overrides(type, nameof(Component.OnGui), typeof(ImmediateGui)))
        {
            set |= HandlerSet.Gui;
        }
        if (type.GetCustomAttribute<RunsWhileEditingAttribute>(inherit: true) is not null)
        {
            set |= HandlerSet.RunsWhileEditing;
        }
        // An order set on a base class carries over to derived classes unless they declare their
        // own.
        var order = type.GetCustomAttribute<FirstFrameOrderAttribute>(inherit: true)?.Order ?? 0;
        return (set, order);
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.NamedMembers)] Type type, string name, params Type[] parameters)
    {
        // Matches the exact parameter types, so an overload with other parameters is not taken for
        // the handler.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // An override traces back to Component but is declared further down, perhaps in an
        // intermediate base class. A method that hides the handler with "new" is its own base
        // definition and does not count, nor does the inherited empty handler.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) &&
               method.DeclaringType != typeof(Component);
    }
}
