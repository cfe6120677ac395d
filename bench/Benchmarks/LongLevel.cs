using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wobble.Benchmarks;

/// <summary>
/// A copy of the packaged assets in which one shipped level (the first unless told) is laid end to end
/// <c>times</c> times along the course: the same kind of platforms, moving ones among them, hazards,
/// checkpoints and decoration, so that only the length of the level changes. Or, as a long level of
/// a player's own might be, the first levels with moving platforms laid after one another in place of
/// level 1 (<see cref="Mixed"/>).
/// </summary>
public static class LongLevel
{
    /// <summary>The <c>times</c> that asks for the mixed course of <see cref="MixedPieces"/>.</summary>
    public const int Mixed = -1;

    /// <summary>
    /// The shipped levels laid end to end for the mixed course: 320 platforms, 90 of them moving
    /// (levels 3 and 5 carry the moving ones, six and eight a level), with the decoration of each.
    /// </summary>
    public static ReadOnlySpan<int> MixedPieces => [2, 4, 3, 5, 3, 5, 3, 5, 3, 5, 3, 5, 3, 5, 3];

    /// <summary>Makes a copy of the assets whose level 1 is the mixed course; answers its assets folder.</summary>
    public static string MakeMixedAssets(string root)
    {
        var target = CopyAssets(root, "assets-mixed");
        var levels = Path.Combine(target, "levels");
        var pieces = new List<JsonObject>();
        foreach (var piece in MixedPieces)
        {
            pieces.Add(Parse(File.ReadAllText(Path.Combine(levels, $"WK_level_{piece:00}.json"))));
        }
        File.WriteAllText(Path.Combine(levels, "WK_level_01.json"), Join(pieces).ToJsonString());
        return target;
    }
    /// <summary>Makes the copy under <paramref name="root"/>; answers its assets folder.</summary>
    public static string MakeAssets(string root, int times, int level = 1)
    {
        if (times == Mixed)
        {
            return MakeMixedAssets(root);
        }
        var target = CopyAssets(root, $"assets-x{times}");
        var path = Path.Combine(target, "levels", $"WK_level_{level:00}.json");
        File.WriteAllText(path, Stretch(Parse(File.ReadAllText(path)), times).ToJsonString());
        return target;
    }

    private static JsonObject Stretch(JsonObject level, int times)
    {
        var (near, far) = Extent(level);
        // The next copy starts one short gap past the last platform.
        var length = far - near + 0.3f;
        foreach (var list in (string[])["platforms", "hazards", "checkpoints", "decoration"])
        {
            if (level[list] is not JsonArray items)
            {
                continue;
            }
            var originals = items.Select(i => i!.ToJsonString()).ToList();
            for (var copy = 1; copy < times; copy++)
            {
                foreach (var text in originals)
                {
                    var item = JsonNode.Parse(text)!;
                    var position = item["position"]!.AsArray();
                    position[2] = position[2]!.GetValue<float>() + copy * length;
                    items.Add(item);
                }
            }
        }
        if (level["finish"]?["position"] is JsonArray finish)
        {
            finish[2] = finish[2]!.GetValue<float>() + (times - 1) * length;
        }
        return level;
    }

    private static string CopyAssets(string root, string name)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        var target = Path.Combine(root, name);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        return target;
    }

    private static JsonObject Parse(string json)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        return JsonNode.Parse(json, documentOptions: options)!.AsObject();
    }

    /// <summary>
    /// The first of different levels with every later one's platforms, hazards, checkpoints and decoration moved on
    /// along the course, each starting one short gap past the last platform before it; the finish is the last one's.
    /// </summary>
    private static JsonObject Join(List<JsonObject> pieces)
    {
        var level = pieces[0];
        var (_, end) = Extent(level);
        for (var k = 1; k < pieces.Count; k++)
        {
            var piece = pieces[k];
            var (near, far) = Extent(piece);
            var shift = end + 0.3f - near;
            foreach (var list in (string[])["platforms", "hazards", "checkpoints", "decoration"])
            {
                if (piece[list] is not JsonArray items)
                {
                    continue;
                }
                if (level[list] is not JsonArray into)
                {
                    level[list] = into = new JsonArray();
                }
                foreach (var item in items.Select(i => JsonNode.Parse(i!.ToJsonString())!))
                {
                    var position = item["position"]!.AsArray();
                    position[2] = position[2]!.GetValue<float>() + shift;
                    into.Add(item);
                }
            }
            if (piece["finish"]?["position"] is JsonArray finish && level["finish"]?["position"] is JsonArray last)
            {
                last[2] = finish[2]!.GetValue<float>() + shift;
            }
            end = far + shift;
        }
        return level;
    }

    /// <summary>Where the level's platforms begin and end along the course.</summary>
    private static (float Near, float Far) Extent(JsonObject level)
    {
        float near = float.MaxValue, far = float.MinValue;
        foreach (var p in level["platforms"]!.AsArray())
        {
            var z = p!["position"]![2]!.GetValue<float>();
            var half = p["size"]![2]!.GetValue<float>() / 2f;
            near = MathF.Min(near, z - half);
            far = MathF.Max(far, z + half);
        }
        return (near, far);
    }
}
