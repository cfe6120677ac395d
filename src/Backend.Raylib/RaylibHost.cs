using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wobble.Engine.Core;

namespace Wobble.Backend;

/// <summary>
/// Owns the window: feeds input into the runtime, runs one frame of the loop per displayed frame
/// (vsync), and draws the runtime's draw list through its layers. No game rule lives here.
/// </summary>
public sealed partial class RaylibHost
{
    private readonly Runtime _runtime;
    private readonly WindowSettings _settings;
    private bool _pointerDown;

    private WindowOpening? _opening;

    public RaylibHost(Runtime runtime, WindowSettings settings)
    {
        _runtime = runtime;
        _settings = settings;
        SceneScale = new SceneScale(settings.RenderScale);
        _vsync = settings.VSync;
        _frameCap = settings.FrameCap;
    }

    /// <summary>A host for a window already opening (see <see cref="WindowOpening"/>), with its settings.</summary>
    public RaylibHost(Runtime runtime, WindowOpening opening)
        : this(runtime, opening.Settings)
    {
        _opening = opening;
    }

    /// <summary>What <see cref="WindowSettings.SayFirstFrameShown"/> prints.</summary>
    public const string FirstFrameShownLine = "first frame shown";

    /// <summary>Logged when the layers that need only the GL context were loaded while the window opened.</summary>
    public const string LoadedWhileOpeningLine = "Window: shaders and meshes loaded while the window opened";

    /// <summary>Drawing passes, in order: the 3D world first, the immediate-mode labels last.</summary>
    public List<IDrawLayer> Layers { get; } = new();

    /// <summary>Called before every frame (scripted input, the bot).</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    /// <summary>Called after a frame is drawn and before it is shown: the place to take screenshots.</summary>
    public Action<Runtime, RaylibHost>? AfterDraw { get; set; }

    /// <summary>Called after each drawn frame is shown and finished: work that uses the GL context between frames (clips).</summary>
    public Action<RaylibHost>? BetweenFrames { get; set; }

    /// <summary>Called once the window is open, before its first frame is drawn (fonts).</summary>
    public Action? Opened { get; set; }

    /// <summary>
    /// Called once before the first frame runs, which may be before the window is open (see
    /// <see cref="WindowOpening"/>): the place for what needs no window, such as the sound output.
    /// </summary>
    public Action? BeforeFirstFrame { get; set; }

    /// <summary>
    /// Assemblies whose slow-to-compile methods are compiled on a background thread once the window
    /// is open (see <see cref="JitWarmup"/>), so that play does not stall on their first calls; empty by default.
    /// </summary>
    public List<Assembly> WarmUp { get; } = new();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only code compiled at run time warms up: the native build never gets here.")]
    private void StartWarmUp() => JitWarmup.Start(WarmUp.ToArray());

