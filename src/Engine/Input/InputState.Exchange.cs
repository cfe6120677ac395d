namespace Wobble.Engine.Input;

// Files dropped onto the window and text pasted from the clipboard reach the game as events of a
// frame, like keys, so that tests and scripts hand the game the same thing a player's desktop does.
public sealed partial class InputState
{
    /// <summary>Most files one frame takes from a drop; the rest are left out (a drop of a whole folder's worth).</summary>
    public const int DropLimit = 64;

    private readonly List<string> _queuedDrops = new();
    private readonly List<string> _dropped = new();
    private string? _queuedPaste;

    /// <summary>Queues a file dropped onto the window (its full path) for the next frame.</summary>
    public void QueueFileDrop(string path)
    {
        if (_queuedDrops.Count < DropLimit)
        {
            _queuedDrops.Add(path);
        }
    }

    /// <summary>Queues text pasted from the clipboard for the next frame; a later paste in the same frame replaces it.</summary>
    public void QueuePaste(string text) => _queuedPaste = text;

    /// <summary>The files dropped onto the window this frame, in the order the desktop gave them.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    /// <summary>The text pasted this frame, or null.</summary>
    public string? PastedText { get; private set; }

    /// <summary>Files waiting for the next frame.</summary>
    public IReadOnlyList<string> QueuedDrops => _queuedDrops;

    /// <summary>Pasted text waiting for the next frame, or null.</summary>
    public string? QueuedPaste => _queuedPaste;

    /// <summary>Takes this frame's pasted text: later readers in the frame see none.</summary>
    public string? TakePaste()
    {
        var text = PastedText;
        PastedText = null;
        return text;
    }

    /// <summary>Takes this frame's dropped files into <paramref name="into"/>: later readers in the frame see none.</summary>
    public void TakeDrops(List<string> into)
    {
        into.AddRange(_dropped);
        _dropped.Clear();
    }

    /// <summary>
    /// Raised when the game asks for the clipboard's text: the host reads it and queues it with
    /// <see cref="QueuePaste"/>. Without a listener (headless) the request pastes <see cref="ClipboardText"/>.
    /// </summary>
    public event Action? PasteRequested;

    /// <summary>Raised when the game puts text on the clipboard; the host hands it to the desktop.</summary>
    public event Action<string>? ClipboardWritten;

    /// <summary>The text the game last put on the clipboard (headless, the only clipboard there is).</summary>
    public string? ClipboardText { get; private set; }

    /// <summary>Asks for the clipboard's text; it arrives as <see cref="PastedText"/> in a later frame.</summary>
    public void RequestPaste()
    {
        if (PasteRequested is { } host)
        {
            host();
        }
        else
        {
            QueuePaste(ClipboardText ?? string.Empty);
        }
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard.</summary>
    public void WriteClipboard(string text)
    {
        ClipboardText = text;
        ClipboardWritten?.Invoke(text);
    }

    private void ApplyExchange()
    {
        _dropped.Clear();
        _dropped.AddRange(_queuedDrops);
        _queuedDrops.Clear();
        PastedText = _queuedPaste;
        _queuedPaste = null;
    }
}
