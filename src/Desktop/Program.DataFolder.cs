using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Game.Tools;
using static Wobble.Desktop.WindowLaunch;

namespace Wobble.Desktop;

public static partial class Program
{
    /// <summary>Exit code when another running copy owns the data folder: nothing was read or written there.</summary>
    public const int EXIT_FOLDER_IN_USE = 5;

    // Held for the life of the process; the kernel lets go of it however the process ends.
    private static FolderLock? s_dataFolder;

    /// <summary>
    /// Makes this process the owner of <paramref name="folder"/>: true when it is (or already was), or
    /// when the folder cannot hold a lock at all (an unwritable folder, told later as a failed save);
    /// false with <paramref name="owner"/>, the other copy's process id, when another copy owns it.
    /// </summary>
    internal static bool OwnDataFolder(string folder, out string owner)
    {
        owner = string.Empty;
        if (s_dataFolder is not null && s_dataFolder.Folder == Path.GetFullPath(folder))
        {
            return true;
        }
        switch (FolderLock.TryTake(folder, out var taken, out var detail))
        {
            case FolderLock.Outcome.Taken:
                s_dataFolder?.Dispose();
                s_dataFolder = taken;
                return true;
            case FolderLock.Outcome.Held:
                owner = detail;
                return false;
            default:
                Console.Error.WriteLine($"wobble-walk: the data folder {folder} cannot be locked ({detail}); a second copy on it would not be stopped");
                return true;
        }
    }

    /// <summary>A second copy: told on standard error, and in the window when it has one.</summary>
    internal static int FolderInUse(LaunchOptions options, InputRecording? replay, string folder, string owner)
    {
        Console.Error.WriteLine(FolderInUseMessage(folder, owner));
        return options.Headless || replay is not null || options.Autoplay ? EXIT_FOLDER_IN_USE : RunFolderInUse(options, folder, owner);
    }

    internal static string FolderInUseMessage(string folder, string owner) =>
        $"wobble-walk: another copy of the game (process {owner}) is using the data folder {folder}; quit it first, or give this one --data-dir";

    /// <summary>
    /// The window of a second copy: it says that another copy owns the folder and offers to quit. It
    /// runs in a temporary folder of its own, so nothing of the player's is touched.
    /// </summary>
    private static int RunFolderInUse(LaunchOptions options, string folder, string owner)
    {
        var own = Directory.CreateTempSubdirectory("wobble-in-use-").FullName;
        try
        {
            var app = CreateAppInfo(options with { DataDir = own, CacheDir = Path.Combine(own, "cache") });
            using var runtime = new Runtime(app);
            _ = runtime.Ui;
            FolderInUseScene.Register(runtime, folder, owner);
            runtime.Scenes.LoadNow(FolderInUseScene.Name);
            var scripted = options.Input is not null;
            if (options.Input is { } script)
            {
                ScriptedInput.Attach(runtime, script);
            }
            // The notice's window chooses nothing for the player's settings.
            var desktop = new DesktopSettings { Multisampling = true };
            RunWindow(runtime, options, app, desktop, WindowSettingsFor(options, own, desktop, scripted), null, null);
            return EXIT_FOLDER_IN_USE;
        }
        finally
        {
            try
            {
                Directory.Delete(own, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder; the system clears it in time.
            }
        }
    }
}
