using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Input;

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
        var away = _hadFocus && !focused;
        // The game hears of it for one frame (it opens its pause menu then) before time stands still.
        _runtime.Input.WindowFocused = !away;
        _runtime.Time.Paused = away && _awayLastFrame;
        _awayLastFrame = away;
    }

    private bool _awayLastFrame;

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
        FeedExchange(input);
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
            FeedPadDirections(input);
        }
    }

    // Up, down, left, right: the d-pad and the left stick alike (y grows downwards).
    private readonly bool[] _padDirectionHeld = new bool[4];
    private static readonly PadButton[] PadDirections = [PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right];
    private static readonly GamepadButton[] DpadButtons =
        [GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight];

    /// <summary>How far the stick must lean to press a direction, and how far back to release it (so a stick near the line does not chatter).</summary>
    private const float StickPress = 0.55f;
    private const float StickRelease = 0.35f;

    private void FeedPadDirections(InputState input)
    {
        var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        for (var i = 0; i < 4; i++)
        {
            var lean = i switch { 0 => -y, 1 => y, 2 => -x, _ => x };
            var held = _padDirectionHeld[i];
            var stick = held ? lean > StickRelease : lean > StickPress;
            var now = Raylib.IsGamepadButtonDown(0, DpadButtons[i]) || stick;
            if (now != held)
            {
                _padDirectionHeld[i] = now;
                input.QueuePad(PadDirections[i], now);
            }
        }
    }
}
