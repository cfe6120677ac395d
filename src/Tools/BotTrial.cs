using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Hosting;
using Wobble.Engine.Platform;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;

namespace Wobble.Game.Tools;

/// <summary>
/// One headless play of one level by the bot, as <c>--headless --autoplay --level N</c> plays it,
/// with the moments it reached each checkpoint.
/// </summary>
public static class BotTrial
{
    /// <summary>How a trial ended.</summary>
    public sealed record Result(bool Finished, string Outcome, double? Seconds, int Falls, IReadOnlyList<double> Checkpoints)
    {
        /// <summary>The furthest place along the course the figure stood between steps (between its feet); null before the first.</summary>
        public Vector3? Furthest { get; init; }

        /// <summary>Seconds of the level played when the trial ended.</summary>
        public double Played { get; init; }

        /// <summary>The trial was stopped by its token before it ended by itself.</summary>
        public bool Cancelled { get; init; }

        /// <summary>The trial was stopped at its fall limit.</summary>
        public bool FellTooOften { get; init; }
    }

    /// <summary>
    /// Plays level <paramref name="level"/> (1 for WK_level_01) in a runtime of its own over
    /// <paramref name="app"/>'s folders, the start screen left up <paramref name="startDelay"/> seconds first.
    /// </summary>
    public static Result Play(AppInfo app, int level, float startDelay = 0f) =>
        Run(app, runtime => runtime.Store.SetInt(Prefs.CURRENT_LEVEL, level - 1), null, startDelay);

    /// <summary>Plays the level file at <paramref name="path"/> as a player's own level is played: as practice.</summary>
    public static Result PlayFile(AppInfo app, string path, float startDelay = 0f) => PlayFile(app, path, CancellationToken.None, maxFalls: null, startDelay);

    /// <summary>
    /// Plays the level file as <see cref="PlayFile(AppInfo, string, float)"/>, stopped soon after
    /// <paramref name="token"/> is cancelled or once the bot has fallen <paramref name="maxFalls"/> times.
    /// </summary>
    public static Result PlayFile(AppInfo app, string path, CancellationToken token, int? maxFalls, float startDelay = 0f)
    {
        string? scene = null;
        return Run(app, runtime => scene = Core.Levels.Own.UserLevels.Register(runtime, path), _ => GameManager.Instance.practiceLevel = scene, startDelay, token, maxFalls);
    }

    private static Result Run(AppInfo app, Action<Runtime> prepare, Action<Runtime>? started, float startDelay, CancellationToken token = default, int? maxFalls = null)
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
        Vector3? furthest = null;
        var (cancelled, fellTooOften) = (false, false);
        var host = new HeadlessHost(runtime)
        {
            BeforeFrame = rt =>
            {
                if (token.IsCancellationRequested || (maxFalls is int most && bot.Falls >= most))
                {
                    (cancelled, fellTooOften) = (token.IsCancellationRequested, !token.IsCancellationRequested);
                    rt.Quit();
                    return;
                }
                if (LevelController.Instance is { isLose: false, CurrentPlayer: { curStepState: StepState.None, leftFoot: { } left, rightFoot: { } right } } &&
                    (left.Position + right.Position) / 2 is var between && (furthest is null || between.Z > furthest.Value.Z))
                {
                    furthest = between;
                }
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
        return new Result(bot.ExitCode == 0, bot.Outcome, bot.FinishSeconds, bot.ExitCode == 0 ? bot.FinishFalls : bot.Falls, reached)
        {
            Furthest = furthest,
            Played = bot.FinishSeconds ?? bot.LevelSeconds,
            Cancelled = cancelled,
            FellTooOften = fellTooOften,
        };
    }
}
