using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Ui;

/// <summary>
/// Put beside a graphic, it lets every pointer event through to whatever lies beneath; the graphic
/// still draws. Subclasses may override <see cref="AcceptsPointer"/> (to log, or to pass only some points).
/// </summary>
public class UiPassThrough : Component, IPointerFilter
{
    /// <summary>Answers no: the graphic never takes the pointer.</summary>
    public virtual bool AcceptsPointer(Vector2 windowPoint) => false;
}
