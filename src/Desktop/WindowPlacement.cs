using System.Text.Json;
using Wobble.Engine.Storage;

namespace Wobble.Desktop;

/// <summary>The window's size, position and fullscreen switch, kept between runs in the data folder.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The placement stored in <paramref name="dataDirectory"/>, or null when there is none or it makes no sense.</summary>
    public static WindowPlacement? Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            return placement is { Width: >= 200 and <= 16384, Height: >= 200 and <= 16384 } ? placement : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    public void Save(string dataDirectory)
    {
        try
        {
            AtomicFile.WriteAllText(Path.Combine(dataDirectory, FileName), JsonSerializer.Serialize(this));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"wobble-walk: could not keep the window's placement: {ex.Message}");
        }
    }
}
