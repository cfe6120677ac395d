using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wobble.Benchmarks;

/// <summary>
/// A copy of the packaged assets in which one shipped level (the first unless told) is laid end to end
/// <c>times</c> times along the course: the same kind of platforms, moving ones among them, hazards,
/// checkpoints and decoration, so that only the length of the level changes.
/// </summary>
public static class LongLevel
{
    /// <summary>Makes the copy under <paramref name="root"/>; answers its assets folder.</summary>
    public static string MakeAssets(string root, int times, int level = 1)
    {
        var levelFile = $"WK_level_{level:00}.json";
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        var target = Path.Combine(root, $"assets-x{times}");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        var path = Path.Combine(target, "levels", levelFile);
        File.WriteAllText(path, Stretch(File.ReadAllText(path), times));
        return target;
    }

    private static string Stretch(string json, int times)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var level = JsonNode.Parse(json, documentOptions: options)!.AsObject();
        var platforms = level["platforms"]!.AsArray();
        float near = float.MaxValue, far = float.MinValue;
        foreach (var p in platforms)
        {
            var z = p!["position"]![2]!.GetValue<float>();
            var half = p["size"]![2]!.GetValue<float>() / 2f;
            near = MathF.Min(near, z - half);
            far = MathF.Max(far, z + half);
        }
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
        return level.ToJsonString();
    }
}
