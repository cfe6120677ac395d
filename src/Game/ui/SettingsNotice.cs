using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Ui;

/// <summary>
/// Tells the player, for a while after start, what of the settings file was not used: a hand-edited
/// file that silently fell back to defaults would look like a game that ignores its settings.
/// </summary>
public sealed class SettingsNotice : TimedNotice
{
    public const float SECONDS = 12f;

    public const string TITLE = "SOME SETTINGS WERE NOT USED";

    private readonly List<string> _problems = new();

    /// <summary>What was wrong, one line each, as the log has it.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The one line under the title: which settings fell back to their defaults.</summary>
    public string Summary { get; private set; } = string.Empty;

    protected override string Title => TITLE;

    protected override string Line => Summary;

    protected override Color TitleColor => Color.FromHex("#FFB020");

    // Under the level bar, where the save notice goes too: both at once would need an unwritable
    // data folder and a bad settings file.
    protected override float Top => 112;

    /// <summary>Shows <paramref name="problems"/>; nothing when there are none.</summary>
    public static SettingsNotice? Show(Runtime runtime, IReadOnlyList<string> problems)
    {
        if (problems.Count == 0)
        {
            return null;
        }
        var notice = Create<SettingsNotice>(runtime, SECONDS);
        notice._problems.AddRange(problems);
        notice.Summary = Summarise(problems);
        return notice;
    }

    /// <summary>
    /// Names the settings that fell back, not the whole messages: those are too long for the window and
    /// are in the log.
    /// </summary>
    public static string Summarise(IReadOnlyList<string> problems)
    {
        var keys = new List<string>();
        const string keyed = "settings.json: '";
        foreach (var problem in problems)
        {
            var close = problem.StartsWith(keyed, StringComparison.Ordinal) ? problem.IndexOf('\'', keyed.Length) : -1;
            if (close < 0)
            {
                return "settings.json could not be read: defaults are used";
            }
            var key = problem[keyed.Length..close];
            if (!keys.Contains(key))
            {
                keys.Add(key);
            }
        }
        // Clear of the settings button at the right edge; the log has the rest.
        const int shown = 3;
        var names = string.Join(", ", keys.Take(shown)) + (keys.Count > shown ? $" and {keys.Count - shown} more" : string.Empty);
        return "settings.json: " + names + " left at defaults";
    }
}
