using Wobble.Engine.Core;
using Wobble.Engine.Hosting;
using Wobble.Engine.Platform;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Tools;

/// <summary>
/// One headless play of one level by the bot, as <c>--headless --autoplay --level N</c> plays it,
/// with the moments it reached each checkpoint.
/// </summary>
public static class BotTrial
{
    /// <summary>How a trial ended.</summary>
    public sealed record Result(bool Finished, string Outcome, double? Seconds, int Falls, IReadOnlyList<double> Checkpoints);

    /// <summary>
    /// Plays level <paramref name="level"/> (1 for WK_level_01) in a runtime of its own over
    /// <paramref name="app"/>'s folders, the start screen left up <paramref name="startDelay"/> seconds first.
    /// </summary>
    public static Result Play(AppInfo app, int level, float startDelay = 0f) =>
        Run(app, runtime => runtime.Store.SetInt(Prefs.CURRENT_LEVEL, level - 1), null, startDelay);

    /// <summary>Plays the level file at <paramref name="path"/> as a player's own level is played: as practice.</summary>
    public static Result PlayFile(AppInfo app, string path, float startDelay = 0f)
    {
        string? scene = null;
        return Run(app, runtime => scene = Core.Levels.Own.UserLevels.Register(runtime, path), _ => GameManager.Instance.practiceLevel = scene, startDelay);
    }

    private static Result Run(AppInfo app, Action<Runtime> prepare, Action<Runtime>? started, float startDelay)
    {
        using var runtime = new Runtime(app);
        runtime.Logger.EchoToStandardError = false;
        // As in the game: the kit's start-up downloads come from the packaged content, so its
        // connection and consent popups behave as for a player who is online.
        using var content = ContentServer.ServePackaged(runtime);
        GameScenes.Register(runtime);
        prepare(runtime);
        var bot = Autoplay.Attach(runtime, stopAtFinish: true, startDelay);
        var reached = new List<double>();
        var active = 0;
        var host = new HeadlessHost(runtime)
        {
            BeforeFrame = rt =>
            {
                var count = 0;
                foreach (var point in rt.FindAll<RespawnPoint>())
                {
                    count += point.isActive ? 1 : 0;
                }
                if (count > active)
                {
                    reached.Add(bot.LevelSeconds);
                }
                else if (count < active)
                {
                    // A restart reloads the level and its checkpoints.
                    reached.Clear();
                }
                active = count;
            },
        };
        runtime.Scenes.LoadFirst();
        started?.Invoke(runtime);
        host.Run(maxFrames: null, maxSeconds: Autoplay.TIME_LIMIT + 60);
        return new Result(bot.ExitCode == 0, bot.Outcome, bot.FinishSeconds, bot.ExitCode == 0 ? bot.FinishFalls : bot.Falls, reached);
    }
}
