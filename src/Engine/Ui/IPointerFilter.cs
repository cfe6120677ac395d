using System.Numerics;

namespace Wobble.Engine.Ui;

/// <summary>A component beside a graphic that may turn down pointer hits on it.</summary>
public interface IPointerFilter
{
    /// <summary>Whether the graphic on this object should take the pointer at a window point (pixels).</summary>
    bool AcceptsPointer(Vector2 windowPoint);
}
