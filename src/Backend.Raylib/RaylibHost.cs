using System.Numerics;
using System.Reflection;
using Raylib_cs;
using Wobble.Engine.Core;

namespace Wobble.Backend;

/// <summary>
/// Owns the window: feeds input into the runtime, runs one frame of the loop per displayed frame
/// (vsync), and draws the runtime's draw list through its layers. No game rule lives here.
/// </summary>
public sealed class RaylibHost
{
    private readonly Runtime _runtime;
    private readonly WindowSettings _settings;
    private bool _pointerDown;

    public RaylibHost(Runtime runtime, WindowSettings settings)
    {
        _runtime = runtime;
        _settings = settings;
    }

    /// <summary>What <see cref="WindowSettings.SayFirstFrameShown"/> prints.</summary>
    public const string FirstFrameShownLine = "first frame shown";

    /// <summary>Drawing passes, in order: the 3D world first, the immediate-mode labels last.</summary>
    public List<IDrawLayer> Layers { get; } = new();

    /// <summary>Called before every frame (scripted input, the bot).</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    /// <summary>Called after a frame is drawn and before it is shown: the place to take screenshots.</summary>
    public Action<Runtime, RaylibHost>? AfterDraw { get; set; }

    /// <summary>Called once the window is open, before the first frame (sound output, fonts).</summary>
    public Action? Opened { get; set; }

    /// <summary>
    /// Assemblies whose slow-to-compile methods are compiled on a background thread once the window
    /// is open (see <see cref="JitWarmup"/>), so that play does not stall on their first calls; empty by default.
    /// </summary>
    public List<Assembly> WarmUp { get; } = new();

    /// <summary>Called when the window is about to close (the window's size and position can be kept).</summary>
    public Action<RaylibHost>? Closing { get; set; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public Vector2 WindowPosition => Raylib.GetWindowPosition();

    /// <summary>Runs until the window closes, the game quits, or a frame or game-time limit is reached.</summary>
    public void Run(long? maxFrames, double? maxSeconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (_settings.Multisampling ? ConfigFlags.Msaa4xHint : 0) |
            (_settings.VSync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(_settings.Width, _settings.Height, _settings.Title);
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
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_settings.FixedFrameTime is float fixedTime && _settings.VSync)
        {
            // Paced at the fixed frame time: unpaced, a virtual screen without vsync spins a core
            // for nothing, and what the window shows runs faster than the game's time.
            Raylib.SetTargetFPS(Math.Max(1, (int)MathF.Round(1f / fixedTime)));
        }
        else if (_settings.FixedFrameTime is null && _settings.FrameCap > 0)
        {
            Raylib.SetTargetFPS(_settings.FrameCap);
        }
        else if (_settings.VSync)
        {
            var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(rate > 0 ? rate : 60);
        }
        foreach (var layer in Layers)
        {
            layer.Load(_runtime.Assets);
        }
        Opened?.Invoke();
        if (WarmUp.Count > 0)
        {
            JitWarmup.Start(WarmUp.ToArray());
        }
        _runtime.Input.RumbleRequested += Rumble;

        long frames = 0;
        var heapTrim = new NativeHeapTrim(_runtime);
        var frameLog = _settings.FrameTimesFile is { } frameFile ? new FrameTimeLog(frameFile) : null;
        while (!Raylib.WindowShouldClose() && !_runtime.QuitRequested)
        {
            frameLog?.FrameStarted();
            if (maxFrames is long limit && frames >= limit)
            {
                break;
            }
            if (maxSeconds is double seconds && _runtime.Time.UnscaledTime >= seconds - 1e-9)
            {
                break;
            }
            FeedInput();
            HandleWindowKeys();
            FollowFocus();
            BeforeFrame?.Invoke(_runtime);
            _runtime.RunFrameUntilDrawn(_settings.FixedFrameTime ?? Raylib.GetFrameTime());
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

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Convert.ToRaylib(_runtime.Draw.ClearColor));
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            foreach (var layer in Layers)
            {
                layer.Draw(_runtime.Draw, width, height);
            }
            if (AfterDraw is not null)
            {
                // Without a flush the last 2D batch is not in the back buffer yet.
                Rlgl.DrawRenderBatchActive();
                AfterDraw(_runtime, this);
            }
            Raylib.EndDrawing();
            if (frames == 1 && _settings.SayFirstFrameShown)
            {
                Console.Out.WriteLine(FirstFrameShownLine);
                Console.Out.Flush();
            }
            // The rest of the frame (a scene load) once the frame is on screen.
            _runtime.FinishFrame();
            heapTrim.AfterFrame();
            _undrawn.Restart();
        }

        frameLog?.Save();
        Closing?.Invoke(this);
        _runtime.Shutdown();
        foreach (var layer in Layers)
        {
            layer.Unload();
        }
        Raylib.CloseWindow();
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

    private static void Rumble(float seconds, float strength)
    {
        if (Raylib.IsGamepadAvailable(0))
        {
            Raylib.SetGamepadVibration(0, strength, strength, seconds);
        }
    }

    /// <summary>Pause game time and sound while the window is not focused (not in fixed-frame runs).</summary>
    public bool PauseWhenUnfocused { get; set; } = true;

    private bool _hadFocus;

    private void FollowFocus()
    {
        if (!PauseWhenUnfocused || _settings.FixedFrameTime is not null)
        {
            return;
        }
        var focused = Raylib.IsWindowFocused();
        // Some virtual screens never report focus: only pause once focus has been seen.
        _hadFocus |= focused;
        _runtime.Time.Paused = _hadFocus && !focused;
    }

    /// <summary>F11, and Alt+Enter, toggle fullscreen: a window matter, not a game one.</summary>
    private void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleBorderlessFullscreen();
        }
    }

    private (int X, int Y, int Width, int Height)? _windowed;

    private void ToggleBorderlessFullscreen()
    {
        if (_windowed is { } w)
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(w.Width, w.Height);
            Raylib.SetWindowPosition(w.X, w.Y);
            _windowed = null;
            return;
        }
        var position = Raylib.GetWindowPosition();
        _windowed = ((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The window's size and position when not fullscreen (what is kept between runs).</summary>
    public (int X, int Y, int Width, int Height) WindowedPlacement
    {
        get
        {
            if (_windowed is { } w)
            {
                return w;
            }
            var position = Raylib.GetWindowPosition();
            return ((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    public bool IsFullscreen => _windowed is not null;

    /// <summary>Saves what is in the back buffer now as a PNG (call it from <see cref="AfterDraw"/>).</summary>
    public void SaveScreenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    public void ToggleFullscreen() => Raylib.ToggleFullscreen();

    private void FeedInput()
    {
        var input = _runtime.Input;
        input.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_settings.FeedPointer)
        {
            var touching = Raylib.GetTouchPointCount() > 0;
            var pointer = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            input.MovePointer(pointer);
            var down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down != _pointerDown)
            {
                _pointerDown = down;
                input.QueuePointer(pointer, down);
            }
        }
        foreach (var (raylibKey, key) in KeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(raylibKey))
            {
                input.QueueKey(key, true);
            }
            else if (Raylib.IsKeyReleased(raylibKey))
            {
                input.QueueKey(key, false);
            }
        }
        UiTextFeed.Feed(input);
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (raylibButton, button) in KeyMap.Pad)
            {
                if (Raylib.IsGamepadButtonPressed(0, raylibButton))
                {
                    input.QueuePad(button, true);
                }
                else if (Raylib.IsGamepadButtonReleased(0, raylibButton))
                {
                    input.QueuePad(button, false);
                }
            }
        }
    }
}
