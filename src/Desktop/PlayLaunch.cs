using Wobble.Backend;
using Wobble.Engine.Core;
using Wobble.Engine.Hosting;
using Wobble.Engine.Platform;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Core.Levels.Own;
using Wobble.Game.Services;
using Wobble.Game.Tools;
using static Wobble.Desktop.Program;
using static Wobble.Desktop.ReplayLaunch;
using static Wobble.Desktop.WindowLaunch;

namespace Wobble.Desktop;

/// <summary>Play: the game run headless or in a window, with the bot, a script, a recording or a replay attached.</summary>
internal static class PlayLaunch
{
    /// <summary>About one step in so many the soak bot falls on purpose: a fall every other level or so.</summary>
    private const int SoakStumbleEvery = 30;

    /// <summary>
    /// Plays the game, headless or in a window. <paramref name="arguments"/> are the options a recording keeps; a replay passes
    /// <paramref name="replay"/> and the options the recorded run had in <paramref name="recorded"/>.
    /// </summary>
    internal static int Run(LaunchOptions options, IReadOnlyList<string> arguments, InputRecording? replay = null, LaunchOptions? recorded = null)
    {
        var played = recorded ?? options;
        // What the window needs is read first, so that it opens on a thread of its own while the game is
        // set up here, in the order a headless run takes; settings.json's problems are told further on.
        var dataDirectory = DataDirectoryFor(options);
        // Before anything is read: a second copy writing its older store would undo the first one's play.
        // A scene or level not in the build is refused further on, before the folder is made.
        if (InBuild(options) && !OwnDataFolder(dataDirectory, out var owner))
        {
            return FolderInUse(options, replay, dataDirectory, owner);
        }
        var problems = new List<string>();
        var desktop = DesktopSettings.Load(dataDirectory, problems.Add);
        var scripted = played.Autoplay || options.Input is not null || (options.CaptureDir is not null && options.Scene is null);
        using var window = options.Headless || replay is not null || !InBuild(options) ? null
            : WindowOpening.Start(() => WindowSettingsFor(options, dataDirectory, desktop, scripted));
        var app = CreateAppInfo(options);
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
        // The editor's "Can the bot finish it?" plays on a runtime and folders of its own.
        LevelBotChecks.Provide(runtime, new BotLevelCheck(app));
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
        if (!OwnDataFolder(dataDirectory, out owner))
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
            if (replay is not null)
            {
                InputReplayer.Attach(runtime, replay);
            }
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
            // The tour ends by itself once its last picture is taken, and so does a scripted capture run
            // given no length: on a virtual screen nobody could close its window.
            input.QuitWhenDone = options.Input is null || (options.CaptureDir is not null && options.Frames is null && options.Seconds is null);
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
}
