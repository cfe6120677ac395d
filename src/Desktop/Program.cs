using System.Reflection;
using Wobble.Backend;
using Wobble.Backend.Scene;
using Wobble.Engine.Core;
using Wobble.Engine.Hosting;
using Wobble.Engine.Platform;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Own;
using Wobble.Game.Services;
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
            return Replay(options);
        }
        if (options.Record is not null)
        {
            // A recording must be replayable: its random draws need a seed.
            options = options with { Seed = options.Seed ?? Random.Shared.Next() };
        }
        return Run(options, RecordedArguments(args));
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
            AssetsDirectory = AssetsDirectory,
            Seed = options.Seed,
            IsHeadless = options.Headless,
            SystemLanguage = language,
            SystemCulture = culture,
        };
    }

    private static string DataDirectoryFor(LaunchOptions options) => Path.GetFullPath(options.DataDir ?? UserFolders.DataFolder(ProductName));

    private static string AssetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The window's icon, one of the desktop icons drawn by scripts/make_icons.py.</summary>
    public const string WindowIconFile = "icons/wobble-walk-128.png";

    /// <summary>About one step in so many the soak bot falls on purpose: a fall every other level or so.</summary>
    private const int SoakStumbleEvery = 30;

    private static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>
    /// Runs the game. <paramref name="arguments"/> are the options a recording keeps; a replay passes
    /// <paramref name="replay"/> and the options the recorded run had in <paramref name="recorded"/>.
    /// </summary>
    private static int Run(LaunchOptions options, IReadOnlyList<string> arguments, InputRecording? replay = null, LaunchOptions? recorded = null)
    {
        var played = recorded ?? options;
        var plays = options.Edit is null && !options.EditLevelFile && !options.CheckLevels;
        if (options.LevelFile is { } levelFile && !File.Exists(levelFile))
        {
            // Checked before anything is read or written.
            Console.Error.WriteLine($"wobble-walk: there is no level file {levelFile}");
            return 2;
        }
        // What the window needs is read first, so that it opens on a thread of its own while the game is
        // set up here, in the order a headless run takes; settings.json's problems are told further on.
        var dataDirectory = DataDirectoryFor(options);
        // Before anything is read: a second copy writing its older store would undo the first one's play.
        // A scene or level not in the build is refused further on, before the folder is made.
        if (plays && InBuild(options) && !OwnDataFolder(dataDirectory, out var owner))
        {
            return FolderInUse(options, replay, dataDirectory, owner);
        }
        var problems = new List<string>();
        var desktop = plays ? DesktopSettings.Load(dataDirectory, problems.Add) : new DesktopSettings();
        var scripted = played.Autoplay || options.Input is not null || (options.CaptureDir is not null && options.Scene is null);
        using var window = !plays || options.Headless || replay is not null || !InBuild(options) ? null
            : WindowOpening.Start(() => WindowSettingsFor(options, dataDirectory, desktop, scripted));
        var app = CreateAppInfo(options);
        if (options.Edit is int edit)
        {
            return RunLevelView(options, app, edit);
        }
        if (options.EditLevelFile)
        {
            return ShowLevelView(options, app, Path.GetFullPath(options.LevelFile!));
        }
        if (options.CheckLevels && options.LevelFile is { } checkedFile)
        {
            return LevelCheckRun.RunFile(app with { Seed = app.Seed ?? 1 }, checkedFile, Console.Out, options.StartDelays);
        }
        if (options.CheckLevels)
        {
            // Its own runs keep their files in a temporary folder: nothing of the player's is touched.
            return LevelCheckRun.Run(app with { Seed = app.Seed ?? 1 }, Console.Out, Console.Error, options.Level, options.StartDelays);
        }
        // Started beside the set-up below; a content server named in settings.json leaves it unused.
        using var earlyServer = new EarlyContentServer(options.ContentServer is null && !options.Offline
            ? Path.Combine(app.AssetsDirectory, ContentServer.PackagedFolder) : null);
        // Its check of the user's systemd runs meanwhile too.
        var desktopNotifier = options.Headless ? null : new DesktopNotifier(ProductName);
        using var scheduler = desktopNotifier is not null && OperatingSystem.IsLinux() ? new SystemdUserScheduler(ReminderUnitPrefix, desktopNotifier) : null;
        var sound = window is null ? null : Wobble.Backend.Audio.RaylibAudioDevice.OpenInBackground();
        var runtime = new Runtime(app);
        // A player's terminal gets warnings and errors; the log file every line. Headless runs, soaks and
        // development builds print everything, for the tools and the people reading them.
        runtime.Logger.EchoPlainLines = window is null || options.Dev || options.Soak is not null;
        GameScenes.Register(runtime);
        var ownLevel = options.LevelFile is { } own ? UserLevels.Register(runtime, own) : null;
        // The demo is not part of the game's build list: the level count is read from it.
        if (options.Scene == DemoScene.Name)
        {
            DemoScene.Register(runtime);
        }
        if (!StartsInBuild(runtime, options))
        {
            return 2;
        }
        if (plays && !OwnDataFolder(dataDirectory, out owner))
        {
            return FolderInUse(options, replay, dataDirectory, owner);
        }
        ReportSettings(runtime, problems, show: !options.Headless);
        using var contentServer = ConnectWeb(runtime, options, app, desktop, earlyServer);
        ConnectNotifications(runtime, app, desktopNotifier, scheduler);
        using (runtime)
        using (var signals = QuitSignals.Register(runtime))
        {
            if (options.Level is int number)
            {
                runtime.Store.SetInt(Prefs.CURRENT_LEVEL, number - 1);
            }
            var bot = AttachBot(runtime, options, played, watchOnly: replay is not null);
            AttachScript(runtime, options);
            using var recorder = options.Record is { } recordPath ? new InputRecorder(recordPath, options.Seed ?? 0, arguments, app.DataDirectory) : null;
            recorder?.Attach(runtime);
            LoadStart(runtime, options);
            if (ownLevel is not null)
            {
                // Played as practice: the stored current level and level count stay as they are.
                GameManager.Instance.practiceLevel = ownLevel;
            }
            if (replay is not null)
            {
                InputReplayer.Run(runtime, replay);
                return EndReplay(runtime, replay, played.Headless && played.Soak is null ? bot : null);
            }
            var code = 0;
            if (options.Headless)
            {
                code = PlayHeadless(runtime, options, bot, recorder, signals);
            }
            else
            {
                RunWindow(runtime, options, app, desktop, window?.Settings ?? WindowSettingsFor(options, app.DataDirectory, desktop, scripted), window, sound);
                recorder?.Finish(null, runtime.Store.FilePath);
            }
            return ExitCode(runtime, signals, code);
        }
    }

    /// <summary>False, with the reason told, when the scene or level asked for is not in the build.</summary>
    private static bool StartsInBuild(Runtime runtime, LaunchOptions options)
    {
        if (options.Scene is { } scene && !runtime.Scenes.Contains(scene))
        {
            // Checked before the runtime is used, so that nothing is written.
            Console.Error.WriteLine($"wobble-walk: there is no scene '{scene}'");
            return false;
        }
        if (options.Level is int wanted && !runtime.Scenes.Contains(GameManager.LevelSceneName(wanted - 1)))
        {
            Console.Error.WriteLine($"wobble-walk: there is no level {wanted}; the game has {GameScenes.LevelFiles(runtime).Count}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The bot when the run it plays (<paramref name="played"/>) asked for one: it stops at the finish
    /// headless, only watches a replay, and stumbles now and then in a soak, which is watched too.
    /// </summary>
    private static Autoplay? AttachBot(Runtime runtime, LaunchOptions options, LaunchOptions played, bool watchOnly)
    {
        var bot = played.Autoplay ? Autoplay.Attach(runtime, stopAtFinish: played.Headless && played.Soak is null, startDelay: played.StartDelays[0]) : null;
        if (bot is not null && watchOnly)
        {
            bot.WatchOnly = true;
        }
        if (options.Soak is double minutes && bot is not null)
        {
            bot.StumbleEvery = SoakStumbleEvery;
            SoakMonitor.Attach(runtime, minutes);
        }
        return bot;
    }

    /// <summary>The scripted input asked for, or the capture tour when pictures are asked for without a script.</summary>
    private static void AttachScript(Runtime runtime, LaunchOptions options)
    {
        var script = options.Input ?? (options.CaptureDir is not null && options.Scene is null ? CaptureTour.Script : null);
        if (script is not null)
        {
            var input = ScriptedInput.Attach(runtime, script);
            // The tour ends by itself once its last picture is taken.
            input.QuitWhenDone = options.Input is null;
        }
    }

    private static void LoadStart(Runtime runtime, LaunchOptions options)
    {
        if (options.Scene is { } start)
        {
            runtime.Scenes.LoadNow(start);
        }
        else
        {
            runtime.Scenes.LoadFirst();
        }
    }

    /// <summary>Runs the headless host; the bot's last line is printed and its exit code answered when it played to the end.</summary>
    private static int PlayHeadless(Runtime runtime, LaunchOptions options, Autoplay? bot, InputRecorder? recorder, QuitSignals signals)
    {
        new HeadlessHost(runtime).Run(options.Frames, options.Seconds);
        var last = bot is not null && options.Soak is null && signals.Received is null ? bot.Outcome : null;
        recorder?.Finish(last, runtime.Store.FilePath);
        if (last is null)
        {
            return 0;
        }
        Console.WriteLine(last);
        return bot!.ExitCode;
    }

    /// <summary>Exit code when progress could not be saved: the run did not do what it was for.</summary>
    public const int EXIT_NOT_SAVED = 3;

    private static int ExitCode(Runtime runtime, QuitSignals signals, int code)
    {
        if (signals.Received is { } signal)
        {
            Console.Error.WriteLine($"wobble-walk: {signal}: quit through the normal path");
        }
        if (runtime.Store.WriteError is { } error)
        {
            Console.Error.WriteLine($"wobble-walk: {error}");
            return code == 0 ? EXIT_NOT_SAVED : code;
        }
        return code;
    }

    /// <summary>
    /// The web layer: the content server from the option, else from settings.json, else one inside the
    /// game serving the packaged content; offline, none is started. Addresses open through the
    /// system's opener in a window and are only logged headless.
    /// </summary>
    private static ContentServer? ConnectWeb(Runtime runtime, LaunchOptions options, AppInfo app, DesktopSettings settings, EarlyContentServer early)
    {
        ContentServer? local = null;
        var address = options.ContentServer ?? settings.ContentServer;
        if (address is null && !options.Offline)
        {
            try
            {
                local = early.Take();
                if (local is null)
                {
                    local = ContentServer.ServePackaged(runtime);
                }
                else
                {
                    local.Serve(runtime);
                }
            }
            catch (System.Net.Sockets.SocketException ex)
            {
                runtime.Logger.Warning($"Content: the local content server could not start ({ex.Message}); downloads will fail");
            }
        }
        // A server named in the settings leaves the early one unused.
        early.Dispose();
        if (local is null)
        {
            runtime.Web = new WebClient(address is null ? null : new Uri(address), options.Offline, userAgent: app.UserAgent);
        }
        runtime.Opener = app.IsHeadless ? new LoggingUrlOpener(runtime.Logger) : new SystemUrlOpener(runtime.Logger);
        return local;
    }

    /// <summary>
    /// Notifications on the desktop, and reminders handed to the user's systemd so that they show while
    /// the game is closed. Headless runs touch neither: their reminders stay in the file and the log.
    /// </summary>
    private static void ConnectNotifications(Runtime runtime, AppInfo app, DesktopNotifier? desktop, SystemdUserScheduler? scheduler)
    {
        var layer = app.IsHeadless ? LocalNotifications.Install(runtime, null, null) : LocalNotifications.Install(runtime, desktop, scheduler);
        layer.ReadAhead();
    }

    /// <summary>
    /// The level view: the level file comes from the repository's own assets folder when the game runs
    /// from a build inside it (./run.sh), so that saved edits show; otherwise from the packaged assets.
    /// </summary>
    private static int RunLevelView(LaunchOptions options, AppInfo app, int level)
    {
        var folder = LevelViewFiles.SourceLevelsFolder(AppContext.BaseDirectory) ?? Path.Combine(app.AssetsDirectory, GameScenes.LEVELS_FOLDER);
        var path = Path.Combine(folder, GameManager.LevelSceneName(level - 1) + ".json");
        if (!File.Exists(path))
        {
            // Checked before the runtime is made, so that nothing is written.
            Console.Error.WriteLine($"wobble-walk: there is no level {level} ({Path.GetFileName(path)} is not in {folder})");
            return 2;
        }
        return ShowLevelView(options, app, path);
    }

    private static int ShowLevelView(LaunchOptions options, AppInfo app, string path)
    {
        var runtime = new Runtime(app);
        LevelView.Register(runtime, path);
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

    /// <summary>A capture run draws every this many frames besides those it takes pictures of.</summary>
    private const int CaptureDrawEvery = 4;

    /// <summary>Names the file the window writes each frame's wall time to when it closes.</summary>
    public const string FrameTimesVariable = "WOBBLE_FRAME_TIMES";

    /// <summary>Set to 1, the window says on standard output when its first frame is on screen (for the benchmark).</summary>
    public const string FirstFrameVariable = "WOBBLE_SAY_FIRST_FRAME";

    /// <summary>Reads settings.json once a run; its problems are logged and, in a window, shown.</summary>
    private static DesktopSettings LoadSettings(Runtime runtime, AppInfo app, bool show)
    {
        var problems = new List<string>();
        var settings = DesktopSettings.Load(app.DataDirectory, problems.Add);
        ReportSettings(runtime, problems, show);
        return settings;
    }

    private static void ReportSettings(Runtime runtime, List<string> problems, bool show)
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

    /// <summary>
    /// Whether the scene and level the options name are in the build, from the level files alone (the
    /// build list, made later, checks them again): the window opens early only for a run that plays.
    /// </summary>
    private static bool InBuild(LaunchOptions options)
    {
        if (options.Scene is null && options.Level is null)
        {
            return true;
        }
        var levels = GameScenes.LevelFiles(new Wobble.Engine.Content.AssetStore(AssetsDirectory)).ConvertAll(f => Path.GetFileNameWithoutExtension(f));
        return (options.Scene is not { } scene || scene == GameScenes.STARTUP_SCENE || scene == DemoScene.Name || levels.Contains(scene)) &&
            (options.Level is not int level || levels.Contains(GameManager.LevelSceneName(level - 1)));
    }

    /// <summary>How long a capture run waits for a download before it draws on without it.</summary>
    private static readonly TimeSpan CaptureDownloadGrace = TimeSpan.FromSeconds(0.5);

    /// <summary>How the window opens: the options first, then settings.json, then the window's last placement.</summary>
    private static WindowSettings WindowSettingsFor(LaunchOptions options, string dataDirectory, DesktopSettings desktop, bool scripted)
    {
        // A scripted run opens the window at the size headless runs lay out for, not the player's last one.
        var placement = scripted ? null : WindowPlacement.Load(dataDirectory);
        return new WindowSettings
        {
            FeedPointer = !scripted,
            FollowInterfaceScale = !scripted && options.CaptureDir is null,
            // Until the renderer is known, a player's first run goes without; scripted and capture runs keep
            // the same pictures on every machine, with it.
            Multisampling = options.Multisampling ?? desktop.Multisampling ?? (scripted || options.CaptureDir is not null),
            RenderScale = options.RenderScale ?? (scripted || options.CaptureDir is not null ? 1f : desktop.RenderScale),
            VSync = options.VSync ?? desktop.VSync,
            FrameCap = options.FrameCap ?? desktop.FrameCap,
            Title = ProductName,
            IconFile = Path.Combine(AssetsDirectory, WindowIconFile),
            Width = placement?.Width ?? 540,
            Height = placement?.Height ?? 960,
            Position = placement is null ? null : (placement.X, placement.Y),
            Fullscreen = placement?.Fullscreen ?? false,
            // A fixed frame time puts the captures and a script's actions at the same game moments on every machine.
            FixedFrameTime = options.CaptureDir is null && !scripted ? null : HeadlessHost.FrameTime,
            DrawEvery = options.CaptureDir is null ? 1 : CaptureDrawEvery,
            // Frame times for the harnesses that compare runs; the player never sets it.
            FrameTimesFile = Environment.GetEnvironmentVariable(FrameTimesVariable) is { Length: > 0 } frameTimes ? frameTimes : null,
            SayFirstFrameShown = Environment.GetEnvironmentVariable(FirstFrameVariable) == "1",
        };
    }

    /// <param name="window">The window when it is already opening, else null: it opens here.</param>
    /// <param name="sound">The sound output when it is already opening, else null: it opens here.</param>
    private static void RunWindow(Runtime runtime, LaunchOptions options, AppInfo app, DesktopSettings desktop, WindowSettings settings,
        WindowOpening? window, Task<Wobble.Backend.Audio.RaylibAudioDevice?>? sound)
    {
        var scripted = !settings.FeedPointer;
        var host = window is null ? new RaylibHost(runtime, settings) : new RaylibHost(runtime, window);
        var player = options.CaptureDir is null && !scripted;
        var graphics = new DesktopGraphics(host, app.DataDirectory, desktop.Multisampling ?? settings.Multisampling);
        runtime.Graphics = graphics;
        if (player && options.Multisampling is null && desktop.Multisampling is null)
        {
            // The first run: the smoothing that suits the renderer the window got, kept from the next start on.
            host.Opened = () =>
            {
                var chosen = Renderers.MultisamplingFor(host.Renderer);
                runtime.Logger.Info($"Window: renderer '{host.Renderer ?? "unknown"}', multisampling {(chosen ? "on" : "off")} from the next start");
                _ = Task.Run(() => graphics.Smoothing = chosen);
            };
        }
        // The physics library's solver compiles slowly at its first contacts, in the middle of play.
        host.WarmUp.Add(typeof(Jitter2.World).Assembly);
        if (options.CaptureDir is not null)
        {
            // Pictures are taken at fixed moments and compared: a download that ends within its grace is
            // handed over in the frame after it started, as headless. A slow server holds a frame no
            // longer than the grace; every other window run, the player's, a script's or the bot's, never waits.
            host.BeforeFrame = rt => rt.GetSystem<WebClient>()?.WaitForRequests(CaptureDownloadGrace);
        }
        if (options.CaptureDir is { } captureDir)
        {
            runtime.Captures.Enabled = true;
            var folder = Path.GetFullPath(captureDir);
            var names = new List<string>();
            host.AfterDraw = (rt, h) =>
            {
                if (rt.Captures.Pending.Count == 0)
                {
                    return;
                }
                names.Clear();
                rt.Captures.TakePending(names);
                foreach (var name in names)
                {
                    h.SaveScreenshot(Path.Combine(folder, name + ".png"));
                }
            };
        }
        host.BeforeFirstFrame = () => _ = sound is null ? Wobble.Backend.Audio.RaylibAudioDevice.AttachTo(runtime)
            : Wobble.Backend.Audio.RaylibAudioDevice.AttachTo(runtime, sound);
        if (options.CaptureDir is null && !scripted)
        {
            host.Closing = h =>
            {
                var (x, y, width, height) = h.WindowedPlacement;
                new WindowPlacement(x, y, width, height, h.IsFullscreen).Save(app.DataDirectory);
            };
        }
        host.Layers.AddRange(WindowLayers.InDrawingOrder(host.SceneScale));
        host.Run(options.Frames, options.Seconds);
    }
}
