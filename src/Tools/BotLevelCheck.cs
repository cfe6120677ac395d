using System.Globalization;
using Wobble.Engine.Platform;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Core.Levels.Own;

namespace Wobble.Game.Tools;

/// <summary>
/// "Can the bot finish it?" for the editor: the level as it is written is played by the bot
/// (<see cref="BotTrial"/>) on a runtime of its own, on a thread of its own, over a temporary data
/// and cache folder that goes when the check ends, so the player's folder, its lock and its records
/// are never touched. A check ends at the finish, at its fall limit, at the bot's own time limit, or
/// soon after it is cancelled.
/// </summary>
public sealed class BotLevelCheck(AppInfo app, int maxFalls = BotLevelCheck.MAX_FALLS) : ILevelBotCheck
{
    /// <summary>Where the checks make their temporary folders: the system's temporary folder unless set.</summary>
    public string? ScratchFolder { get; init; }

    /// <summary>Falls after which a level counts as one the bot cannot finish: the shipped levels take none.</summary>
    public const int MAX_FALLS = 4;

    /// <summary>
    /// Wall-clock seconds after which a check is stopped: the bot's own limit is in game time, which a
    /// level at the reader's size limits could take long to play through on a slow machine.
    /// </summary>
    public const int MAX_SECONDS = 120;

    public Task<BotCheckAnswer> CheckAsync(LevelData level, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var text = LevelFileWriter.Write(level);
        return Task.Factory.StartNew(() => Check(level, text, token), token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private BotCheckAnswer Check(LevelData level, string text, CancellationToken token)
    {
        try
        {
            LevelFileReader.Read(level.FileName, text);
        }
        catch (LevelFileError error)
        {
            // Nothing to play: the game would refuse the file before the bot could start.
            return new BotCheckAnswer(false, 0f, null, $"The level cannot be played: {error.Message}");
        }
        var scratch = ScratchFolder is { } root
            ? Directory.CreateDirectory(Path.Combine(root, "wobble-bot-check-" + Guid.NewGuid().ToString("N"))).FullName
            : Directory.CreateTempSubdirectory("wobble-bot-check-").FullName;
        try
        {
            // Named as the level is, as far as a player's level file may be (the records keep the name).
            var name = UserLevels.StemOf(string.IsNullOrWhiteSpace(level.FileName) ? "level" : level.FileName) + ".json";
            var file = Path.Combine(scratch, "level", name);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
            var folders = app with { DataDirectory = Path.Combine(scratch, "data"), CacheDirectory = Path.Combine(scratch, "cache"), IsHeadless = true };
            using var bounded = CancellationTokenSource.CreateLinkedTokenSource(token);
            bounded.CancelAfter(TimeSpan.FromSeconds(MAX_SECONDS));
            var trial = BotTrial.PlayFile(folders, file, bounded.Token, maxFalls);
            token.ThrowIfCancellationRequested();
            if (trial.Cancelled)
            {
                return new BotCheckAnswer(false, (float)trial.Played, trial.Furthest, F($"The check took longer than {MAX_SECONDS} s and was stopped.") +
                    (trial.Furthest is { } p ? F($" The bot got as far as z {p.Z:0.0}{Near(level, p.Z)}.") : string.Empty));
            }
            return Answer(level, trial);
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static BotCheckAnswer Answer(LevelData level, BotTrial.Result trial)
    {
        if (trial.Finished)
        {
            var seconds = (float)(trial.Seconds ?? trial.Played);
            var falls = trial.Falls == 0 ? "without a fall" : F($"with {trial.Falls} fall{(trial.Falls == 1 ? "" : "s")}");
            return new BotCheckAnswer(true, seconds, null, F($"The bot finished in {seconds:0.0} s {falls}."));
        }
        var at = trial.Furthest;
        var where = at is { } p ? F($" It got as far as z {p.Z:0.0}{Near(level, p.Z)}.") : " It did not get going.";
        var why = trial.FellTooOften ? F($"The bot fell {trial.Falls} times and gave up.") : $"The bot did not finish: {trial.Outcome.Replace(UserLevels.SCENE_PREFIX, string.Empty, StringComparison.Ordinal)}.";
        return new BotCheckAnswer(false, (float)trial.Played, at, why + where);
    }

    /// <summary>The platform the place is on, or the last one before it: " (platforms[4])".</summary>
    private static string Near(LevelData level, float z)
    {
        var best = -1;
        for (var i = 0; i < level.Platforms.Count; i++)
        {
            var p = level.Platforms[i];
            var near = p.Position.Z - p.Size.Z / 2;
            if (near <= z + 0.05f && (best < 0 || near > level.Platforms[best].Position.Z - level.Platforms[best].Size.Z / 2))
            {
                best = i;
            }
        }
        return best < 0 ? string.Empty : $", on platforms[{best}]";
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
