using System.Globalization;

namespace Wobble.Game.Tools;

/// <summary>
/// A script of input at game-time moments, as the <c>--input</c> option spells it:
/// "press@1.0 release@1.4 click:StartButton@0.5 capture:standing@2". Times are seconds of game time.
/// </summary>
public sealed record InputScript(IReadOnlyList<InputScript.Action> Actions)
{
    public enum Kind
    {
        Press,
        Release,
        Click,
        Capture,
    }

    /// <summary>One timed action; <see cref="Argument"/> names the clicked object or the capture.</summary>
    public readonly record struct Action(double Time, Kind Kind, string Argument);

    /// <summary>Parses a script; a malformed token answers null and says which one.</summary>
    public static (InputScript? Script, string? Error) Parse(string text)
    {
        var actions = new List<Action>();
        foreach (var token in text.Split((char[])[' ', '\t', '\n', ','], StringSplitOptions.RemoveEmptyEntries))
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
                _ => null,
            };
            if (kind is null)
            {
                return (null, $"'{token}': '{name}' is not an action (press, release, click:NAME, capture:NAME)");
            }
            if (kind is Kind.Click or Kind.Capture && (argument.Length == 0 || argument.IndexOfAny(['/', '\\']) >= 0))
            {
                return (null, $"'{token}': {name} needs a plain name, as in {name}:NAME@SECONDS");
            }
            actions.Add(new Action(time, kind.Value, argument));
        }
        actions.Sort((a, b) => a.Time.CompareTo(b.Time));
        return (new InputScript(actions), null);
    }
}
