using System.Text.Json;
using Wobble.Engine.Logging;

namespace Wobble.Desktop;

/// <summary>
/// The player's desktop settings, read from <c>settings.json</c> in the data folder when it is there:
/// <c>"multisampling"</c> (true by default), <c>"vsync"</c> (true by default) and <c>"frameCap"</c>
/// (frames a second, 0 for none, the default). A key that is missing keeps its default; a file or value
/// that cannot be used is logged and the defaults stand. The command-line options win over the file.
/// </summary>
public sealed record DesktopSettings
{
    public const string FileName = "settings.json";

    /// <summary>4× multisampling of the window; true by default (it doubles the frame's cost on software GL).</summary>
    public bool Multisampling { get; init; } = true;

    /// <summary>Wait for the display between frames; true by default.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>The most frames a second, 0 to 1000; 0 (no cap) by default.</summary>
    public int FrameCap { get; init; }

    /// <summary>The settings in <paramref name="dataDirectory"/>, or the defaults.</summary>
    public static DesktopSettings Load(string dataDirectory, Logger? log = null)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var settings = new DesktopSettings();
        try
        {
            if (!File.Exists(path))
            {
                return settings;
            }
            using var document = JsonDocument.Parse(File.ReadAllText(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log?.Warning($"{FileName}: the settings must be an object {{ ... }}; using the defaults");
                return settings;
            }
            var root = document.RootElement;
            if (Flag(root, "multisampling", log) is bool msaa)
            {
                settings = settings with { Multisampling = msaa };
            }
            if (Flag(root, "vsync", log) is bool vsync)
            {
                settings = settings with { VSync = vsync };
            }
            if (root.TryGetProperty("frameCap", out var cap))
            {
                if (cap.ValueKind == JsonValueKind.Number && cap.TryGetInt32(out var fps) && fps is >= 0 and <= 1000)
                {
                    settings = settings with { FrameCap = fps };
                }
                else
                {
                    log?.Warning($"{FileName}: 'frameCap' must be a whole number of frames a second from 0 (no cap) to 1000");
                }
            }
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Warning($"{FileName}: could not be read ({ex.Message}); using the defaults");
            return settings;
        }
    }

    private static bool? Flag(JsonElement root, string name, Logger? log)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return null;
        }
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }
        log?.Warning($"{FileName}: '{name}' must be true or false");
        return null;
    }
}
