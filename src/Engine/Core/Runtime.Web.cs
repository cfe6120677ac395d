using Wobble.Engine.Platform;

namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    private WebClient? _web;
    private UrlOpener? _opener;

    /// <summary>
    /// Web requests. Hosts set it before the first scene (content server, offline); until then a client
    /// without a content server is made on first use.
    /// </summary>
    public WebClient Web
    {
        get => _web ??= GetSystem<WebClient>() ?? AddSystem(new WebClient(contentServer: null, userAgent: App.UserAgent));
        set
        {
            if (_web == value)
            {
                return;
            }
            _web?.Dispose();
            _systems.Remove(_web!);
            SystemsChanged();
            _web = GetSystem<WebClient>() == value ? value : AddSystem(value);
        }
    }

    /// <summary>Opens addresses in the system (store links, mail); by default one that only logs.</summary>
    public UrlOpener Opener
    {
        get => _opener ??= new LoggingUrlOpener(Logger);
        set => _opener = value;
    }
}
