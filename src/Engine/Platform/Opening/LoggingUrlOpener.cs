using Wobble.Engine.Logging;

namespace Wobble.Engine.Platform;

/// <summary>An opener that starts nothing: it logs and keeps the addresses it would open (tests, headless runs).</summary>
public sealed class LoggingUrlOpener : UrlOpener
{
    private readonly List<string> _opened = new();

    public LoggingUrlOpener(Logger logger, string storePage = SafeAddress.DefaultStorePage)
        : base(logger, storePage)
    {
    }

    /// <summary>The checked addresses handed on, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    protected override bool Launch(string address)
    {
        _opened.Add(address);
        Logger.Info($"Open: {address} (not started)");
        return true;
    }
}
