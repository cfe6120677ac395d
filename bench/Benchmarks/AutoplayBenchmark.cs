/*
 * Plays each level with a bot in a headless runtime, as fast as the frame loop can go, and prints
 * simulated seconds over wall seconds. Run first opens a probe runtime just to count the level
 * files, then gives each level a new runtime, so no scene or stored progress carries over from one
 * level to the next. MakeRuntime puts each runtime's data and cache in folders of its own under
 * one temporary root, which is deleted even when a level throws.
 */
using System.Diagnostics;
using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Game.Core;
using Wobble.Game.Tools;

namespace Wobble.Benchmarks;

/// <summary>How many seconds of game time a headless autoplay run simulates per second of wall time, per level.</summary>
public static class AutoplayBenchmark
{
    public static int Run(string[] args)
    {
        var root = Directory.CreateTempSubdirectory("wobble-bench-").FullName;
        try
        {
            var levels = 0;
            // Level 0 gives the probe folders that no played level uses, and it is disposed before
            // the first run starts.
            using (var probe = MakeRuntime(root, 0))
            {
                levels = GameScenes.LevelFiles(probe).Count;
            }
            Console.WriteLine("level        game s   wall s   game s per wall s   frames   outcome");
            for (var level = 1; level <= levels; level++)
            {
                using var runtime = MakeRuntime(root, level);
                runtime.Logger.EchoToStandardError = false;
                GameScenes.Register(runtime);
                // The store counts levels from zero, so level 1 is stored as 0; it has to be set
                // before LoadFirst starts the game.
                runtime.Store.SetInt(Prefs.CURRENT_LEVEL, level - 1);
                runtime.Scenes.LoadFirst();
                var bot = Autoplay.Attach(runtime, stopAtFinish: true);
                // Started after loading, so scene load time stays out of the wall figure.
                var clock = Stopwatch.StartNew();
                var frames = 0;
                // A bot that never finishes is cut off at 18,000 frames, which is 300 s of game
                // time at 60 frames a second.
                while (!runtime.QuitRequested && frames < 60 * 300)
                {
                    runtime.RunFrame(1f / 60f);
                    frames++;
                }
                clock.Stop();
                var game = runtime.Time.UnscaledTime;
                var wall = clock.Elapsed.TotalSeconds;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "WK_level_{0:00}  {1,7:0.0}  {2,7:0.00}  {3,18:0.0}  {4,7}   {5}",
                    level, game, wall, game / wall, frames, bot.Outcome));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static Runtime MakeRuntime(string root, int level) => new(new AppInfo
    {
        ProductName = "Wobble Walk",
        Identifier = "com.zellhb.wobblewalk",
        Version = "bench",
        DataDirectory = Path.Combine(root, $"data{level}"),
        CacheDirectory = Path.Combine(root, $"cache{level}"),
        AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
        Seed = 1,
        IsHeadless = true,
    });
}
