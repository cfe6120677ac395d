using Wobble.Engine.Platform;
using Wobble.Game.Tools;

namespace Wobble.Desktop;

/// <summary>The level check: the bot plays a level file, or the game's levels, and prints what it did.</summary>
internal static class LevelCheckLaunch
{
    internal static int Run(LaunchOptions options, AppInfo app)
    {
        if (options.LevelFile is { } checkedFile)
        {
            return LevelCheckRun.RunFile(app with { Seed = app.Seed ?? 1 }, checkedFile, Console.Out, options.StartDelays);
        }
        // Its own runs keep their files in a temporary folder: nothing of the player's is touched.
        return LevelCheckRun.Run(app with { Seed = app.Seed ?? 1 }, Console.Out, Console.Error, options.Level, options.StartDelays);
    }
}
