using System.Text.Json;
using Wobble.Engine.Audio;
using Wobble.Engine.Content;
using Wobble.Engine.Logging;

namespace Wobble.Game.Audio;

/// <summary>
/// The playlist asset "MusicConfig.json": the tracks in playing order, each a sound library name or a
/// packaged WAV path with its volume, and how many times each is played in a row.
/// </summary>
public sealed class MusicConfig
{
    public const string ASSET = "MusicConfig.json";

    public MusicClip[] musicTracks = [];
    public int countLoop;

    /// <summary>
    /// The packaged playlist; null when there is none. A file that cannot be used is reported and gives
    /// null; a track whose sound cannot be found is reported and left out. With <paramref name="makeSamples"/>
    /// false (no sound output: the device only needs each track's length) library tracks are not made.
    /// </summary>
    public static MusicConfig? Load(AssetStore assets, bool makeSamples = true)
    {
        var text = assets.LoadText(ASSET);
        return text is null ? null : Parse(assets, text, makeSamples);
    }

    public static MusicConfig? Parse(AssetStore assets, string text, bool makeSamples = true)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            var config = new MusicConfig();
            if (root.TryGetProperty("countLoop", out var count) && count.TryGetInt32(out var loops))
            {
                config.countLoop = loops;
            }
            var tracks = new List<MusicClip>();
            if (root.TryGetProperty("musicTracks", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var entry in list.EnumerateArray())
                {
                    var name = entry.TryGetProperty("musicClip", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                    var volume = entry.TryGetProperty("musicVolume", out var v) && v.TryGetSingle(out var f) ? Math.Clamp(f, 0f, 1f) : 1f;
                    // Library tracks are made later, one at a time off the main thread, when the playlist
                    // comes near them: a made track holds megabytes, and starting the music never stalls a frame.
                    // Without a sound output only a track's length counts, known without making it.
                    var library = !string.IsNullOrEmpty(name) && SoundLibrary.Names.Contains(name);
                    var clip = !string.IsNullOrEmpty(name) && (!library || !makeSamples) ? SoundLibrary.Resolve(assets, name) : null;
                    if (!library && clip is null)
                    {
                        Log.Error($"{ASSET}: musicTracks[{i}]: no sound named '{name}'; the track is left out");
                    }
                    else
                    {
                        tracks.Add(new MusicClip(clip, volume) { libraryName = library ? name : null });
                    }
                    i++;
                }
            }
            if (tracks.Count == 0)
            {
                Log.Error($"{ASSET}: 'musicTracks' holds no track that can be played; no music");
                return null;
            }
            config.musicTracks = tracks.ToArray();
            return config;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException)
        {
            Log.Error($"{ASSET} cannot be read: {ex.Message}; no music");
            return null;
        }
    }
}
