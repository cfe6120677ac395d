using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Game.Core;

namespace Wobble.Benchmarks;

/// <summary>A runtime with the game's scenes at a level, as the executable makes it.</summary>
public static class GameRun
{
    /// <summary>
    /// The runtime, and the packaged content served on this machine as the executable does (dispose it
    /// after the runtime), so the services settle as in play instead of retrying downloads.
    /// </summary>
    public static (Runtime Runtime, ContentServer Content) Make(string root, string assets, int level, bool headless)
    {
        var runtime = new Runtime(new AppInfo
        {
            ProductName = "Wobble Walk",
            Identifier = "com.zellhb.wobblewalk",
            Version = "bench",
            DataDirectory = Path.Combine(root, "data"),
            CacheDirectory = Path.Combine(root, "cache"),
            AssetsDirectory = assets,
            Seed = 1,
            IsHeadless = headless,
        });
        runtime.Logger.EchoToStandardError = false;
        var content = ContentServer.ServePackaged(runtime);
        _ = runtime.Ui;
        GameScenes.Register(runtime);
        runtime.Store.SetInt(Prefs.CURRENT_LEVEL, level - 1);
        return (runtime, content);
    }

    /// <summary>The packaged assets, or a copy in which level <paramref name="level"/> is <paramref name="times"/> as long.</summary>
    public static string Assets(string root, int times, int level = 1) =>
        times is <= 1 and not LongLevel.Mixed ? Path.Combine(AppContext.BaseDirectory, "assets") : LongLevel.MakeAssets(root, times, level);

    public static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];
    }
}
