using System.Text.Json;

namespace Wobble.Desktop;

/// <summary>
/// The player's own settings file, "settings.json" in the data folder, read once at start. Every key
/// is optional; a file that cannot be read is reported and the defaults are used.
/// </summary>
public sealed record DesktopSettings
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>"contentServer": the content server's base address; null serves the packaged content from inside the game.</summary>
    public string? ContentServer { get; init; }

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
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            warn($"{FileName} could not be read ({ex.Message}); the defaults are used");
            return new DesktopSettings();
        }
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}
