using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

/// <summary>What a graphic needs while it adds commands: the list, its opacity and clip, the default font.</summary>
internal sealed class UiDrawContext
{
    public UiDrawContext(List<UiDrawCommand> commands, UiFont defaultFont)
    {
        Commands = commands;
        DefaultFont = defaultFont;
    }

    public List<UiDrawCommand> Commands { get; set; }

    public UiFont DefaultFont { get; set; }

    /// <summary>The opacity of the element being drawn (its own and its ancestors').</summary>
    public float Alpha { get; set; } = 1f;

    public RectF Clip { get; set; }

    public bool HasClip { get; set; }

    public void Add(in UiDrawCommand command) =>
        Commands.Add(command with { Clip = Clip, HasClip = HasClip });
}
