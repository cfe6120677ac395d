using System.Numerics;
using Raylib_cs;

namespace Wobble.Backend;

// The window's own keys, focus and fullscreen, screenshots, and the input fed to the runtime each frame.
public sealed partial class RaylibHost
{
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
        FollowInterfaceScale();
        var input = _runtime.Input;
        input.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The desktop's content scale of the monitor the window is on (1 where it gives none).
        var dpi = Raylib.GetWindowScaleDPI().X;
        input.MonitorScale = float.IsFinite(dpi) && dpi > 0 ? dpi : 1f;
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
