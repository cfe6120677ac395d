using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Wobble.Bench.WindowAlone;

/// <summary>A game frame traced as library calls, read back and replayed call for call.</summary>
public sealed class TracedFrame
{
    private readonly Dictionary<string, string> _sources = new();
    private readonly Dictionary<string, (float[] Vertices, float[] Normals, ushort[] Indices)> _meshData = new();
    private readonly Dictionary<string, Mesh> _meshes = new();
    private readonly Dictionary<string, Material> _materials = new();
    private readonly List<Op> _ops = new();
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private int _instanceCount;

    // Floats a copy of the game's instanced lit draw.
    private const int CopyFloats = 52;
    private float[] _copyData = [];
    private int _copyCount;
    private uint _copyBuffer;
    private Camera3D _camera;
    private float _near = 0.01f, _far = 1000f;

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>Mesh draws replayed per frame.</summary>
    public int Draws { get; private set; }

    private sealed record Op(string Kind, string Program, string Name, float[] Values, string Text)
    {
        public int Location { get; set; } = -1;

        // Resolved once at load, so the replay loop does no look-ups.
        public Code Code { get; set; }

        public Material Material { get; set; }

        public Mesh Mesh { get; set; }

        public Matrix4x4 Matrix { get; set; }
    }

    private enum Code
    {
        None, Sky, Begin3d, End3d, Int, Float, Vec2, Vec3, Vec4, Mat4, Draw, Instance, Copy, DepthMask, BlendMin, UiRect, UiText,
    }

