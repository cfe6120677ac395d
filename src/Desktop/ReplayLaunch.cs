using Wobble.Engine.Core;
using Wobble.Game.Tools;
using static Wobble.Desktop.Program;

namespace Wobble.Desktop;

/// <summary>A replay: a recording played back headless on the files it started from.</summary>
internal static class ReplayLaunch
{
    /// <summary>Exit code of a replay whose store differs from the one the recorded run left.</summary>
    public const int ReplayDiffers = 4;

    /// <summary>
    /// Plays a recording back headless in the data folder of <c>--data-dir</c> (a new temporary folder
    /// when not given), after putting back the files the recorded run started from.
    /// </summary>
    internal static int Run(LaunchOptions options)
    {
        InputRecording recording;
        try
        {
            recording = InputRecording.Load(options.Replay!);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"wobble-walk: cannot replay: {ex.Message}");
            return 2;
        }
        var (recorded, error) = LaunchOptions.Parse(recording.Arguments);
        if (recorded is null || recorded.Replay is not null || recorded.Edit is not null || recorded.Help)
        {
            Console.Error.WriteLine($"wobble-walk: cannot replay: the recorded options are not a game run ({error ?? "level view, help or replay"})");
            return 2;
        }
        var data = Path.GetFullPath(options.DataDir ?? Directory.CreateTempSubdirectory("wobble-replay-").FullName);
        var cache = Path.GetFullPath(options.CacheDir ?? Path.Combine(data, "cache"));
        Directory.CreateDirectory(data);
        // The recorded files replace the folder's own: never under a copy that is playing there.
        if (!OwnDataFolder(data, out var owner))
        {
            Console.Error.WriteLine(FolderInUseMessage(data, owner));
            return EXIT_FOLDER_IN_USE;
        }
        foreach (var name in InputRecording.StartFileNames)
        {
            var path = Path.Combine(data, name);
            if (recording.StartFiles.TryGetValue(name, out var bytes))
            {
                File.WriteAllBytes(path, bytes);
            }
            else if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        Console.Error.WriteLine($"replay: data folder {data}");
        var replayOptions = recorded with
        {
            Headless = true,
            Input = null,
            CaptureDir = null,
            Soak = null,
            Frames = null,
            Seconds = null,
            Seed = recording.Seed,
            DataDir = data,
            CacheDir = cache,
        };
        return Launch(replayOptions, recording.Arguments, recording, recorded);
    }

    internal static int EndReplay(Runtime runtime, InputRecording recording, Autoplay? bot)
    {
        if (bot is not null)
        {
            Console.WriteLine(bot.Outcome);
        }
        if (recording.EndStore is { } expected)
        {
            var path = runtime.Store.FilePath;
            var actual = File.Exists(path) ? File.ReadAllBytes(path) : [];
            if (!actual.AsSpan().SequenceEqual(expected))
            {
                Console.Error.WriteLine("replay: the store differs from the recorded one");
                return ReplayDiffers;
            }
            Console.Error.WriteLine("replay: the store is the recorded one");
        }
        return bot?.ExitCode ?? 0;
    }
}
