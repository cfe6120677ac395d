using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;

namespace Zell.Localization;

/// <summary>
/// Texts by key in the player's language, from the packaged tables "Localization/NAME.csv". The
/// language is the stored "localization" choice or the system's, falling back to "English" ("Chinese"
/// on a Chinese system) when its table is missing; the one in use is stored.
/// </summary>
public sealed class LocalizationService : MonoSingleton<LocalizationService>
{
    public const string DefaultLocalizationName = "English";
    public const string DefaultChineseLocalization = "Chinese";

    /// <summary>The stored key of the chosen language.</summary>
    public const string LOCALIZATION_KEY = "localization";

    /// <summary>The file ending of a language resource.</summary>
    public const string ResourceExtension = ".csv";

    [ThreadStatic]
    private static string? s_localization;

    private readonly Dictionary<string, string> localizationLibrary = new(StringComparer.Ordinal);
    private readonly List<string> _keys = new();

    /// <summary>The folder of the language resources.</summary>
    public static string LocalizationPath { get; set; } = "Localization/";

    private static string _localization
    {
        get => s_localization ?? DefaultLocalizationName;
        set => s_localization = value;
    }

    /// <summary>The resource of the current language, without its file ending.</summary>
    public static string LocalizationFilePath => LocalizationPath + _localization;

    /// <summary>Called after every change of language.</summary>
    public event Action? OnChangeLocalization;

    /// <summary>The current language's name; setting it loads that language's table.</summary>
    public string Localization
    {
        get => _localization;
        set => SetLocalization(value);
    }

    protected override void OnCreated()
    {
        var stored = Runtime.Store.GetString(LOCALIZATION_KEY, string.Empty);
        Localization = string.IsNullOrEmpty(stored) ? Runtime.App.SystemLanguage : stored;
    }

    /// <summary>The key's text in the current language, upper-cased.</summary>
    public string GetTextByKey(string key) => GetTextByKeyWithLocalize(key, DefaultLocalizationName);

    /// <summary>
    /// The key's text, trimmed of white space, commas and quotes and upper-cased by the system's culture;
    /// "[EMPTY]" for an empty key or <paramref name="localize"/>, "[ERROR KEY key]" for an unknown key.
    /// </summary>
    public string GetTextByKeyWithLocalize(string key, string localize)
    {
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(localize))
        {
            return "[EMPTY]";
        }
        if (!localizationLibrary.TryGetValue(key, out var text))
        {
            return string.Format(CultureInfo.InvariantCulture, "[ERROR KEY {0}]", key);
        }
        return text.Trim().Trim(',').Trim('"').ToUpper(Runtime.App.SystemCulture);
    }

    /// <summary>The key's text in the current language as the table writes it, not upper-cased: for the level editor's sentences.</summary>
    public string GetTextAsWritten(string key) =>
        !string.IsNullOrEmpty(key) && localizationLibrary.TryGetValue(key, out var text)
            ? text.Trim().Trim('"')
            : string.Format(CultureInfo.InvariantCulture, "[ERROR KEY {0}]", key);

    /// <summary>The keys of the loaded table, in the order of the resource's lines.</summary>
    public string[] GetLocalizations() => _keys.ToArray();

    /// <summary>The keys of the current language's resource, read afresh; null when it is missing.</summary>
    public static string[]? GetLocalizationKeys()
    {
        var table = Parse(Runtime.Require(), LocalizationFilePath, out var keys);
        return table is null ? null : keys.ToArray();
    }

    /// <summary>The current language's resource, read and parsed; null when it is missing.</summary>
    public Dictionary<string, string>? LoadLocalizeFileHelper() => Parse(Runtime, LocalizationFilePath, out _);

    private void SetLocalization(string name)
    {
        if (TryLoad(name))
        {
            return;
        }
        var fallback = IsChinese(Runtime.App.SystemLanguage) ? DefaultChineseLocalization : DefaultLocalizationName;
        // A Chinese system without its Chinese table still gets English rather than nothing.
        if (name != fallback && TryLoad(fallback))
        {
            return;
        }
        if (fallback != DefaultLocalizationName && name != DefaultLocalizationName && TryLoad(DefaultLocalizationName))
        {
            return;
        }
        Log.Error($"Localization: no language table could be loaded (asked for '{name}')");
    }

    private bool TryLoad(string name)
    {
        _localization = name;
        var table = Parse(Runtime, LocalizationFilePath, out var keys);
        if (table is null)
        {
            return false;
        }
        localizationLibrary.Clear();
        _keys.Clear();
        foreach (var key in keys)
        {
            localizationLibrary[key] = table[key];
            _keys.Add(key);
        }
        Runtime.Store.SetString(LOCALIZATION_KEY, name);
        OnChangeLocalization?.Invoke();
        return true;
    }

    private static bool IsChinese(string language) =>
        language is "Chinese" or "ChineseSimplified" or "ChineseTraditional";

    private static Dictionary<string, string>? Parse(Runtime runtime, string resource, out List<string> keys)
    {
        keys = new List<string>();
        var text = runtime.Assets.LoadText(resource + ResourceExtension);
        if (text is null)
        {
            return null;
        }
        var grid = CSVReader.SplitCsvGrid(text);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // Line 0 is the header, whatever it holds.
        for (var y = 1; y < grid.GetLength(1); y++)
        {
            var key = grid[0, y];
            for (var x = 1; x < grid.GetLength(0); x++)
            {
                var value = grid[x, y];
                if (key.Length == 0 || value.Length == 0)
                {
                    continue;
                }
                if (!table.TryAdd(key, value))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Key {0} already exist", key));
                    continue;
                }
                keys.Add(key);
            }
        }
        return table;
    }
}
