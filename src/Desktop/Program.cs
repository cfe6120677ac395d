using System.Reflection;
using Wobble.Backend;
using Wobble.Engine.Core;
using Wobble.Engine.Hosting;
using Wobble.Engine.Platform;
using Wobble.Game.Core;

namespace Wobble.Desktop;

/// <summary>The composition root: options, folders, the runtime, the game, and the host.</summary>
public static class Program
{
    public const string ProductName = "Wobble Walk";
    public const string Identifier = "com.zellhb.wobblewalk";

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
        return Run(options);
    }

    public static AppInfo CreateAppInfo(LaunchOptions options)
    {
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
        var plus = version.IndexOf('+');
        return new AppInfo
        {
            ProductName = ProductName,
            Identifier = Identifier,
            Version = plus >= 0 ? version[..plus] : version,
            IsDevelopmentBuild = options.Dev || IsDebugBuild,
            DataDirectory = Path.GetFullPath(options.DataDir ?? UserFolders.DataFolder(ProductName)),
            CacheDirectory = Path.GetFullPath(options.CacheDir ?? UserFolders.CacheFolder(ProductName)),
            AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
            Seed = options.Seed,
            IsHeadless = options.Headless,
        };
    }

    private static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    private static int Run(LaunchOptions options)
    {
        var app = CreateAppInfo(options);
        using var runtime = new Runtime(app);
        // The interface system exists before any scene is built, so its hooks run in a fixed place.
        _ = runtime.Ui;
        GameScenes.Register(runtime);
        runtime.Scenes.LoadFirst();
        if (options.Headless)
        {
            new HeadlessHost(runtime).Run(options.Frames, options.Seconds);
            return 0;
        }
        var host = new RaylibHost(runtime, new WindowSettings { Title = ProductName });
        host.Opened = () => Wobble.Backend.Audio.RaylibAudioDevice.AttachTo(runtime);
        host.Layers.Add(new UiRenderer());
        host.Layers.Add(new GuiLabelLayer());
        host.Run(options.Frames, options.Seconds);
        return 0;
    }
}