    public static TracedFrame Read(string path)
    {
        var frame = new TracedFrame();
        var lines = File.ReadAllLines(path);
        for (var i = 0; i < lines.Length; i++)
        {
            var p = lines[i].Split(' ');
            switch (p[0])
            {
                case "window":
                    frame.Width = (int)Float(p[1]);
                    frame.Height = (int)Float(p[2]);
                    break;
                case "shader":
                    {
                        var count = int.Parse(p[2], CultureInfo.InvariantCulture);
                        frame._sources[p[1]] = string.Join('\n', lines, i + 1, count) + "\n";
                        i += count;
                        break;
                    }
                case "mesh":
                    {
                        var v = Floats(lines[i + 1].Split(' '), 1);
                        var n = Floats(lines[i + 2].Split(' '), 1);
                        var idx = lines[i + 3].Split(' ').Skip(1).Select(s => ushort.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                        frame._meshData[p[1]] = (v, n, idx);
                        i += 3;
                        break;
                    }
                case "camera":
                    {
                        var c = Floats(p, 1);
                        frame._camera = new Camera3D(new Vector3(c[0], c[1], c[2]), new Vector3(c[3], c[4], c[5]), new Vector3(c[6], c[7], c[8]),
                            c[9], CameraProjection.Perspective);
                        frame._near = c[10];
                        frame._far = c[11];
                        break;
                    }
                case "int" or "float" or "vec2" or "vec3" or "vec4" or "mat4":
                    frame._ops.Add(new Op(p[0], p[1], p[2], Floats(p, 3), ""));
                    break;
                case "draw" or "instance" or "copy":
                    frame._ops.Add(new Op(p[0], p[1], p[2], Floats(p, 3), ""));
                    break;
                case "uitext":
                    frame._ops.Add(new Op(p[0], "", "", Floats(p[..8], 1), string.Join(' ', p[8..])));
                    break;
                default:
                    frame._ops.Add(new Op(p[0], "", "", Floats(p, 1), ""));
                    break;
            }
        }
        return frame;
    }

    public unsafe void Load()
    {
        foreach (var (name, (vertices, normals, indices)) in _meshData)
        {
            var mesh = new Mesh(vertices.Length / 3, indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            vertices.AsSpan().CopyTo(new Span<float>(mesh.Vertices, vertices.Length));
            normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, normals.Length));
            new Span<float>(mesh.TexCoords, mesh.VertexCount * 2).Clear();
            indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
            Raylib.UploadMesh(ref mesh, false);
            _meshes[name] = mesh;
        }
        foreach (var program in (string[])["lit", "inst", "fog", "litc"])
        {
            if (!_sources.TryGetValue(program + "-vs", out var vs) || !_sources.TryGetValue(program + "-fs", out var fs))
            {
                continue;
            }
            var shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (program != "lit")
            {
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            _materials[program] = material;
        }
        foreach (var op in _ops)
        {
            op.Code = op.Kind switch
            {
                "sky" => Code.Sky,
                "begin3d" => Code.Begin3d,
                "end3d" => Code.End3d,
                "int" => Code.Int,
                "float" => Code.Float,
                "vec2" => Code.Vec2,
                "vec3" => Code.Vec3,
                "vec4" => Code.Vec4,
                "mat4" => Code.Mat4,
                "draw" => Code.Draw,
                "instance" => Code.Instance,
                "copy" => Code.Copy,
                "depthmask" => Code.DepthMask,
                "blendmin" => Code.BlendMin,
                "uirect" => Code.UiRect,
                "uitext" => Code.UiText,
                _ => Code.None,
            };
            if (op.Program.Length > 0 && _materials.TryGetValue(op.Program, out var m))
            {
                op.Material = m;
                if (op.Code is Code.Draw or Code.Instance or Code.Copy)
                {
                    op.Mesh = _meshes[op.Name];
                }
                else
                {
                    op.Location = Raylib.GetShaderLocation(m.Shader, op.Name);
                }
            }
            if (op.Code is Code.Draw or Code.Instance or Code.Mat4)
            {
                op.Matrix = ToMatrix(op.Values);
            }
        }
        var copies = _ops.Count(op => op.Code == Code.Copy);
        if (copies > 0)
        {
            _copyData = new float[copies * CopyFloats];
            _copyBuffer = Rlgl.LoadVertexBuffer(null, _copyData.Length * sizeof(float), true);
        }
    }

    public void Draw()
    {
        Raylib.ClearBackground(Color.SkyBlue);
        var draws = 0;
        foreach (var op in _ops)
        {
            var v = op.Values;
            switch (op.Code)
            {
                case Code.Sky:
                    Raylib.DrawRectangleGradientV(0, 0, Width, Height, ToColor(v, 0), ToColor(v, 4));
                    break;
                case Code.Begin3d:
                    Rlgl.SetClipPlanes(_near, _far);
                    Raylib.BeginMode3D(_camera);
                    break;
                case Code.End3d:
                    Raylib.EndMode3D();
                    break;
                case Code.Int:
                    Raylib.SetShaderValue(op.Material.Shader, op.Location, (int)v[0], ShaderUniformDataType.Int);
                    break;
                case Code.Float:
                    Raylib.SetShaderValue(op.Material.Shader, op.Location, v[0], ShaderUniformDataType.Float);
                    break;
                case Code.Vec2:
                    Raylib.SetShaderValue(op.Material.Shader, op.Location, new Vector2(v[0], v[1]), ShaderUniformDataType.Vec2);
                    break;
                case Code.Vec3:
                    Raylib.SetShaderValue(op.Material.Shader, op.Location, new Vector3(v[0], v[1], v[2]), ShaderUniformDataType.Vec3);
                    break;
                case Code.Vec4:
                    Raylib.SetShaderValue(op.Material.Shader, op.Location, new Vector4(v[0], v[1], v[2], v[3]), ShaderUniformDataType.Vec4);
                    break;
                case Code.Mat4:
                    Raylib.SetShaderValueMatrix(op.Material.Shader, op.Location, op.Matrix);
                    break;
                case Code.Draw:
                    Raylib.DrawMesh(op.Mesh, op.Material, op.Matrix);
                    draws++;
                    break;
                case Code.Instance:
                    if (_instanceCount == _instances.Length)
                    {
                        Array.Resize(ref _instances, _instances.Length * 2);
                    }
                    _instances[_instanceCount++] = op.Matrix;
                    if (v[0] == 1f)
                    {
                        Raylib.DrawMeshInstanced(op.Mesh, op.Material, _instances, _instanceCount);
                        _instanceCount = 0;
                        draws++;
                    }
                    break;
                case Code.Copy:
                    v.AsSpan(1, CopyFloats).CopyTo(_copyData.AsSpan(_copyCount++ * CopyFloats));
                    if (v[0] == 1f)
                    {
                        DrawCopies(op.Mesh, op.Material.Shader);
                        draws++;
                    }
                    break;
                case Code.DepthMask:
                    if (v[0] == 0f)
                    {
                        Rlgl.DisableDepthMask();
                    }
                    else
                    {
                        Rlgl.EnableDepthMask();
                    }
                    break;
                case Code.BlendMin:
                    if (v[0] == 1f)
                    {
                        // One, one, minimum: overlapping shadows do not darken twice.
                        Rlgl.SetBlendFactors(1, 1, 0x8007);
                        Raylib.BeginBlendMode(BlendMode.Custom);
                    }
                    else
                    {
                        Raylib.EndBlendMode();
                    }
                    break;
                case Code.UiRect:
                    {
                        var rect = new Rectangle(v[0], v[1], v[2], v[3]);
                        var color = ToColor(v, 4);
                        if (v[8] > 0.5f && MathF.Min(v[2], v[3]) > 0f)
                        {
                            Raylib.DrawRectangleRounded(rect, Math.Clamp(v[8] / (MathF.Min(v[2], v[3]) / 2), 0, 1), 0, color);
                        }
                        else
                        {
                            Raylib.DrawRectangleRec(rect, color);
                        }
                        break;
                    }
                case Code.UiText:
                    Raylib.DrawText(op.Text, (int)v[0], (int)v[1], Math.Max(1, (int)v[2]), ToColor(v, 3));
                    break;
            }
        }
        Draws = draws;
    }

    /// <summary>The copies gathered so far in one instanced draw, each copy's 13 vectors at slots 3 to 15, as the game draws them.</summary>
    private unsafe void DrawCopies(Mesh mesh, Shader shader)
    {
        const int Stride = CopyFloats * sizeof(float);
        fixed (float* data = _copyData)
        {
            Rlgl.UpdateVertexBuffer(_copyBuffer, data, _copyCount * Stride, 0);
        }
        Rlgl.EnableShader(shader.Id);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_copyBuffer);
        for (uint slot = 3; slot < 16; slot++)
        {
            Rlgl.SetVertexAttribute(slot, 4, 0x1406, false, Stride, (int)(slot - 3) * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, _copyCount);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _copyCount = 0;
    }

    public void Unload()
    {
        if (_copyBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_copyBuffer);
        }
        foreach (var mesh in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }
        foreach (var material in _materials.Values)
        {
            Raylib.UnloadMaterial(material);
        }
    }

    private static Matrix4x4 ToMatrix(float[] v) => new(v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15], v[16]);

    private static Color ToColor(float[] v, int at) =>
        new((byte)Math.Clamp(v[at] * 255f, 0, 255), (byte)Math.Clamp(v[at + 1] * 255f, 0, 255), (byte)Math.Clamp(v[at + 2] * 255f, 0, 255),
            (byte)Math.Clamp(v[at + 3] * 255f, 0, 255));

    private static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static float[] Floats(string[] parts, int from)
    {
        var values = new float[Math.Max(0, parts.Length - from)];
        for (var i = from; i < parts.Length; i++)
        {
            values[i - from] = Float(parts[i]);
        }
        return values;
    }
}
