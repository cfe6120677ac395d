using Wobble.Engine.Core;
using Wobble.Engine.Hosting;
using Wobble.Engine.Platform;
using Wobble.Engine.Storage;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Tools;
using static Wobble.Desktop.Program;
using static Wobble.Desktop.WindowLaunch;

namespace Wobble.Desktop;

/// <summary>The level editor, of a level of the game or of a level file.</summary>
internal static class LevelViewLaunch
{
    /// <summary>
    /// The editor of a shipped level: the level file comes from the repository's own assets folder when
    /// the game runs from a build inside it (./run.sh), and is saved there; otherwise it comes from the
    /// packaged assets and is edited and played but never written.
    /// </summary>
    internal static int RunLevel(LaunchOptions options, AppInfo app, int level)
    {
        var source = LevelViewFiles.SourceLevelsFolder(AppContext.BaseDirectory);
        var folder = source ?? Path.Combine(app.AssetsDirectory, GameScenes.LEVELS_FOLDER);
        var path = Path.Combine(folder, GameManager.LevelSceneName(level - 1) + ".json");
        if (!File.Exists(path))
        {
            // Checked before the runtime is made, so that nothing is written.
            Console.Error.WriteLine($"wobble-walk: there is no level {level} ({Path.GetFileName(path)} is not in {folder})");
            return 2;
        }
        return RunFile(options, app, path, writable: source is not null);
    }

    internal static int RunFile(LaunchOptions options, AppInfo app, string path, bool writable = true)
    {
        // P plays the level in the game, which keeps a store, analytics and reminders; an editor run
        // beside the game must not write the player's folder, which it does not lock. It plays in a
        // scratch copy of the player's store and settings (the language, the keys), gone at the end.
        var scratch = Directory.CreateTempSubdirectory("wobble-edit-").FullName;
        try
        {
            foreach (var name in (string[])[KeyValueStore.FileName, DesktopSettings.FileName])
            {
                var from = Path.Combine(app.DataDirectory, name);
                if (File.Exists(from))
                {
                    File.Copy(from, Path.Combine(scratch, name));
                }
            }
            return RunIn(options, app with { DataDirectory = scratch }, path, writable);
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"wobble-walk: the level editor could not set up its scratch folder {scratch}: {ex.Message}");
            return 1;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"wobble-walk: {scratch} could not be removed: {ex.Message}");
            }
        }
    }

    private static int RunIn(LaunchOptions options, AppInfo app, string path, bool writable)
    {
        var runtime = new Runtime(app);
        // The game's scenes too: P plays the level in the game itself, and its finish may ask for the stored level.
        GameScenes.Register(runtime);
        // The editor's "Can the bot finish it?" plays on a runtime and folders of its own.
        LevelBotChecks.Provide(runtime, new BotLevelCheck(app));
        using (runtime)
        {
            Console.WriteLine($"Level view of {path}, in the level editor{(writable ? string.Empty : " (a shipped level: saved only from a repository, ./run.sh --edit N)")}");
            LevelEditor.Open(runtime, path, writable);
            if (options.Input is { } script)
            {
                ScriptedInput.Attach(runtime, script);
            }
            if (options.Headless)
            {
                new HeadlessHost(runtime).Run(options.Frames, options.Seconds);
                return 0;
            }
            var settings = LoadSettings(runtime, app, show: true);
            RunWindow(runtime, options, app, settings, WindowSettingsFor(options, app.DataDirectory, settings, scripted: options.Input is not null), null, null);
            return 0;
        }
    }
}
