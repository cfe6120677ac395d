using System.Numerics;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Drawing;

public sealed partial class DrawList
{
    /// <summary>The canvases' draw commands in drawing order, refilled by the interface every frame.</summary>
    public List<UiDrawCommand> UiCommands { get; } = new();

    /// <summary>The window size in pixels the interface was laid out for; the backend scales when its window differs.</summary>
    public Vector2 UiLayoutSize { get; internal set; }

    partial void ClearUi() => UiCommands.Clear();
}
