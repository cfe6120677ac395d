using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Ui;

/// <summary>
/// Tells the player, for a while after start, what of the settings file was not used: a hand-edited
/// file that silently fell back to defaults would look like a game that ignores its settings.
/// </summary>
public sealed class SettingsNotice : Component
{
    public const float SECONDS = 12f;

    public const string TITLE = "SOME SETTINGS WERE NOT USED";

    private readonly List<string> _problems = new();
    private double _until;

    /// <summary>What was wrong, one line each, as the log has it.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Shows <paramref name="problems"/>; nothing when there are none.</summary>
    public static SettingsNotice? Show(Runtime runtime, IReadOnlyList<string> problems)
    {
        if (problems.Count == 0)
        {
            return null;
        }
        var host = runtime.CreateObject("SettingsNotice");
        host.KeepAcrossSceneLoads();
        var notice = host.AddComponent<SettingsNotice>();
        notice._problems.AddRange(problems);
        notice.Summary = Summarise(problems);
        notice._until = runtime.Time.UnscaledTime + SECONDS;
        return notice;
    }

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShowing => Runtime.Time.UnscaledTime <= _until;

    /// <summary>The one line under the title: which settings fell back to their defaults.</summary>
    public string Summary { get; private set; } = string.Empty;

    protected override void OnGui(ImmediateGui gui)
    {
        if (!IsShowing)
        {
            return;
        }
        var width = Runtime.Input.WindowSize.X;
        gui.FontSize = 20;
        gui.Color = Color.FromHex("#FFB020");
        gui.Label(new RectF(12, 112, width - 24, 24), TITLE);
        gui.FontSize = 14;
        gui.Color = Color.White;
        gui.Label(new RectF(12, 138, width - 24, 20), Summary);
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
