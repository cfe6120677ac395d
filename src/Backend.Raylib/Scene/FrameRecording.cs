using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Wobble.Backend.Scene;

/// <summary>
/// One frame of the scene renderer written down as the library calls it made: the shader's source,
/// the meshes' vertices, every uniform set, state switch and mesh draw, in order, and the interface's
/// rectangles and texts. The benchmark's reference loop replays it with the drawing library alone.
/// Text, one call a line, invariant numbers. Frames follow one another after a "frame" line; a shader
/// or mesh is written once, in the first frame that used it, except a mesh refilled every frame.
/// </summary>
public sealed class FrameRecording
{
    private readonly StringBuilder _text = new();
    private readonly HashSet<string> _meshes = new();
    private readonly HashSet<string> _shaders = new();

    /// <summary>True once a whole frame is in.</summary>
    public bool Complete { get; internal set; }

    /// <summary>Starts the next frame: the scene renderer writes it when it next draws.</summary>
    public void NextFrame()
    {
        _text.Append("frame\n");
        Complete = false;
    }

    /// <summary>The recording so far.</summary>
    public override string ToString() => _text.ToString();

    /// <summary>
    /// Adds the interface of <paramref name="list"/> as plain rectangles and texts in window pixels
    /// (pictures become rectangles of their tint, glyphs the library's own font).
    /// </summary>
    public void AddInterface(Engine.Drawing.DrawList list, int windowWidth)
    {
        var scale = list.UiLayoutSize.X > 0 ? windowWidth / list.UiLayoutSize.X : 1f;
        foreach (var c in list.UiCommands)
        {
            var r = c.Rect;
            var color = c.Color;
            if (c.Text is { Length: > 0 } text)
            {
                Text("uitext", text, r.X * scale, r.Y * scale, c.FontSize * scale, color.R, color.G, color.B, color.A);
            }
            else
            {
                Line("uirect", r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale, color.R, color.G, color.B, color.A,
                    c.CornerRadius * scale);
            }
        }
        foreach (var label in list.GuiLabels)
        {
            var color = label.Color;
            Text("uitext", label.Text, label.Rect.X, label.Rect.Y, label.FontSize, color.R, color.G, color.B, color.A);
        }
    }

    internal void Line(string kind, params ReadOnlySpan<float> values)
    {
        _text.Append(kind);
        foreach (var value in values)
        {
            _text.Append(' ').Append(value.ToString("R", CultureInfo.InvariantCulture));
        }
        _text.Append('\n');
    }

    internal void Text(string kind, string text, params ReadOnlySpan<float> values)
    {
        Line(kind, values);
        _text.Length--;
        _text.Append(' ').Append(text.Replace('\n', ' ')).Append('\n');
    }

    internal void Matrix(string kind, float index, in Matrix4x4 m) =>
        Line(kind, index, m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    internal void Shader(string name, string source)
    {
        if (!_shaders.Add(name))
        {
            return;
        }
        _text.Append("shader ").Append(name).Append(' ').Append(source.Split('\n').Length).Append('\n');
        _text.Append(source.TrimEnd('\n')).Append('\n');
    }

    /// <summary>
    /// Writes a mesh once, under its name: its vertices, the normals and texture coordinates only when
    /// the mesh carries them (the replay uploads no more than the game does), and its triangles.
    /// <paramref name="refilled"/> marks a mesh whose buffers the game writes again every frame.
    /// </summary>
    internal unsafe void Mesh(string name, in Mesh mesh, bool refilled = false)
    {
        if (!_meshes.Add(name) && !refilled)
        {
            return;
        }
        _text.Append("mesh ").Append(name).Append(' ').Append(mesh.VertexCount).Append(' ').Append(mesh.TriangleCount)
            .Append(refilled ? " refilled" : "").Append('\n');
        Floats("v", mesh.Vertices, mesh.VertexCount * 3);
        if (mesh.Normals is not null)
        {
            Floats("n", mesh.Normals, mesh.VertexCount * 3);
        }
        if (mesh.TexCoords is not null)
        {
            Floats("t", mesh.TexCoords, mesh.VertexCount * 2);
        }
        _text.Append('i');
        var count = mesh.TriangleCount * 3;
        for (var i = 0; i < count; i++)
        {
            _text.Append(' ').Append(mesh.Indices is null ? i : mesh.Indices[i]);
        }
        _text.Append('\n');
    }

    private unsafe void Floats(string kind, float* values, int count)
    {
        _text.Append(kind);
        for (var i = 0; i < count; i++)
        {
            _text.Append(' ').Append((values is null ? 0f : values[i]).ToString("R", CultureInfo.InvariantCulture));
        }
        _text.Append('\n');
    }
}
