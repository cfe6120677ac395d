using System.Collections.Concurrent;
using Wobble.Engine.Content;

namespace Wobble.Engine.Audio;

/// <summary>
/// Synthesised clips by name. Each clip is made on first use and kept for the life of the library
/// (clips never change, so every runtime can share one library).
/// </summary>
public sealed class SynthLibrary
{
    private readonly (string Name, Func<SoundClip> Make, int Samples)[] _makers;
    private readonly ConcurrentDictionary<string, Lazy<SoundClip>> _cache = new();
    private readonly ConcurrentDictionary<string, SoundClip> _files = new();

    /// <param name="makers">
    /// Each clip's name, its maker and the samples it makes (so a clip's length is known without making it).
    /// </param>
    public SynthLibrary(IEnumerable<(string Name, Func<SoundClip> Make, int Samples)> makers)
    {
        _makers = makers.ToArray();
        Names = Array.ConvertAll(_makers, m => m.Name);
    }

    /// <summary>Every name the library answers, in the order given.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The named clip; an unknown name throws <see cref="ArgumentException"/>.</summary>
    public SoundClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new ArgumentException($"the sound library has no sound named '{name}'", nameof(name));

    /// <summary>
    /// The named clip made on a worker thread (a clip can take up to a second to make), or null for a
    /// name the library does not have. Asking twice, or with <see cref="Get"/>, makes it once.
    /// </summary>
    public Task<SoundClip>? GetInBackground(string name)
    {
        foreach (var (known, make, _) in _makers)
        {
            if (known == name)
            {
                var lazy = _cache.GetOrAdd(name, _ => new Lazy<SoundClip>(make));
                return lazy.IsValueCreated ? Task.FromResult(lazy.Value) : Task.Run(() => lazy.Value);
            }
        }
        return null;
    }

    public bool TryGet(string name, out SoundClip clip)
    {
        foreach (var (known, make, samples) in _makers)
        {
            if (known == name)
            {
                // Looked up first: making the factory for a name already there would allocate at every play.
                if (!_cache.TryGetValue(name, out var made))
                {
                    made = _cache.GetOrAdd(name, new Lazy<SoundClip>(() => SoundClip.Deferred(name, make, samples, SynthBuffer.Rate)));
                }
                clip = made.Value;
                return true;
            }
        }
        clip = null!;
        return false;
    }

    /// <summary>
    /// The clip a level or template names: a library name, or else the path of a packaged WAV asset such
    /// as "sounds/door.wav" (read once per library). Null when neither exists; a damaged file throws
    /// <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public SoundClip? Resolve(AssetStore assets, string nameOrPath)
    {
        if (TryGet(nameOrPath, out var clip))
        {
            return clip;
        }
        var full = assets.Resolve(nameOrPath);
        if (full is null)
        {
            return null;
        }
        if (_files.TryGetValue(full, out var known))
        {
            return known;
        }
        var loaded = SoundClip.Load(assets, nameOrPath);
        return loaded is null ? null : _files.GetOrAdd(full, loaded);
    }

    /// <summary>Writes every clip as "name.wav" (16-bit mono) into <paramref name="folder"/>, made if needed; answers the paths written.</summary>
    public List<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var name in Names)
        {
            var path = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(path, Get(name).ToWav());
            written.Add(path);
        }
        return written;
    }
}
