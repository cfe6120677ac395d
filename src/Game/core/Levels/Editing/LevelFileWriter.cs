using System.Globalization;
using System.Numerics;
using System.Text;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Core.Levels.Editing;

/// <summary>
/// Writes a level as text in the level file format, one entry a line as the shipped files have it,
/// so that <see cref="LevelFileReader"/> reads it back to the same entries. Numbers are written in
/// their shortest form that reads back to the same float.
/// </summary>
public static class LevelFileWriter
{
    private const string Indent = "  ";

    /// <summary>
    /// The level as file text. <paramref name="header"/>, the comment block the file opened with
    /// (<see cref="HeaderOf"/>), opens the object again, so a designer's notes survive a save.
    /// </summary>
    public static string Write(LevelData level, string? header = null)
    {
        var s = new StringBuilder();
        s.Append("{\n");
        foreach (var line in CommentLines(header))
        {
            s.Append(Indent).Append(line).Append('\n');
        }
        s.Append(Indent).Append("\"ambientCount\": ").Append(level.AmbientCount.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        if (level.Par is { } par)
        {
            s.Append(Indent).Append("\"par\": [").Append(Num(par.Gold)).Append(", ").Append(Num(par.Silver)).Append(", ").Append(Num(par.Bronze)).Append("],\n");
        }
        s.Append(Indent).Append("\"spawn\": ").Append(Vec(level.Spawn)).Append(",\n");
        List(s, "platforms", level.Platforms, Platform);
        List(s, "hazards", level.Hazards, Hazard);
        List(s, "checkpoints", level.Checkpoints, c => $"{{\"position\": {Vec(c)}}}");
        s.Append(Indent).Append("\"finish\": {\"position\": ").Append(Vec(level.Finish)).Append("},\n");
        List(s, "decoration", level.Decoration, d => Decoration(d, inGrid: false), last: level.Grids.Count == 0);
        if (level.Grids.Count > 0)
        {
            Grids(s, level.Grids);
        }
        s.Append("}\n");
        return s.ToString();
    }

    /// <summary>
    /// The comment block a level file opens with (before or just inside its opening brace), one
    /// line a comment as written; null when the file opens with none.
    /// </summary>
    public static string? HeaderOf(string? text)
    {
        if (text is null)
        {
            return null;
        }
        var lines = new List<string>();
        var inBlock = false;
        var braceSeen = false;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = raw.Trim();
            if (inBlock)
            {
                var end = line.IndexOf("*/", StringComparison.Ordinal);
                var body = (end >= 0 ? line[..end] : line).Trim().TrimStart('*').Trim();
                if (body.Length > 0)
                {
                    lines.Add("// " + body);
                }
                if (end >= 0)
                {
                    inBlock = false;
                    if (line[(end + 2)..].Trim().Length > 0)
                    {
                        break;
                    }
                }
                continue;
            }
            if (!braceSeen && line.StartsWith('{'))
            {
                braceSeen = true;
                line = line[1..].Trim();
                if (line.Length == 0)
                {
                    continue;
                }
            }
            if (line.Length == 0)
            {
                if (lines.Count > 0)
                {
                    // A blank line ends the opening block; what comes after belongs to the entries.
                    break;
                }
                continue;
            }
            if (line.StartsWith("//", StringComparison.Ordinal))
            {
                lines.Add(line);
                continue;
            }
            if (line.StartsWith("/*", StringComparison.Ordinal))
            {
                inBlock = true;
                var rest = line[2..];
                var end = rest.IndexOf("*/", StringComparison.Ordinal);
                var body = (end >= 0 ? rest[..end] : rest).Trim();
                if (body.Length > 0)
                {
                    lines.Add("// " + body);
                }
                if (end >= 0)
                {
                    inBlock = false;
                }
                continue;
            }
            break;
        }
        return lines.Count == 0 ? null : string.Join('\n', lines);
    }

    /// <summary>The header as comment lines: a line that is not a comment already becomes one, so no header can break the file.</summary>
    private static IEnumerable<string> CommentLines(string? header)
    {
        if (string.IsNullOrWhiteSpace(header))
        {
            yield break;
        }
        foreach (var raw in header.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            yield return line.StartsWith("//", StringComparison.Ordinal) ? line : "// " + line;
        }
    }

    private static void List<T>(StringBuilder s, string name, IReadOnlyList<T> items, Func<T, string> entry, bool last = false)
    {
        s.Append(Indent).Append('"').Append(name).Append("\": [");
        if (items.Count == 0)
        {
            s.Append(']');
        }
        else
        {
            s.Append('\n');
            for (var i = 0; i < items.Count; i++)
            {
                s.Append(Indent).Append(Indent).Append(entry(items[i])).Append(i < items.Count - 1 ? ",\n" : "\n");
            }
            s.Append(Indent).Append(']');
        }
        s.Append(last ? "\n" : ",\n");
    }

