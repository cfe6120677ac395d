using Wobble.Engine.Ui;

namespace Zellhub;

/// <summary>Where the ad network fetches its creatives list and pictures: paths on the content server.</summary>
public interface IAdContent
{
    /// <summary>Starts fetching a text; <paramref name="done"/> gets it (or null and why not) on the main thread.</summary>
    void GetText(string path, Action<string?, string> done);

    /// <summary>Starts fetching a picture; <paramref name="done"/> gets it (or null and why not) on the main thread.</summary>
    void GetImage(string path, Action<UiTexture?, string> done);
}
