using System.Text.Json;

namespace Wobble.Desktop;

/// <summary>
/// The player's own settings file, "settings.json" in the data folder, read once at start. Every key
/// is optional; a file that cannot be read is reported and the defaults are used. Rendering keys:
/// "multisampling" (true or false; when absent the first run chooses it by the renderer the window
/// gets and writes it here), "vsync" (true or false, true by default), "frameCap" (frames a second,
/// 0 to 1000, 0 for no cap by default) and "renderScale" (the 3D scene's resolution against the
/// window's, 0.5 to 1, or 0 to choose it by the frame time, the default); the command-line options
/// win over them. The graphics page of the settings popup writes them.
/// </summary>
public sealed record DesktopSettings
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>"contentServer": the content server's base address; null serves the packaged content from inside the game.</summary>
    public string? ContentServer { get; init; }

    /// <summary>
    /// "multisampling": 4× multisampling of the window; null until chosen (the first run chooses it by
    /// the renderer: off on a software rasteriser, where it doubles the frame's cost).
    /// </summary>
    public bool? Multisampling { get; init; }

    /// <summary>"vsync": wait for the display between frames; true by default.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>"frameCap": the most frames a second, 0 to 1000; 0 (no cap) by default.</summary>
    public int FrameCap { get; init; }

    /// <summary>"renderScale": the 3D scene's resolution against the window's, 0.5 to 1, or 0 (the default) to choose it by the frame time.</summary>
    public float RenderScale { get; init; }

    /// <summary>Reads the file in <paramref name="dataDirectory"/>; problems go to <paramref name="warn"/>.</summary>
    public static DesktopSettings Load(string dataDirectory, Action<string> warn)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            return new DesktopSettings();
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                warn($"{FileName}: expected an object of settings; the defaults are used");
                return new DesktopSettings();
            }
            var settings = new DesktopSettings();
            if (document.RootElement.TryGetProperty("contentServer", out var server))
            {
                if (server.ValueKind == JsonValueKind.String && IsWebAddress(server.GetString()))
                {
                    settings = settings with { ContentServer = server.GetString() };
                }
                else
                {
                    warn($"{FileName}: 'contentServer' must be an http or https address; the packaged content is served");
                }
            }
            return ReadRendering(document.RootElement, settings, warn);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            warn($"{FileName} could not be read ({ex.Message}); the defaults are used");
            return new DesktopSettings();
        }
    }

    private static DesktopSettings ReadRendering(JsonElement root, DesktopSettings settings, Action<string> warn)
    {
        if (Flag(root, "multisampling", warn) is bool msaa)
        {
            settings = settings with { Multisampling = msaa };
        }
        if (Flag(root, "vsync", warn) is bool vsync)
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
                warn($"{FileName}: 'frameCap' must be a whole number of frames a second from 0 (no cap) to 1000");
            }
        }
        if (root.TryGetProperty("renderScale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number && scale.TryGetSingle(out var share) && (share == 0f || share is >= 0.5f and <= 1f))
            {
                settings = settings with { RenderScale = share };
            }
            else
            {
                warn($"{FileName}: 'renderScale' must be 0 (chosen by the frame time) or a share from 0.5 to 1");
            }
        }
        return settings;
    }

    /// <summary>
    /// Writes one key into the file in <paramref name="dataDirectory"/>, keeping the others (a file
    /// that is not an object of settings is left alone and false answered). Comments in the file do not
    /// survive the write.
    /// </summary>
    public static bool Remember(string dataDirectory, string key, System.Text.Json.Nodes.JsonNode? value)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            System.Text.Json.Nodes.JsonObject root;
            if (File.Exists(path))
            {
                var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
                if (System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path), documentOptions: options) is not System.Text.Json.Nodes.JsonObject read)
                {
                    return false;
                }
                root = read;
            }
            else
            {
                root = new System.Text.Json.Nodes.JsonObject();
            }
            root[key] = value;
            Directory.CreateDirectory(dataDirectory);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool? Flag(JsonElement root, string name, Action<string> warn)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return null;
        }
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }
        warn($"{FileName}: '{name}' must be true or false");
        return null;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}
