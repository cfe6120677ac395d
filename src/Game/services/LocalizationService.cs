using System.Text.Json;
using Wobble.Engine.Core;

namespace Wobble.Game.Services;

/// <summary>Texts by key in the current language, upper-cased; a missing key answers the key itself.</summary>
public static class LocalizationService
{
    public static string GetTextByKey(string key)
    {
        var runtime = Runtime.Require();
        var table = runtime.Assets.LoadText("lang/en.json");
        if (table is not null)
        {
            var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(table);
            if (texts is not null && texts.TryGetValue(key, out var text))
            {
                return text.ToUpperInvariant();
            }
        }
        return key.ToUpperInvariant();
    }
}
