using System.Globalization;

namespace Wobble.Game.Tools;

/// <summary>
/// A script of input at game-time moments, as the <c>--input</c> option spells it:
/// "press@1.0 release@1.4 click:StartButton@0.5 capture:standing@2". Times are seconds of game time.
/// Keys and pad buttons go the way a player's do: "key:Enter@1" presses and releases a key (a frame
/// later), "keydown:Space@2 keyup:Space@2.4" hold one, "pad:A@3", "paddown:Right", "padup:Right" do the
/// same for the pad, and "unfocus@4 focus@5" take the window's focus away and give it back. The mouse
/// goes to window pixels: "move:120,300@1" moves it, "down:120,300@1.2" and "up:200,300@1.5" press and
/// release its button there (a drag when it moved between). "drop:PATH@2" drops a file onto the window
/// and "paste@3" pastes the text the game last put on the clipboard.
/// </summary>
public sealed record InputScript(IReadOnlyList<InputScript.Action> Actions)
{
    public enum Kind
    {
        Press,
        Release,
        Click,
        Capture,
        Key,
        KeyDown,
        KeyUp,
        Pad,
        PadDown,
        PadUp,
        Unfocus,
        Focus,
        Move,
        Down,
        Up,
        Drop,
        Paste,
    }

    /// <summary>One timed action; <see cref="Argument"/> names the clicked object, the capture or the dropped file; <see cref="Point"/> is the mouse's place.</summary>
    public readonly record struct Action(double Time, Kind Kind, string Argument, System.Numerics.Vector2 Point = default);

    private static readonly string[] PointerHeads = ["move:", "down:", "up:"];

    /// <summary>The script's tokens: split at spaces and commas, but a pointer's "X,Y" stays whole.</summary>
    private static List<string> Tokens(string text)
    {
        var tokens = new List<string>();
        foreach (var word in text.Split((char[])[' ', '\t', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            var pieces = word.Split(',', StringSplitOptions.RemoveEmptyEntries);
            for (var i = 0; i < pieces.Length; i++)
            {
                var piece = pieces[i];
                if (i + 1 < pieces.Length && !piece.Contains('@') && PointerHeads.Any(h => piece.StartsWith(h, StringComparison.Ordinal)))
                {
                    piece += "," + pieces[++i];
                }
                tokens.Add(piece);
            }
        }
        return tokens;
    }

    private static System.Numerics.Vector2? PointOf(string text)
    {
        var comma = text.IndexOf(',');
        return comma > 0 &&
            float.TryParse(text.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
            float.TryParse(text.AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var y) &&
            float.IsFinite(x) && float.IsFinite(y) && Math.Abs(x) < 100000 && Math.Abs(y) < 100000
            ? new System.Numerics.Vector2(x, y) : null;
    }

    /// <summary>Parses a script; a malformed token answers null and says which one.</summary>
    public static (InputScript? Script, string? Error) Parse(string text)
    {
        var actions = new List<Action>();
        foreach (var token in Tokens(text))
        {
            var at = token.LastIndexOf('@');
            if (at <= 0 || !double.TryParse(token.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || time < 0 || !double.IsFinite(time))
            {
                return (null, $"'{token}' is not of the form ACTION@SECONDS");
            }
            var head = token[..at];
            var colon = head.IndexOf(':');
            var name = colon < 0 ? head : head[..colon];
            var argument = colon < 0 ? string.Empty : head[(colon + 1)..];
            Kind? kind = name switch
            {
                "press" => Kind.Press,
                "release" => Kind.Release,
                "click" => Kind.Click,
                "capture" => Kind.Capture,
                "key" => Kind.Key,
                "keydown" => Kind.KeyDown,
                "keyup" => Kind.KeyUp,
                "pad" => Kind.Pad,
                "paddown" => Kind.PadDown,
                "padup" => Kind.PadUp,
                "unfocus" => Kind.Unfocus,
                "focus" => Kind.Focus,
                "move" => Kind.Move,
                "down" => Kind.Down,
                "up" => Kind.Up,
                "drop" => Kind.Drop,
                "paste" => Kind.Paste,
                _ => null,
            };
            if (kind is null)
            {
                return (null, $"'{token}': '{name}' is not an action (press, release, click:NAME, capture:NAME, key:KEY, keydown:KEY, keyup:KEY, pad:BUTTON, paddown:BUTTON, padup:BUTTON, unfocus, focus, move:X,Y, down:X,Y, up:X,Y, drop:PATH, paste)");
            }
            if (kind is Kind.Key or Kind.KeyDown or Kind.KeyUp && KeyNamed(argument) is null)
            {
                return (null, $"'{token}': '{argument}' is not a key (Enter, Space, Escape, Tab, Up, Down, Left, Right, a letter, F1…)");
            }
            if (kind is Kind.Pad or Kind.PadDown or Kind.PadUp && PadNamed(argument) is null)
            {
                return (null, $"'{token}': '{argument}' is not a pad button ({string.Join(", ", Enum.GetNames<Engine.Input.PadButton>())})");
            }
            if (kind is Kind.Click or Kind.Capture && (argument.Length == 0 || argument.IndexOfAny(['/', '\\']) >= 0))
            {
                return (null, $"'{token}': {name} needs a plain name, as in {name}:NAME@SECONDS");
            }
            System.Numerics.Vector2 point = default;
            if (kind is Kind.Move or Kind.Down or Kind.Up)
            {
                if (PointOf(argument) is not { } at2)
                {
                    return (null, $"'{token}': {name} needs a window point in pixels, as in {name}:120,300@SECONDS");
                }
                point = at2;
            }
            if (kind == Kind.Drop && argument.Length == 0)
            {
                return (null, $"'{token}': drop needs a file, as in drop:PATH@SECONDS");
            }
            actions.Add(new Action(time, kind.Value, argument, point));
        }
        // Stable, so that actions at one moment keep the order they were written in.
        var ordered = actions.Select((a, i) => (a, i)).OrderBy(p => p.a.Time).ThenBy(p => p.i).Select(p => p.a).ToList();
        return (new InputScript(ordered), null);
    }

    /// <summary>The key of a name as the script spells it (any case; digits as "D1" or "1"), or null.</summary>
    public static Engine.Input.Key? KeyNamed(string name)
    {
        if (name.Length == 0)
        {
            return null;
        }
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            name = "D" + name;
        }
        return Enum.TryParse<Engine.Input.Key>(name, ignoreCase: true, out var key) && key != Engine.Input.Key.None && Enum.IsDefined(key) && !char.IsAsciiDigit(name[0]) ? key : null;
    }

    /// <summary>The pad button of a name (any case), or null.</summary>
    public static Engine.Input.PadButton? PadNamed(string name) =>
        name.Length > 0 && Enum.TryParse<Engine.Input.PadButton>(name, ignoreCase: true, out var button) && Enum.IsDefined(button) && !char.IsAsciiDigit(name[0]) ? button : null;
}
