namespace Wobble.Engine.Input;

public sealed partial class InputState
{
    // Typed text waits here until the interface takes it in its input stage; capped so that a run
    // without an interface does not grow it without end.
    private const int TypedLimit = 256;
    private readonly List<int> _typed = new();
    private float _wheel;

    /// <summary>
    /// Queues one typed codepoint for the focused text field. Editing keys come as control characters:
    /// U+0008 backspace, U+007F delete, U+000D enter (the backend sends key repeats the same way).
    /// </summary>
    public void QueueChar(int codepoint)
    {
        if (_typed.Count < TypedLimit)
        {
            _typed.Add(codepoint);
        }
    }

    /// <summary>Queues every codepoint of a string.</summary>
    public void QueueText(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            QueueChar(rune.Value);
        }
    }

    /// <summary>Queues mouse-wheel movement in notches (positive: away from the user).</summary>
    public void QueueWheel(float notches) => _wheel += notches;

    /// <summary>Moves the typed codepoints into <paramref name="into"/> and forgets them.</summary>
    internal void TakeTyped(List<int> into)
    {
        into.AddRange(_typed);
        _typed.Clear();
    }

    /// <summary>The wheel movement queued since the last call.</summary>
    internal float TakeWheel()
    {
        var wheel = _wheel;
        _wheel = 0;
        return wheel;
    }
}
