using System.Text.Json.Serialization;

namespace Zellhub;

/// <summary>One ad of the list: a picture on the content server, a caption, where a click leads, and how long it runs.</summary>
public sealed class AdCreative
{
    [JsonPropertyName("id")]
    public string Id { get; set; } = string.Empty;

    [JsonPropertyName("formats")]
    public List<string> Formats { get; set; } = new();

    [JsonPropertyName("image")]
    public string Image { get; set; } = string.Empty;

    [JsonPropertyName("title")]
    public string Title { get; set; } = string.Empty;

    [JsonPropertyName("link")]
    public string Link { get; set; } = string.Empty;

    /// <summary>Seconds a rewarded video must run for its reward, or an interstitial before it may be closed.</summary>
    [JsonPropertyName("seconds")]
    public float Seconds { get; set; } = 5f;
}
