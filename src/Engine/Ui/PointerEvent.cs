using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Ui;

/// <summary>
/// What a pointer handler is told. One instance is reused for every event: read it during the call,
/// do not keep it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The pointer in window pixels (origin top left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last drag event, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel notches this frame for scroll events (positive: away from the user, towards the top).</summary>
    public float Wheel { get; internal set; }

    /// <summary>The object of the graphic under the pointer; null when none.</summary>
    public SceneObject? Target { get; internal set; }
}
