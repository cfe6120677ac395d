using System.Numerics;

namespace Wobble.Engine.Input;

/// <summary>Keys the engine knows; the backend maps its own codes onto these.</summary>
public enum Key
{
    None,
    Space,
    Enter,
    Escape,
    F11,
    LeftAlt,
    RightAlt,
    M,
    W,
    A,
    S,
    D,
    Q,
    E,
    Up,
    Down,
    Left,
    Right,
    LeftShift,

    // Keys added later keep the earlier ones' numbers, which stored settings hold.
    B,
    C,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    N,
    O,
    P,
    R,
    T,
    U,
    V,
    X,
    Y,
    Z,
    D0,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F12,
    Tab,
    Backspace,
    Insert,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
    LeftControl,
    RightControl,
    RightShift,
    Comma,
    Period,
    Slash,
    Semicolon,
    Apostrophe,
    Minus,
    Equal,
    LeftBracket,
    RightBracket,
    Backslash,
    Grave,
    Keypad0,
    Keypad1,
    Keypad2,
    Keypad3,
    Keypad4,
    Keypad5,
    Keypad6,
    Keypad7,
    Keypad8,
    Keypad9,
}

/// <summary>Gamepad buttons the game reads. The four directions come from the d-pad and from the left stick alike.</summary>
public enum PadButton
{
    A,
    B,
    Start,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// The input of the current frame: pointer (mouse or touch, in window pixels), keys and pad buttons,
/// with what went down and up this frame. The backend, scripted input and the bot feed it the same way.
/// </summary>
public sealed partial class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _downThisFrame = new();
    private readonly HashSet<Key> _upThisFrame = new();
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly HashSet<PadButton> _padDown = new();
    private readonly HashSet<PadButton> _padUp = new();
    private readonly List<(Key Key, bool Down)> _queuedKeys = new();
    private readonly List<(PadButton Button, bool Down)> _queuedPad = new();
    private readonly List<(Vector2 Position, bool Down)> _queuedPointer = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Window size in pixels, as the backend reports it (headless: the default window).</summary>
    public Vector2 WindowSize { get; set; } = new(540, 960);

    /// <summary>
    /// The monitor's content scale as the desktop reports it (2 on a screen set to 200 %); 1 by
    /// default and headless. The interface follows it unless the player chose a scale.
    /// </summary>
    public float MonitorScale { get; set; } = 1f;

    /// <summary>Raised when the host wants a gamepad rumble (seconds, strength 0–1).</summary>
    public event Action<float, float>? RumbleRequested;

    public void RequestRumble(float seconds, float strength) => RumbleRequested?.Invoke(seconds, strength);

    public bool IsHeld(Key key) => _held.Contains(key);

    public bool WentDown(Key key) => _downThisFrame.Contains(key);

    public bool WentUp(Key key) => _upThisFrame.Contains(key);

    public bool IsHeld(PadButton button) => _padHeld.Contains(button);

    public bool WentDown(PadButton button) => _padDown.Contains(button);

    public bool WentUp(PadButton button) => _padUp.Contains(button);

    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Whether the window has the keyboard focus; true by default and in headless runs. The backend reports it each frame.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>
    /// Takes a key's press of this frame: <see cref="WentDown(Key)"/> answers false for it from now on
    /// in this frame, so an interface that answered the press keeps it from what lies beneath.
    /// Its hold and later release are untouched.
    /// </summary>
    public void Consume(Key key) => _downThisFrame.Remove(key);

    /// <summary>Takes a pad button's press of this frame, as <see cref="Consume(Key)"/> does a key's.</summary>
    public void Consume(PadButton button) => _padDown.Remove(button);

    private readonly HashSet<Key> _windowWide = new();
    private Predicate<Key>? _notWindowWide;

    /// <summary>
    /// Marks <paramref name="key"/> as the whole window's (such as the clip key): <see cref="ConsumePresses"/>
    /// leaves its press, so a popup that keeps every key from the game still lets it through.
    /// </summary>
    public void KeepThroughPopups(Key key) => _windowWide.Add(key);

    /// <summary>Takes every key and pad press of this frame (a popup that keeps all keys from the game under it), but the window-wide keys'.</summary>
    public void ConsumePresses()
    {
        if (_windowWide.Count == 0)
        {
            _downThisFrame.Clear();
        }
        else
        {
            _downThisFrame.RemoveWhere(_notWindowWide ??= key => !_windowWide.Contains(key));
        }
        _padDown.Clear();
    }

    /// <summary>Whether any key or pad button went down this frame (and was not taken).</summary>
    public bool AnyPressThisFrame => _downThisFrame.Count > 0 || _padDown.Count > 0;

    /// <summary>Queues a pointer press or release for the next frame.</summary>
    public void QueuePointer(Vector2 position, bool down) => _queuedPointer.Add((position, down));

    public void QueueKey(Key key, bool down) => _queuedKeys.Add((key, down));

    public void QueuePad(PadButton button, bool down) => _queuedPad.Add((button, down));

    /// <summary>Applies what was queued since the last frame; the runtime calls it first thing in a frame.</summary>
    internal void BeginFrame()
    {
        BeforeApply?.Invoke(this);
        _downThisFrame.Clear();
        _upThisFrame.Clear();
        _padDown.Clear();
        _padUp.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        foreach (var (key, down) in _queuedKeys)
        {
            if (down && _held.Add(key))
            {
                _downThisFrame.Add(key);
            }
            else if (!down && _held.Remove(key))
            {
                _upThisFrame.Add(key);
            }
        }
        _queuedKeys.Clear();
        foreach (var (button, down) in _queuedPad)
        {
            if (down && _padHeld.Add(button))
            {
                _padDown.Add(button);
            }
            else if (!down && _padHeld.Remove(button))
            {
                _padUp.Add(button);
            }
        }
        _queuedPad.Clear();
        foreach (var (position, down) in _queuedPointer)
        {
            PointerPosition = position;
            if (down && !PointerHeld)
            {
                PointerHeld = true;
                PointerPressedThisFrame = true;
            }
            else if (!down && PointerHeld)
            {
                PointerHeld = false;
                PointerReleasedThisFrame = true;
            }
        }
        _queuedPointer.Clear();
        ApplyExchange();
    }
}
