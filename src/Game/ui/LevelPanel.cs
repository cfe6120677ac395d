using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Wobble.Game.Ui;

/// <summary>Puts what is being played (<see cref="PlayedLevel"/>) on a level panel's two circles and its name line.</summary>
public static class LevelPanel
{
    /// <summary>Longest file name shown whole; a longer one ends in an ellipsis, so the line never runs past the panel.</summary>
    public const int MAX_NAME_CHARS = 32;

    public static void Show(PlayedLevel level, UiText current, UiText next, UiText? name)
    {
        Circle(current, level.Number);
        Circle(next, level.Next);
        if (name is null)
        {
            return;
        }
        name.Owner.SetActive(level.Name is not null);
        name.Text = level.Name is { } text ? Shorten(text) : string.Empty;
    }

    /// <summary>A file name as the line shows it.</summary>
    public static string Shorten(string name)
    {
        if (name.Length <= MAX_NAME_CHARS)
        {
            return name;
        }
        var cut = MAX_NAME_CHARS - 1;
        // Never between the halves of a surrogate pair.
        if (char.IsHighSurrogate(name[cut - 1]))
        {
            cut--;
        }
        return name[..cut] + "…";
    }

    /// <summary>A circle with its text, or hidden (its rim with it) when there is none.</summary>
    private static void Circle(UiText label, string? text)
    {
        var rim = label.Node.Parent?.Owner ?? label.Owner;
        rim.SetActive(text is not null);
        if (text is not null)
        {
            label.Text = text;
        }
    }
}
