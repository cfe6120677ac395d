using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zellhub;

/// <summary>
/// The ad network's list on the content server: which format each ad unit serves, and the creatives
/// with the formats they fit, their picture, caption, link and length.
/// </summary>
public sealed class AdCatalog
{
    public const string PATH = "/ads/creatives.json";
    public const string Rewarded = "rewarded";
    public const string Interstitial = "interstitial";
    public const string Banner = "banner";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
    };

    [JsonPropertyName("units")]
    public Dictionary<string, string> Units { get; set; } = new();

    [JsonPropertyName("creatives")]
    public List<AdCreative> Creatives { get; set; } = new();

    /// <summary>The list read from its text; null (and why) when it is not a usable list.</summary>
    public static AdCatalog? Parse(string text, out string error)
    {
        error = string.Empty;
        try
        {
            var catalog = JsonSerializer.Deserialize<AdCatalog>(text, Options);
            if (catalog is null)
            {
                error = "the list is empty";
                return null;
            }
            catalog.Creatives.RemoveAll(c => string.IsNullOrWhiteSpace(c.Image) || c.Formats.Count == 0);
            return catalog;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>Whether <paramref name="adUnitId"/> serves <paramref name="format"/>.</summary>
    public bool Serves(string adUnitId, string format) =>
        Units.TryGetValue(adUnitId, out var served) && served == format;

    /// <summary>The creatives that fit a format, in list order.</summary>
    public List<AdCreative> For(string format) => Creatives.FindAll(c => c.Formats.Contains(format));
}
