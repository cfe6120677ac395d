using Wobble.Engine.Core;
using Wobble.Engine.Ui;

namespace Wobble.Game.Ui;

/// <summary>
/// Keeps a label in the display face while the face can draw its text, and in the body face when a
/// language brings letters it lacks; checked only when the text changes.
/// </summary>
public sealed class DisplayFace : Component
{
    public UiText? label;
    public UiFont? display;

    private string? _checked;

    protected override void OnAfterFrame() => Apply();

    public void Apply()
    {
        if (label is null || display?.Face is not { } face || ReferenceEquals(label.Text, _checked))
        {
            return;
        }
        _checked = label.Text;
        label.Font = Covers(face, _checked) ? display : null;
    }

    public static bool Covers(FontFace face, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value > ' ' && !face.HasGlyph(rune.Value))
            {
                return false;
            }
        }
        return true;
    }
}
