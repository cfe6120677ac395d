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
            if (RepeatedField(text) is { } repeated)
            {
                // Readers differ on which of two would win: the list is not what its writer meant.
                error = $"{repeated} is given twice";
                return null;
            }
            var catalog = JsonSerializer.Deserialize(text, Wobble.Game.Services.AdCatalogJson.Default.AdCatalog);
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
        catch (InvalidOperationException)
        {
            // A name with half a surrogate pair cannot be compared with the others.
            error = "a field's name is not valid text";
            return null;
        }
    }

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Where a field is written twice in one object ("creatives[0]: 'seconds'"); null when none is.</summary>
    private static string? RepeatedField(string text)
    {
        using var document = JsonDocument.Parse(text, DocumentOptions);
        return RepeatedField(document.RootElement, string.Empty);
    }

    private static string? RepeatedField(JsonElement element, string at)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var item in element.EnumerateArray())
            {
                if (RepeatedField(item, $"{at}[{index++}]") is { } found)
                {
                    return found;
                }
            }
            return null;
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        // Names are matched as the reader matches them: without regard to case.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                return at.Length == 0 ? $"'{property.Name}'" : $"{at}: '{property.Name}'";
            }
        }
        foreach (var property in element.EnumerateObject())
        {
            if (RepeatedField(property.Value, at.Length == 0 ? property.Name : $"{at}.{property.Name}") is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Whether <paramref name="adUnitId"/> serves <paramref name="format"/>.</summary>
    public bool Serves(string adUnitId, string format) =>
        Units.TryGetValue(adUnitId, out var served) && served == format;

    /// <summary>The creatives that fit a format, in list order.</summary>
    public List<AdCreative> For(string format) => Creatives.FindAll(c => c.Formats.Contains(format));
}
