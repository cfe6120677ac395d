using Wobble.Engine.Platform;

namespace Wobble.Tests.Shared;

/// <summary>The application facts the game's tests run with: the game's name, headless, seed 1, folders under a test's own root.</summary>
public static class TestApps
{
    /// <summary>
    /// The game's facts with its data in <paramref name="root"/>/data and cache in <paramref name="root"/>/cache;
    /// the packaged assets beside the tests unless <paramref name="assets"/> names others.
    /// </summary>
    public static AppInfo Game(string root, string? assets = null, int seed = 1, bool development = false) => new()
    {
        ProductName = "Wobble Walk",
        Identifier = "com.zellhb.wobblewalk",
        Version = "1.0.0",
        IsDevelopmentBuild = development,
        DataDirectory = Path.Combine(root, "data"),
        CacheDirectory = Path.Combine(root, "cache"),
        AssetsDirectory = assets ?? Path.Combine(AppContext.BaseDirectory, "assets"),
        Seed = seed,
        IsHeadless = true,
    };
}
