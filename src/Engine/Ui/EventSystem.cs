using Wobble.Engine.Core;

namespace Wobble.Engine.Ui;

/// <summary>
/// Marks a scene as taking pointer input on its interface: while no live event system exists, the
/// interface draws but routes no pointer events. A scene holds one.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>The object name <see cref="EnsureExists"/> gives a new event system.</summary>
    public const string ObjectName = "EventSystem";

    /// <summary>Whether a live event system is in the loaded scenes.</summary>
    public static bool Exists(Runtime runtime) => runtime.FindFirst<EventSystem>() is not null;

    /// <summary>The live event system, or a new top-level object named "EventSystem" carrying one.</summary>
    public static EventSystem EnsureExists(Runtime runtime)
    {
        var existing = runtime.FindFirst<EventSystem>();
        if (existing is not null)
        {
            return existing;
        }
        return runtime.CreateObject(ObjectName).AddComponent<EventSystem>();
    }

    protected internal override void OnEnabled() => Runtime.Ui.EventSystemEnabled(this);

    protected internal override void OnDisabled() => Runtime.Ui.EventSystemDisabled(this);
}
