using System.Reflection;
using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Game.Tools;
using Wobble.Game.Ui;

namespace Wobble.Desktop;

/// <summary>The composition root: options, folders, the runtime, the game, and the host.</summary>
public static partial class Program
{
    public const string ProductName = "Wobble Walk";
    public const string Identifier = "com.zellhb.wobblewalk";

    /// <summary>The user's systemd units of the game's reminders start with this.</summary>
    public const string ReminderUnitPrefix = "wobble-walk-reminder-";

    public static int Main(string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"wobble-walk: {error}");
            Console.Error.WriteLine("Try 'wobble-walk --help'.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"wobble-walk {Version}");
            return 0;
        }
        if (options.Replay is not null)
        {
            return ReplayLaunch.Run(options);
        }
        if (options.Record is not null)
        {
            // A recording must be replayable: its random draws need a seed.
            options = options with { Seed = options.Seed ?? Random.Shared.Next() };
        }
        return Launch(options, RecordedArguments(args));
    }

    /// <summary>
    /// Chooses the launch mode: the level view, the level check, or play. <paramref name="arguments"/>
    /// are the options a recording keeps; a replay passes <paramref name="replay"/> and the options the
    /// recorded run had in <paramref name="recorded"/>.
    /// </summary>
    internal static int Launch(LaunchOptions options, IReadOnlyList<string> arguments, InputRecording? replay = null, LaunchOptions? recorded = null)
    {
        if (options.LevelFile is { } levelFile && !File.Exists(levelFile))
        {
            // Checked before anything is read or written.
            Console.Error.WriteLine($"wobble-walk: there is no level file {levelFile}");
            return 2;
        }
        if (options.Edit is int edit)
        {
            return LevelViewLaunch.RunLevel(options, CreateAppInfo(options), edit);
        }
        if (options.EditLevelFile)
        {
            return LevelViewLaunch.RunFile(options, CreateAppInfo(options), Path.GetFullPath(options.LevelFile!));
        }
        if (options.CheckLevels)
        {
            return LevelCheckLaunch.Run(options, CreateAppInfo(options));
        }
        return PlayLaunch.Run(options, arguments, replay, recorded);
    }

    /// <summary>The game's version, as the build stamped it from its one place (Directory.Build.props).</summary>
    public static string Version
    {
        get
        {
            var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = version.IndexOf('+');
            return plus >= 0 ? version[..plus] : version;
        }
    }

    public static AppInfo CreateAppInfo(LaunchOptions options)
    {
        var (language, culture) = SystemLocale.Detect();
        return new AppInfo
        {
            ProductName = ProductName,
            Identifier = Identifier,
            Version = Version,
            IsDevelopmentBuild = options.Dev || IsDebugBuild,
            DataDirectory = DataDirectoryFor(options),
            CacheDirectory = Path.GetFullPath(options.CacheDir ?? UserFolders.CacheFolder(ProductName)),
            // A data folder given on the command line keeps the clips too, so that a test run leaves nothing elsewhere.
            ClipsDirectory = Path.GetFullPath(options.DataDir is { } dataDir ? Path.Combine(dataDir, "clips") : UserFolders.VideosFolder(ProductName)),
            AssetsDirectory = AssetsDirectory,
            Seed = options.Seed,
            IsHeadless = options.Headless,
            SystemLanguage = language,
            SystemCulture = culture,
        };
    }

    internal static string DataDirectoryFor(LaunchOptions options) => Path.GetFullPath(options.DataDir ?? UserFolders.DataFolder(ProductName));

    internal static string AssetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The window's icon, one of the desktop icons drawn by scripts/make_icons.py.</summary>
    public const string WindowIconFile = "icons/wobble-walk-128.png";

    private static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>The options a recording keeps: all but <c>--record FILE</c>.</summary>
    private static List<string> RecordedArguments(IReadOnlyList<string> args)
    {
        var kept = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--record")
            {
                i++;
                continue;
            }
            kept.Add(args[i]);
        }
        return kept;
    }

    /// <summary>Exit code when progress could not be saved: the run did not do what it was for.</summary>
    public const int EXIT_NOT_SAVED = 3;

    /// <summary>Names the file the window writes each frame's wall time to when it closes.</summary>
    public const string FrameTimesVariable = "WOBBLE_FRAME_TIMES";

    /// <summary>Set to 1, the window says on standard output when its first frame is on screen (for the benchmark).</summary>
    public const string FirstFrameVariable = "WOBBLE_SAY_FIRST_FRAME";

    /// <summary>Reads settings.json once a run; its problems are logged and, in a window, shown.</summary>
    internal static DesktopSettings LoadSettings(Runtime runtime, AppInfo app, bool show)
    {
        var problems = new List<string>();
        var settings = DesktopSettings.Load(app.DataDirectory, problems.Add);
        ReportSettings(runtime, problems, show);
        return settings;
    }

    internal static void ReportSettings(Runtime runtime, List<string> problems, bool show)
    {
        foreach (var problem in problems)
        {
            runtime.Logger.Warning(problem);
        }
        if (show)
        {
            SettingsNotice.Show(runtime, problems);
        }
    }
}