    private static string Platform(PlatformData p)
    {
        var type = p.Kind switch
        {
            PlatformKind.Lava => "lava",
            PlatformKind.Crumbling => "crumbling",
            _ => "plain",
        };
        var text = $"{{\"type\": \"{type}\", \"position\": {Vec(p.Position)}, \"size\": {Vec(p.Size)}";
        if (p.Move is { } m)
        {
            text += $", \"move\": {{\"kind\": \"{m.Kind}\", \"deltaA\": {Vec(m.DeltaA)}, \"deltaB\": {Vec(m.DeltaB)}, \"speed\": {Num(m.Speed)}, " +
                $"\"loop\": \"{m.Loop}\", \"ease\": \"{m.Ease}\", \"delay\": {Num(m.Delay)}}}";
        }
        return text + "}";
    }

    private static string Hazard(HazardData h)
    {
        var text = $"{{\"type\": \"{LevelNames.Of(h.Type)}\"";
        if (h.Type == HazardType.Hammer)
        {
            text += $", \"mode\": \"{LevelNames.Of(h.Mode)}\"";
        }
        text += $", \"position\": {Vec(h.Position)}";
        if (h.Yaw != 0)
        {
            text += $", \"yaw\": {Num(h.Yaw)}";
        }
        text += $", \"period\": {Num(h.Period)}, \"phase\": {Num(h.Phase)}";
        text += h.Type == HazardType.Hammer
            ? $", \"amplitude\": {Num(h.Amplitude)}, \"length\": {Num(h.Length)}"
            : $", \"height\": {Num(h.Height)}";
        return text + "}";
    }

    private static string Decoration(DecorationData d, bool inGrid)
    {
        var text = $"{{\"shape\": \"{Escape(d.Shape)}\"";
        if (!inGrid)
        {
            text += $", \"position\": {Vec(d.Position)}";
        }
        text += $", \"size\": {Vec(d.Size)}, \"color\": \"{Hex(d.Color)}\"";
        if (d.Rotate)
        {
            text += ", \"rotate\": true";
        }
        return text + "}";
    }

    private static void Grids(StringBuilder s, IReadOnlyList<GridData> grids)
    {
        s.Append(Indent).Append("\"grids\": [\n");
        for (var i = 0; i < grids.Count; i++)
        {
            var g = grids[i];
            var pad = Indent + Indent;
            s.Append(pad).Append($"{{\"position\": {Vec(g.Position)}, \"spacing\": [{Num(g.Spacing.X)}, {Num(g.Spacing.Y)}], \"constraint\": \"{g.Constraint}\", ");
            s.Append($"\"constraintCount\": {g.ConstraintCount.ToString(CultureInfo.InvariantCulture)}, \"adjustLocalScale\": {(g.AdjustLocalScale ? "true" : "false")}, ");
            s.Append($"\"localScale\": {Vec(g.LocalScale)}, \"items\": [");
            if (g.Items.Count == 0)
            {
                s.Append("]}");
            }
            else
            {
                s.Append('\n');
                for (var j = 0; j < g.Items.Count; j++)
                {
                    s.Append(pad).Append(Indent).Append(Decoration(g.Items[j], inGrid: true)).Append(j < g.Items.Count - 1 ? ",\n" : "\n");
                }
                s.Append(pad).Append("]}");
            }
            s.Append(i < grids.Count - 1 ? ",\n" : "\n");
        }
        s.Append(Indent).Append("]\n");
    }

    private static string Vec(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";

    /// <summary>
    /// The shortest text that reads back to <paramref name="value"/>. The reader takes numbers as
    /// doubles and then rounds them to floats, so the text is tried that way too.
    /// </summary>
    public static string Num(float value)
    {
        if (value == 0)
        {
            return "0";
        }
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if ((float)double.Parse(text, CultureInfo.InvariantCulture) != value)
        {
            text = value.ToString("G9", CultureInfo.InvariantCulture);
        }
        return text;
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" for a colour that is not opaque; the reader takes both.</summary>
    public static string Hex(Color c)
    {
        static int B(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        var text = $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}";
        return B(c.A) == 255 ? text : text + $"{B(c.A):X2}";
    }

    private static string Escape(string text)
    {
        var s = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            s.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                < ' ' => $"\\u{(int)c:X4}",
                _ => c.ToString(),
            });
        }
        return s.ToString();
    }
}
