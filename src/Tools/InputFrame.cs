using System.Numerics;
using Wobble.Engine.Input;

namespace Wobble.Game.Tools;

/// <summary>
/// The input of one frame of a recorded run. Frame time, pause, window size and pointer position are
/// present only on the frames where they changed; the queued events are those the frame applied.
/// </summary>
public sealed class InputFrame
{
    public InputFrame(long frame)
    {
        Frame = frame;
    }

    /// <summary>Frames counted from 0, the run's first frame.</summary>
    public long Frame { get; }

    /// <summary>Unscaled seconds of this frame and the frames after it.</summary>
    public float? Delta { get; set; }

    public bool? Paused { get; set; }

    public Vector2? WindowSize { get; set; }

    public Vector2? Pointer { get; set; }

    public List<(Vector2 Position, bool Down)> PointerEvents { get; } = new();

    public List<(Key Key, bool Down)> Keys { get; } = new();

    public List<(PadButton Button, bool Down)> Pad { get; } = new();

    public List<int> Chars { get; } = new();

    public float Wheel { get; set; }

    /// <summary>Files dropped onto the window, as full paths.</summary>
    public List<string> Drops { get; } = new();

    /// <summary>Text pasted from the clipboard, or null.</summary>
    public string? Paste { get; set; }

    /// <summary>True when the frame carries nothing worth a line.</summary>
    public bool IsEmpty =>
        Delta is null && Paused is null && WindowSize is null && Pointer is null && PointerEvents.Count == 0 &&
        Keys.Count == 0 && Pad.Count == 0 && Chars.Count == 0 && Wheel == 0 && Drops.Count == 0 && Paste is null;

    /// <summary>Queues this frame's input as the backend would have before the frame ran.</summary>
    public void ApplyTo(Engine.Core.Runtime runtime)
    {
        var input = runtime.Input;
        if (Paused is bool paused)
        {
            runtime.Time.Paused = paused;
        }
        if (WindowSize is { } size)
        {
            input.WindowSize = size;
        }
        if (Pointer is { } pointer)
        {
            input.MovePointer(pointer);
        }
        foreach (var (position, down) in PointerEvents)
        {
            input.QueuePointer(position, down);
        }
        foreach (var (key, down) in Keys)
        {
            input.QueueKey(key, down);
        }
        foreach (var (button, down) in Pad)
        {
            input.QueuePad(button, down);
        }
        foreach (var codepoint in Chars)
        {
            input.QueueChar(codepoint);
        }
        if (Wheel != 0)
        {
            input.QueueWheel(Wheel);
        }
        foreach (var path in Drops)
        {
            input.QueueFileDrop(path);
        }
        if (Paste is { } text)
        {
            input.QueuePaste(text);
        }
    }
}
