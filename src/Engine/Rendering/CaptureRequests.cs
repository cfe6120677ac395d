namespace Wobble.Engine.Rendering;

/// <summary>
/// Screenshots the running scene asks for by name. A window host with a capture folder saves each
/// pending one after drawing the frame it was asked in, as NAME.png; without one (headless) the
/// requests are only recorded.
/// </summary>
public sealed class CaptureRequests
{
    private readonly List<string> _pending = new();
    private readonly List<string> _requested = new();

    /// <summary>True when a host saves the captures (the game was started with a capture folder).</summary>
    public bool Enabled { get; set; }

    /// <summary>Every name asked for, in order.</summary>
    public IReadOnlyList<string> Requested => _requested;

    /// <summary>Names not yet saved.</summary>
    public IReadOnlyList<string> Pending => _pending;

    /// <summary>Asks for a screenshot of this frame; <paramref name="name"/> becomes the file name, without folders.</summary>
    public void Request(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\']) >= 0 || name is "." or "..")
        {
            throw new ArgumentException($"'{name}' is not a plain file name", nameof(name));
        }
        _pending.Add(name);
        _requested.Add(name);
    }

    /// <summary>Moves the pending names into <paramref name="into"/> (the host, after drawing).</summary>
    public void TakePending(List<string> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }
}
