using System.Globalization;

namespace Zellhub;

/// <summary>One entry of the banner list: its picture and the promoted game's app identifier.</summary>
public readonly record struct CrossGame(string img, string bundle, string iosId)
{
    public const string STORE_URL = "market://details?id={0}";

    public string GetUrl() => string.Format(CultureInfo.InvariantCulture, STORE_URL, bundle);
}
