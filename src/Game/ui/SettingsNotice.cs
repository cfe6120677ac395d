using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Zell.Localization;

namespace Wobble.Game.Ui;

/// <summary>
/// Tells the player, for a while after start, what of the settings file was not used: a hand-edited
/// file that silently fell back to defaults would look like a game that ignores its settings.
/// </summary>
public sealed class SettingsNotice : TimedNotice
{
    public const float SECONDS = 12f;

    public const string TITLE_KEY = "ui.notice.settings";

    private readonly List<string> _problems = new();

    /// <summary>What was wrong, one line each, as the log has it.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The one line under the title: which settings fell back to their defaults.</summary>
    public string Summary => _summary ??= Summarise(_problems);

    // Made when first shown: the notice may be made before the language tables are loaded.
    private string? _summary;

    protected override string TitleKey => TITLE_KEY;

    protected override string Line => Summary;

    protected override Color TitleColor => Color.FromHex("#FFB020");

    /// <summary>Shows <paramref name="problems"/>; nothing when there are none.</summary>
    public static SettingsNotice? Show(Runtime runtime, IReadOnlyList<string> problems)
    {
        if (problems.Count == 0)
        {
            return null;
        }
        var notice = Create<SettingsNotice>(runtime, SECONDS);
        notice._problems.AddRange(problems);
        return notice;
    }

    /// <summary>
    /// Names the settings that fell back, not the whole messages: those are too long for the window and
    /// are in the log. In the player's language; the file's and the settings' names as written.
    /// </summary>
    public static string Summarise(IReadOnlyList<string> problems)
    {
        var words = LocalizationService.Instance;
        var keys = new List<string>();
        const string file = "settings.json";
        const string keyed = file + ": '";
        foreach (var problem in problems)
        {
            var close = problem.StartsWith(keyed, StringComparison.Ordinal) ? problem.IndexOf('\'', keyed.Length) : -1;
            if (close < 0)
            {
                return string.Format(CultureInfo.InvariantCulture, words.GetTextByKey("ui.notice.settings.unread"), file);
            }
            var key = problem[keyed.Length..close];
            if (!keys.Contains(key))
            {
                keys.Add(key);
            }
        }
        // Clear of the settings button at the right edge; the log has the rest.
        const int shown = 3;
        var names = string.Join(", ", keys.Take(shown));
        if (keys.Count > shown)
        {
            names = string.Format(CultureInfo.InvariantCulture, words.GetTextByKey("ui.notice.settings.more"), names, keys.Count - shown);
        }
        return string.Format(CultureInfo.InvariantCulture, words.GetTextByKey("ui.notice.settings.keys"), file, names);
    }
}
