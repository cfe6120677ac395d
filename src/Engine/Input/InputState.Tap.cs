using System.Numerics;

namespace Wobble.Engine.Input;

public sealed partial class InputState
{
    /// <summary>
    /// Called at the start of every frame's input stage, before what was queued is applied: a
    /// recorder reads the queues here. Null (the default) costs nothing.
    /// </summary>
    public Action<InputState>? BeforeApply { get; set; }

    /// <summary>Pointer presses and releases (window pixels) waiting for the next frame, in order.</summary>
    public IReadOnlyList<(Vector2 Position, bool Down)> QueuedPointer => _queuedPointer;

    /// <summary>Key presses and releases waiting for the next frame, in order.</summary>
    public IReadOnlyList<(Key Key, bool Down)> QueuedKeys => _queuedKeys;

    /// <summary>Gamepad presses and releases waiting for the next frame, in order.</summary>
    public IReadOnlyList<(PadButton Button, bool Down)> QueuedPad => _queuedPad;

    /// <summary>Typed codepoints waiting for the interface, in order.</summary>
    public IReadOnlyList<int> QueuedChars => _typed;

    /// <summary>Mouse-wheel notches waiting for the interface.</summary>
    public float QueuedWheel => _wheel;
}
