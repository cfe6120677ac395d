using System.Globalization;

namespace Wobble.Engine.Platform;

/// <summary>
/// The desktop's language, read the way programs on it read it: LANGUAGE (unless the locale is "C"),
/// then LC_ALL, LC_MESSAGES and LANG, then the .NET culture. Answers a language name as the game's
/// language tables are named ("English", "Russian", "ChineseSimplified", …) and the culture that
/// upper-cases text.
/// </summary>
public static class SystemLocale
{
    /// <summary>The name given to a language the table below does not know.</summary>
    public const string Unknown = "Unknown";

    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans",
        ["ar"] = "Arabic",
        ["eu"] = "Basque",
        ["be"] = "Belarusian",
        ["bg"] = "Bulgarian",
        ["ca"] = "Catalan",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["nl"] = "Dutch",
        ["en"] = "English",
        ["et"] = "Estonian",
        ["fo"] = "Faroese",
        ["fi"] = "Finnish",
        ["fr"] = "French",
        ["de"] = "German",
        ["el"] = "Greek",
        ["he"] = "Hebrew",
        ["hu"] = "Hungarian",
        ["is"] = "Icelandic",
        ["id"] = "Indonesian",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["lv"] = "Latvian",
        ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian",
        ["nn"] = "Norwegian",
        ["no"] = "Norwegian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["ru"] = "Russian",
        ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian",
        ["sk"] = "Slovak",
        ["sl"] = "Slovenian",
        ["es"] = "Spanish",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
    };

    /// <summary>The locale string the desktop asks for ("ru_RU.UTF-8"), or null when none is set.</summary>
    public static string? FromEnvironment(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? locale = null;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (!string.IsNullOrWhiteSpace(value))
            {
                locale = value.Trim();
                break;
            }
        }
        // LANGUAGE is a priority list; it is ignored when the locale is the plain "C" one.
        var language = environment("LANGUAGE");
        if (!string.IsNullOrWhiteSpace(language) && !IsPlainC(locale))
        {
            foreach (var entry in language.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                return entry;
            }
        }
        return locale;
    }

    /// <summary>
    /// The language name and culture of a locale string such as "ru_RU.UTF-8", "zh_TW", "de" or "C";
    /// null or empty takes <see cref="CultureInfo.CurrentUICulture"/>.
    /// </summary>
    public static (string Language, CultureInfo Culture) Describe(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            var current = CultureInfo.CurrentUICulture;
            return (NameOf(current.Name.Replace('-', '_')), current);
        }
        if (IsPlainC(locale))
        {
            return ("English", CultureInfo.InvariantCulture);
        }
        return (NameOf(locale), CultureOf(locale));
    }

    /// <summary>The desktop's language name and culture, from the environment.</summary>
    public static (string Language, CultureInfo Culture) Detect(Func<string, string?>? environment = null) =>
        Describe(FromEnvironment(environment));

    private static bool IsPlainC(string? locale) =>
        locale is not null && (locale == "C" || locale == "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal));

    /// <summary>"ru_RU.UTF-8@euro" → ("ru", "RU").</summary>
    private static (string Code, string Region) Split(string locale)
    {
        var end = locale.IndexOfAny(['.', '@']);
        var bare = end >= 0 ? locale[..end] : locale;
        var parts = bare.Split('_', '-');
        var region = parts.Length > 1 ? parts[^1] : string.Empty;
        return (parts[0], region);
    }

    private static string NameOf(string locale)
    {
        var (code, region) = Split(locale);
        if (code.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            return region.ToUpperInvariant() switch
            {
                "CN" or "SG" or "HANS" => "ChineseSimplified",
                "TW" or "HK" or "MO" or "HANT" => "ChineseTraditional",
                _ => "Chinese",
            };
        }
        return Names.TryGetValue(code, out var name) ? name : Unknown;
    }

    private static CultureInfo CultureOf(string locale)
    {
        var (code, region) = Split(locale);
        foreach (var name in new[] { region.Length > 0 ? code + "-" + region : code, code })
        {
            try
            {
                return CultureInfo.GetCultureInfo(name);
            }
            catch (CultureNotFoundException)
            {
            }
        }
        return CultureInfo.InvariantCulture;
    }
}
