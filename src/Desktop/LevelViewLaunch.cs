using Wobble.Engine.Core;
using Wobble.Engine.Hosting;
using Wobble.Engine.Platform;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Tools;
using static Wobble.Desktop.Program;
using static Wobble.Desktop.WindowLaunch;

namespace Wobble.Desktop;

/// <summary>The level view and editor, of a level of the game or of a level file.</summary>
internal static class LevelViewLaunch
{
    /// <summary>
    /// The level view: the level file comes from the repository's own assets folder when the game runs
    /// from a build inside it (./run.sh), so that saved edits show; otherwise from the packaged assets.
    /// </summary>
    internal static int RunLevel(LaunchOptions options, AppInfo app, int level)
    {
        var folder = LevelViewFiles.SourceLevelsFolder(AppContext.BaseDirectory) ?? Path.Combine(app.AssetsDirectory, GameScenes.LEVELS_FOLDER);
        var path = Path.Combine(folder, GameManager.LevelSceneName(level - 1) + ".json");
        if (!File.Exists(path))
        {
            // Checked before the runtime is made, so that nothing is written.
            Console.Error.WriteLine($"wobble-walk: there is no level {level} ({Path.GetFileName(path)} is not in {folder})");
            return 2;
        }
        return RunFile(options, app, path);
    }

    internal static int RunFile(LaunchOptions options, AppInfo app, string path)
    {
        var runtime = new Runtime(app);
        LevelView.Register(runtime, path);
        // The editor's "Can the bot finish it?" plays on a runtime and folders of its own.
        LevelBotChecks.Provide(runtime, new BotLevelCheck(app));
        using (runtime)
        {
            Console.WriteLine($"Level view of {path}");
            runtime.Scenes.LoadFirst();
            if (options.Headless)
            {
                new HeadlessHost(runtime).Run(options.Frames, options.Seconds);
                return 0;
            }
            var settings = LoadSettings(runtime, app, show: true);
            RunWindow(runtime, options, app, settings, WindowSettingsFor(options, app.DataDirectory, settings, scripted: false), null, null);
            return 0;
        }
    }
}
