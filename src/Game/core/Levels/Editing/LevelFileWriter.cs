using System.Globalization;
using System.Numerics;
using System.Text;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Core.Levels.Editing;

/// <summary>
/// Writes a level in the file format <see cref="LevelFileReader"/> reads back to equal entries: one
/// entry a line, numbers in their shortest form that reads back to the same float, defaults left out.
/// </summary>
public static class LevelFileWriter
{
    public static string Write(LevelData level, string? header = null)
    {
        var s = new StringBuilder();
        s.Append("{\n");
        if (header is { Length: > 0 })
        {
            foreach (var line in header.TrimEnd('\n', '\r').Split('\n'))
            {
                s.Append("  ").Append(line.Trim()).Append('\n');
            }
        }
        s.Append("  \"ambientCount\": ").Append(level.AmbientCount.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        if (level.Par is { } par)
        {
            s.Append("  \"par\": [").Append(N(par.Gold)).Append(", ").Append(N(par.Silver)).Append(", ").Append(N(par.Bronze)).Append("],\n");
        }
        s.Append("  \"spawn\": ").Append(V(level.Spawn)).Append(",\n");
        List(s, "platforms", level.Platforms, Platform);
        List(s, "hazards", level.Hazards, Hazard);
        List(s, "checkpoints", level.Checkpoints, p => $"{{\"position\": {V(p)}}}");
        s.Append("  \"finish\": {\"position\": ").Append(V(level.Finish)).Append("},\n");
        List(s, "decoration", level.Decoration, d => Decoration(d, inGrid: false));
        List(s, "grids", level.Grids, Grid, last: true);
        s.Append("}\n");
        return s.ToString();
    }

    /// <summary>The comment lines a level file opens with, before its first field; null when there are none.</summary>
    public static string? HeaderOf(string text)
    {
        var start = text.IndexOf('{');
        if (start < 0)
        {
            return null;
        }
        var lines = new List<string>();
        foreach (var raw in text[(start + 1)..].Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            if (!line.StartsWith("//", StringComparison.Ordinal))
            {
                break;
            }
            lines.Add(line);
        }
        return lines.Count == 0 ? null : string.Join('\n', lines);
    }

    private static void List<T>(StringBuilder s, string name, IReadOnlyList<T> items, Func<T, string> write, bool last = false)
    {
        s.Append("  \"").Append(name).Append("\": [");
        for (var i = 0; i < items.Count; i++)
        {
            s.Append(i == 0 ? "\n    " : ",\n    ").Append(write(items[i]));
        }
        s.Append(items.Count == 0 ? "]" : "\n  ]").Append(last ? "\n" : ",\n");
    }

    private static string Platform(PlatformData p)
    {
        var type = p.Kind switch { PlatformKind.Lava => "lava", PlatformKind.Crumbling => "crumbling", _ => "plain" };
        var s = new StringBuilder($"{{\"type\": \"{type}\", \"position\": {V(p.Position)}, \"size\": {V(p.Size)}");
        if (p.Move is { } m)
        {
            s.Append(", \"move\": {\"kind\": \"").Append(m.Kind).Append('"');
            s.Append(", \"deltaA\": ").Append(V(m.DeltaA)).Append(", \"deltaB\": ").Append(V(m.DeltaB));
            s.Append(", \"speed\": ").Append(N(m.Speed)).Append(", \"loop\": \"").Append(m.Loop).Append("\", \"ease\": \"").Append(m.Ease).Append('"');
            if (m.Delay != 0)
            {
                s.Append(", \"delay\": ").Append(N(m.Delay));
            }
            s.Append('}');
        }
        return s.Append('}').ToString();
    }

    private static string Hazard(HazardData h)
    {
        var s = new StringBuilder($"{{\"type\": \"{LevelNames.Of(h.Type)}\", \"position\": {V(h.Position)}");
        if (h.Yaw != 0)
        {
            s.Append(", \"yaw\": ").Append(N(h.Yaw));
        }
        if (h.Type == HazardType.Hammer)
        {
            s.Append(", \"mode\": \"").Append(LevelNames.Of(h.Mode)).Append('"');
        }
        s.Append(", \"period\": ").Append(N(h.Period));
        if (h.Phase != 0)
        {
            s.Append(", \"phase\": ").Append(N(h.Phase));
        }
        if (h.Type == HazardType.Hammer)
        {
            s.Append(", \"length\": ").Append(N(h.Length)).Append(", \"amplitude\": ").Append(N(h.Amplitude));
        }
        else
        {
            s.Append(", \"height\": ").Append(N(h.Height));
        }
        return s.Append('}').ToString();
    }

    private static string Decoration(DecorationData d, bool inGrid)
    {
        var s = new StringBuilder($"{{\"shape\": \"{d.Shape}\"");
        if (!inGrid)
        {
            s.Append(", \"position\": ").Append(V(d.Position));
        }
        if (d.Size != Vector3.One)
        {
            s.Append(", \"size\": ").Append(V(d.Size));
        }
        if (d.Color != Color.White)
        {
            s.Append(", \"color\": \"").Append(Hex(d.Color)).Append('"');
        }
        if (d.Rotate)
        {
            s.Append(", \"rotate\": true");
        }
        return s.Append('}').ToString();
    }

    private static string Grid(GridData g)
    {
        var s = new StringBuilder($"{{\"position\": {V(g.Position)}, \"spacing\": [{N(g.Spacing.X)}, {N(g.Spacing.Y)}]");
        s.Append(", \"constraint\": \"").Append(g.Constraint).Append("\", \"constraintCount\": ").Append(g.ConstraintCount.ToString(CultureInfo.InvariantCulture));
        s.Append(", \"adjustLocalScale\": ").Append(g.AdjustLocalScale ? "true" : "false").Append(", \"localScale\": ").Append(V(g.LocalScale));
        s.Append(", \"items\": [").Append(string.Join(", ", g.Items.Select(i => Decoration(i, inGrid: true)))).Append("]}");
        return s.ToString();
    }

    /// <summary>A colour as #RRGGBB.</summary>
    public static string Hex(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}");

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static string V(Vector3 v) => $"[{N(v.X)}, {N(v.Y)}, {N(v.Z)}]";

    /// <summary>The shortest text that reads back to the same float.</summary>
    private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
