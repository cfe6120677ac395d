using Wobble.Engine.Platform;
using Wobble.Engine.Ui;

namespace Zellhub;

/// <summary>The ad network's content through the game's web client (the content server's paths start with "/").</summary>
public sealed class WebAdContent(WebClient web) : IAdContent
{
    public void GetText(string path, Action<string?, string> done) =>
        web.GetText(path).OnDone(r => done(r.Result, r.Error));

    public void GetImage(string path, Action<UiTexture?, string> done) =>
        web.GetImage(path).OnDone(r => done(r.Result, r.Error));
}