    /// <summary>Called when the window is about to close (the window's size and position can be kept).</summary>
    public Action<RaylibHost>? Closing { get; set; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public Vector2 WindowPosition => Raylib.GetWindowPosition();

    /// <summary>Runs until the window closes, the game quits, or a frame or game-time limit is reached.</summary>
    public void Run(long? maxFrames, double? maxSeconds)
    {
        var frameLog = _settings.FrameTimesFile is { } frameFile ? new FrameTimeLog(frameFile) : null;
        // While the window is still opening, the first frame runs up to its drawing: it has no input
        // yet either way (events come with the first frame shown), and the window's size is the one asked for.
        var predicted = new Vector2(_settings.Width, _settings.Height);
        var early = _opening is not null && !_settings.Fullscreen && maxFrames is not <= 0 && maxSeconds is not <= 0 &&
            !_runtime.QuitRequested;
        var loadedEarly = early && _opening is { } pending && pending.TryRunBeforeHandOver(LoadBeforeHandOver);
        var prepared = early && RunFirstFrameEarly(predicted, frameLog);
        if (_opening is { } opening && !opening.TakeOver())
        {
            _opening = null;
            // What loaded on the opening thread went with its context.
            loadedEarly = false;
        }
        if (loadedEarly)
        {
            _runtime.Logger.Info(LoadedWhileOpeningLine);
        }
        if (_opening is null)
        {
            OpenWindow(_settings);
        }
        Renderer = Renderers.Current();
        PlaceWindow();
        Raylib.SetExitKey(KeyboardKey.Null);
        Pace();
        LoadLayers(loadedEarly, prepared);
        Opened?.Invoke();
        if (WarmUp.Count > 0 && RuntimeFeature.IsDynamicCodeCompiled)
        {
            StartWarmUp();
        }
        if (!early)
        {
            BeforeFirstFrame?.Invoke();
            _runtime.Input.RumbleRequested += Rumble;
            ConnectExchange();
        }
        else if (new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != predicted)
        {
            // The window came out another size (a smaller monitor): the first frame's interface lays out again for it.
            _runtime.Input.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _runtime.CollectDrawAgain();
        }

        long frames = 0;
        var heapTrim = new NativeHeapTrim(_runtime);
        // The first frame, when it ran early, is drawn and finished even if it asked to quit.
        while (early || (!Raylib.WindowShouldClose() && !_runtime.QuitRequested))
        {
            if (early)
            {
                // Its drawing below.
                early = false;
            }
            else if (!RunNextFrame(frames, maxFrames, maxSeconds, frameLog))
            {
                break;
            }
            frames++;
            if (_settings.DrawEvery > 1 && frames % _settings.DrawEvery != 0 && _runtime.Captures.Pending.Count == 0)
            {
                _runtime.FinishFrame();
                heapTrim.AfterFrame();
                // A frame that is not drawn still takes its time, so the run stays paced.
                Raylib.PollInputEvents();
                PaceUndrawnFrame();
                continue;
            }

            DrawFrame(first: frames == 1, frames);
            // The rest of the frame (a scene load) once the frame is on screen.
            _runtime.FinishFrame();
            heapTrim.AfterFrame();
            BetweenFrames?.Invoke(this);
            _undrawn.Restart();
        }

        frameLog?.Save();
        Closing?.Invoke(this);
        _runtime.Shutdown();
        // The layers hold GL objects and their memory only: closing the window ends the context,
        // which frees them all at once, so they are not unloaded one by one first.
        if (_opening is { } opened)
        {
            opened.Dispose();
        }
        else
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The first frame up to its drawing while the window is still opening, at the size asked for.
    /// True when the frame will be drawn, so the layers that need no window prepared what it shows.
    /// </summary>
    private bool RunFirstFrameEarly(Vector2 predicted, FrameTimeLog? frameLog)
    {
        BeforeFirstFrame?.Invoke();
        _runtime.Input.RumbleRequested += Rumble;
        ConnectExchange();
        frameLog?.FrameStarted();
        _runtime.Input.WindowSize = predicted;
        BeforeFrame?.Invoke(_runtime);
        // A shown window's first frame time is 0 too: the clock starts at the first frame shown.
        _runtime.RunFrameUntilDrawn(_settings.FixedFrameTime ?? 0f);
        // Only a frame that will be drawn: what a layer prepares (the fonts' glyphs) is as if drawn.
        var prepared = _settings.DrawEvery <= 1 || _runtime.Captures.Pending.Count > 0;
        foreach (var layer in Layers)
        {
            if (layer.LoadsWithoutWindow && prepared)
            {
                layer.Load(_runtime.Assets);
                layer.Prepare(_runtime.Draw, _settings.Width, _settings.Height);
            }
        }
        return prepared;
    }

    /// <summary>The window fitted to its monitor, placed where it was kept, and made fullscreen when asked.</summary>
    private void PlaceWindow()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var corner = Raylib.GetMonitorPosition(monitor);
        var (fitWidth, fitHeight, place) = WindowFit.Fit(_settings.Width, _settings.Height, _settings.Position,
            (int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (fitWidth != _settings.Width || fitHeight != _settings.Height)
        {
            Raylib.SetWindowSize(fitWidth, fitHeight);
        }
        if (place is { } position)
        {
            Raylib.SetWindowPosition(position.X, position.Y);
        }
        if (_settings.Fullscreen)
        {
            ToggleBorderlessFullscreen();
        }
    }

    /// <summary>The layers not loaded yet: neither on the opening thread nor for the early first frame.</summary>
    private void LoadLayers(bool loadedEarly, bool prepared)
    {
        foreach (var layer in Layers)
        {
            if (loadedEarly && layer.LoadsBeforeHandOver)
            {
                continue;
            }
            if (!prepared || !layer.LoadsWithoutWindow)
            {
                layer.Load(_runtime.Assets);
            }
        }
    }

    /// <summary>False when a frame or game-time limit is reached; otherwise this frame's input, then the frame up to its drawing.</summary>
    private bool RunNextFrame(long frames, long? maxFrames, double? maxSeconds, FrameTimeLog? frameLog)
    {
        frameLog?.FrameStarted();
        if (maxFrames is long limit && frames >= limit)
        {
            return false;
        }
        if (maxSeconds is double seconds && _runtime.Time.UnscaledTime >= seconds - 1e-9)
        {
            return false;
        }
        _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        FeedInput();
        HandleWindowKeys();
        FollowFocus();
        NativeMessages.Drain(_runtime.Logger);
        BeforeFrame?.Invoke(_runtime);
        _runtime.RunFrameUntilDrawn(_settings.FixedFrameTime ?? Raylib.GetFrameTime());
        return true;
    }

    /// <summary>The layers draw the frame's list; the first frame shown is said on the terminal when asked.</summary>
    private void DrawFrame(bool first, long frames)
    {
        PassProfile.BeginFrame();
        Raylib.BeginDrawing();
        // On a software rasteriser a clear of the whole window costs as much as a quarter of a scaled
        // scene: it is left out when a layer writes every pixel anyway.
        var covered = false;
        foreach (var layer in Layers)
        {
            covered |= layer.CoversWindow(_runtime.Draw);
        }
        if (!covered)
        {
            Raylib.ClearBackground(Convert.ToRaylib(_runtime.Draw.ClearColor));
        }
        PassProfile.Mark("clear");
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        foreach (var layer in Layers)
        {
            layer.Draw(_runtime.Draw, width, height);
            PassProfile.Mark(PassProfile.On ? layer.GetType().Name : "");
        }
        if (AfterDraw is not null)
        {
            // Without a flush the last 2D batch is not in the back buffer yet.
            Rlgl.DrawRenderBatchActive();
            AfterDraw(_runtime, this);
        }
        SampleBusyTime(frames);
        Raylib.EndDrawing();
        PassProfile.Mark("swap");
        if (first && _settings.SayFirstFrameShown)
        {
            Console.Out.WriteLine(FirstFrameShownLine);
            Console.Out.Flush();
        }
    }

    // On the opening thread, once the window is open: the layers that need only the GL context, and
    // the driver's first-draw work that needs nothing else.
    private void LoadBeforeHandOver()
    {
        foreach (var layer in Layers)
        {
            if (layer.LoadsBeforeHandOver)
            {
                layer.Load(_runtime.Assets);
            }
        }
        foreach (var layer in Layers)
        {
            // Only while the set-up is still busy: once the host waits, the first draw does it as well.
            if (_opening is { HandOverAsked: false })
            {
                layer.WarmBeforeHandOver();
            }
        }
    }

    private bool _vsync;
    private int _frameCap;
    private long _frameStart;

    /// <summary>The scene's resolution against the window's (see <see cref="Backend.SceneScale"/>).</summary>
    public SceneScale SceneScale { get; }

    /// <summary>The GL renderer the window got (its GL_RENDERER text), once it is open; null if it could not be told.</summary>
    public string? Renderer { get; private set; }

    /// <summary>Vsync now; a change applies from the next frame.</summary>
    public bool VSync
    {
        get => _vsync;
        set
        {
            if (value == _vsync)
            {
                return;
            }
            _vsync = value;
            if (value)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            Pace();
        }
    }

    /// <summary>The most frames a second, 0 for no cap; a change applies from the next frame.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set
        {
            _frameCap = Math.Clamp(value, 0, 1000);
            Pace();
        }
    }

    /// <summary>Borderless fullscreen or the window as it was; a change applies at once.</summary>
    public bool Fullscreen
    {
        get => IsFullscreen;
        set
        {
            if (value != IsFullscreen)
            {
                ToggleBorderlessFullscreen();
            }
        }
    }

    /// <summary>Whether the window was opened multisampled.</summary>
    public bool Multisampled => _settings.Multisampling;

    /// <summary>The frame rate the library holds the loop to: the fixed frame time's, the cap, or the monitor's with vsync.</summary>
    private void Pace()
    {
        if (_settings.FixedFrameTime is float fixedTime && _settings.VSync)
        {
            // Paced at the fixed frame time: unpaced, a virtual screen without vsync spins a core
            // for nothing, and what the window shows runs faster than the game's time.
            Raylib.SetTargetFPS(Math.Max(1, (int)MathF.Round(1f / fixedTime)));
        }
        else if (_settings.FixedFrameTime is null && _frameCap > 0)
        {
            Raylib.SetTargetFPS(_frameCap);
        }
        else if (_vsync)
        {
            var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(rate > 0 ? rate : 60);
        }
        else
        {
            Raylib.SetTargetFPS(0);
        }
    }

    // Frames between two looks at the busy time: each look waits for the frame's pixels (glFinish).
    private const int BusySampleEvery = 15;

    private static readonly unsafe delegate* unmanaged<void> GlFinish = (delegate* unmanaged<void>)GlxCurrent.GetProcAddress("glFinish");

    /// <summary>An automatic scene scale looks, now and then, at how long a frame takes up to its pixels done.</summary>
    private unsafe void SampleBusyTime(long frames)
    {
        if (SceneScale.Chosen > 0f || frames % BusySampleEvery != 0 || _frameStart == 0 || GlFinish is null)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        GlFinish();
        var busy = System.Diagnostics.Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        // The frame's budget at the pace it runs; unpaced, the display's usual 60 a second.
        var fps = _settings.FixedFrameTime is float fixedTime ? 1f / fixedTime
            : _frameCap > 0 ? _frameCap
            : _vsync && Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) is > 0 and var rate ? rate
            : 60f;
        SceneScale.Sample(busy, 1000.0 / fps);
    }

    /// <summary>Creates the window and its GL context on the calling thread.</summary>
    internal static void OpenWindow(WindowSettings settings)
    {
        NativeMessages.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (settings.Multisampling ? ConfigFlags.Msaa4xHint : 0) |
            (settings.VSync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (settings.IconFile is { } iconFile && File.Exists(iconFile))
        {
            // The window holds its own copy of the pixels.
            var icon = Raylib.LoadImage(iconFile);
            if (icon.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.SetWindowIcon(icon);
            }
            Raylib.UnloadImage(icon);
        }
    }

    private readonly System.Diagnostics.Stopwatch _undrawn = System.Diagnostics.Stopwatch.StartNew();

    private void PaceUndrawnFrame()
    {
        if (_settings.FixedFrameTime is float frameTime && _settings.VSync)
        {
            var left = frameTime - _undrawn.Elapsed.TotalSeconds;
            if (left > 0)
            {
                Raylib.WaitTime(left);
            }
        }
        _undrawn.Restart();
    }
}
