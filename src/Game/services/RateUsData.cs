/*
 * Carries three strings, filled by key during JSON deserialisation or set together by the
 * three-argument constructor, and returns them unchecked through getters.
 */
using System.Text.Json.Serialization;

namespace Zellhub;

/// <summary>The app's store identifiers and contact address, read from the packaged "RateUsData" asset.</summary>
public sealed class RateUsData
{
    /// <summary>The packaged asset's path.</summary>
    public const string ASSET = "RateUsData.json";

    /// <summary>
    /// Without JsonInclude the serialiser skips this non-public field; a key missing from the JSON
    /// leaves it empty.
    /// </summary>
    [JsonInclude]
    [JsonPropertyName("iD_iOS")]
    internal string iD_iOS = string.Empty;

    [JsonInclude]
    [JsonPropertyName("Bundle_ID_Android")]
    internal string Bundle_ID_Android = string.Empty;

    [JsonInclude]
    [JsonPropertyName("E_Mail")]
    internal string E_Mail = string.Empty;

    /// <summary>
    /// Deserialisation uses this constructor; the other one's parameter names match no JSON member.
    /// </summary>
    public RateUsData()
    {
    }

    public RateUsData(string iosId, string androidBundle, string email)
    {
        iD_iOS = iosId;
        Bundle_ID_Android = androidBundle;
        E_Mail = email;
    }

    public string Get_iD_iOS() => iD_iOS;

    public string Get_Bundle_ID_Android() => Bundle_ID_Android;

    public string Get_E_Mail() => E_Mail;
}
