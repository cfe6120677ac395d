using Wobble.Engine.Logging;

namespace Wobble.Engine.Platform;

/// <summary>
/// Opens an address in the system. Every address passes <see cref="SafeAddress.Check"/> first; a
/// refused one is logged as a warning and nothing is started.
/// </summary>
public abstract class UrlOpener
{
    protected UrlOpener(Logger logger, string storePage = SafeAddress.DefaultStorePage)
    {
        Logger = logger;
        StorePage = storePage;
    }

    protected Logger Logger { get; }

    /// <summary>The store's web page for an app identifier ({0}), where market links lead.</summary>
    public string StorePage { get; }

    /// <summary>Opens <paramref name="address"/> when it is allowed; true when it was handed on.</summary>
    public bool Open(string? address)
    {
        var safe = SafeAddress.Check(address, out var reason, StorePage);
        if (safe is null)
        {
            Logger.Warning($"Open: refused ({reason})");
            return false;
        }
        return Launch(safe);
    }

    /// <summary>Hands a checked address to the system.</summary>
    protected abstract bool Launch(string address);
}
