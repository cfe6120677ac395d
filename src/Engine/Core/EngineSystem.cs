using System.Diagnostics.CodeAnalysis;
using Wobble.Engine.Drawing;

namespace Wobble.Engine.Core;

/// <summary>
/// A piece of the engine with hooks into the stages of the frame (physics, tweens, sound, drawing,
/// the user interface). Hooks run in the runtime's order of systems (<see cref="Runtime.SystemOrder"/>).
/// </summary>
// The runtime looks for the hooks a system's class overrides: kept in the native build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class EngineSystem
{
    protected Runtime Runtime { get; private set; } = null!;

    internal void Attach(Runtime runtime)
    {
        Runtime = runtime;
        OnAttached();
    }

    protected virtual void OnAttached() { }

    /// <summary>Stage 1: after the backend has fed this frame's input.</summary>
    protected internal virtual void OnInput() { }

    /// <summary>Stage 3, once per fixed step, after the components' physics-step handlers.</summary>
    protected internal virtual void OnPhysicsStep(float step) { }

    /// <summary>Stage 5, after routines and timed calls: scaled and unscaled frame time.</summary>
    protected internal virtual void OnDeferred(float scaledDelta, float unscaledDelta) { }

    /// <summary>Stage 7: add what this system draws.</summary>
    protected internal virtual void OnCollectDraw(DrawList draw) { }

    /// <summary>
    /// Stage 7 when nobody looks at the frame (<see cref="Runtime.CollectsDraw"/> off): keep whatever
    /// else drawing time does for the game, without drawing.
    /// </summary>
    protected internal virtual void OnDrawSkipped() { }

    /// <summary>Stage 9, before the objects of the old scene are destroyed.</summary>
    protected internal virtual void OnSceneUnloading(string oldScene) { }

    protected internal virtual void OnSceneLoaded(string newScene) { }

    protected internal virtual void OnShutdown() { }
}
