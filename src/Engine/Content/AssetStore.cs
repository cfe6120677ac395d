using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Wobble.Engine.Content;

/// <summary>
/// Files packaged in the assets folder beside the executable, read by a relative path such as
/// "levels/WK_level_01.json". A missing file answers null and the caller decides.
/// </summary>
public sealed class AssetStore
{
    public AssetStore(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>
    /// The full path of an asset, or null when <paramref name="relativePath"/> leaves the assets folder
    /// (absolute paths and "..").
    /// </summary>
    public string? Resolve(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath))
        {
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string relativePath) => Resolve(relativePath) is { } full && File.Exists(full);

    public string? LoadText(string relativePath)
    {
        var full = Resolve(relativePath);
        return full is not null && File.Exists(full) ? File.ReadAllText(full) : null;
    }

    public byte[]? LoadBytes(string relativePath)
    {
        var full = Resolve(relativePath);
        return full is not null && File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    /// <summary>
    /// A JSON data asset read into <typeparamref name="T"/> by a reader made at build time; null when
    /// missing. Malformed JSON throws. Data assets allow comments and trailing commas: give the reader's
    /// context <c>ReadCommentHandling = Skip</c> and <c>AllowTrailingCommas = true</c>.
    /// </summary>
    public T? LoadData<T>(string relativePath, JsonTypeInfo<T> reader) where T : class
    {
        var text = LoadText(relativePath);
        return text is null ? null : JsonSerializer.Deserialize(text, reader);
    }

    /// <summary>Relative paths of the files in an assets subfolder matching a pattern, sorted ordinally.</summary>
    public List<string> List(string folder, string pattern)
    {
        var full = Resolve(folder);
        var result = new List<string>();
        if (full is null || !Directory.Exists(full))
        {
            return result;
        }
        foreach (var file in Directory.GetFiles(full, pattern))
        {
            result.Add(Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/'));
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }
}
