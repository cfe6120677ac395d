namespace Wobble.Engine.Platform;

/// <summary>Facts about the running application, fixed at start.</summary>
public sealed record AppInfo
{
    public required string ProductName { get; init; }

    /// <summary>Reverse-domain identifier, such as "com.example.game".</summary>
    public required string Identifier { get; init; }

    public required string Version { get; init; }

    /// <summary>The product as web requests name it: the product name without spaces, a slash, the version.</summary>
    public string UserAgent => $"{ProductName.Replace(" ", "", StringComparison.Ordinal)}/{Version}";

    /// <summary>A development build: cheats, overlays and instant rewards are on.</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>Where the store and every file written for the player go.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The temporary cache folder (the log file goes there).</summary>
    public required string CacheDirectory { get; init; }

    /// <summary>Where clips of play are written; null when none is set (clips then go into the data folder's "clips").</summary>
    public string? ClipsDirectory { get; init; }

    /// <summary>The packaged assets folder.</summary>
    public required string AssetsDirectory { get; init; }

    /// <summary>Seeds every random draw when set.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// The system language by name, as the language tables are named ("English", "Russian",
    /// "ChineseSimplified", …; see <see cref="SystemLocale"/>). Default "English".
    /// </summary>
    public string SystemLanguage { get; init; } = "English";

    /// <summary>The system's culture, which upper-cases shown text. Default the invariant culture.</summary>
    public System.Globalization.CultureInfo SystemCulture { get; init; } = System.Globalization.CultureInfo.InvariantCulture;

    /// <summary>Headless: no window, no sound device.</summary>
    public bool IsHeadless { get; init; }
}
