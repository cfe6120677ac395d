namespace Zellhub;

/// <summary>One promoted game of the promo list.</summary>
public sealed class PromoGameInfo
{
    public string title = string.Empty;
    public string gameName = string.Empty;
    public string contentUrl = string.Empty;
    public PromoContentType contentType = PromoContentType.None;

    /// <summary>The store link of the play button; empty when the entry is the running app itself.</summary>
    public string buttonUrl = string.Empty;
}
