using System.Text.Json.Serialization;

namespace Zellhub;

/// <summary>
/// One ad of the list: a picture on the content server (and optionally a video, the picture then standing
/// in where the video cannot play), a caption, where a click leads, and how long it runs.
/// </summary>
public sealed class AdCreative
{
    [JsonPropertyName("id")]
    public string Id { get; set; } = string.Empty;

    [JsonPropertyName("formats")]
    public List<string> Formats { get; set; } = new();

    [JsonPropertyName("image")]
    public string Image { get; set; } = string.Empty;

    /// <summary>A video on the content server, played in place of the picture; empty for a picture ad.</summary>
    [JsonPropertyName("video")]
    public string Video { get; set; } = string.Empty;

    [JsonPropertyName("title")]
    public string Title { get; set; } = string.Empty;

    [JsonPropertyName("link")]
    public string Link { get; set; } = string.Empty;

    /// <summary>
    /// Seconds a picture ad must run for its reward, or before an interstitial may be closed. A video ad
    /// runs for the video's own length instead (this when the video does not tell it).
    /// </summary>
    [JsonPropertyName("seconds")]
    public float Seconds { get; set; } = 5f;
}
