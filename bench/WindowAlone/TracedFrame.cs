using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wobble.Bench.WindowAlone;

/// <summary>
/// Game frames traced as library calls, read back and replayed call for call, one after the other
/// round and round. Each mesh is uploaded with the attributes the game's carried and no more; a mesh the
/// game writes again every frame (the fog's) is written again every replayed frame, with the same bytes.
/// </summary>
public sealed class TracedFrame
{
    private readonly Dictionary<string, string> _sources = new();
    private readonly Dictionary<string, MeshData> _meshData = new();
    private readonly Dictionary<string, Mesh> _meshes = new();
    private readonly Dictionary<string, Material> _materials = new();
    private readonly List<Frame> _frames = new();
    private List<Op> _ops = new();
    private int _next;
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private int _instanceCount;

    // Floats a copy of the game's instanced lit draw.
    private const int CopyFloats = 52;
    private float[] _copyData = [];
    private int _copyCount;
    private uint _copyBuffer;

    private sealed class Frame
    {
        public List<Op> Ops { get; } = new();

        /// <summary>All the frame's copies, in the order they are drawn: the game uploads them at once.</summary>
        public float[] Copies { get; set; } = [];

        public Camera3D Camera { get; set; }

        public float Near { get; set; } = 0.01f;

        public float Far { get; set; } = 1000f;

        /// <summary>Whether the game drew this frame's scene into a texture and stretched it over the window.</summary>
        public bool Stretched { get; set; }
    }

    // Per frame for a refilled mesh (the fog's), keyed "frame/name"; shared by name otherwise.
    internal sealed record MeshData(float[] Vertices, float[]? Normals, float[]? TexCoords, ushort[] Indices, bool Refilled);

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>Mesh draws replayed in the last frame.</summary>
    public int Draws { get; private set; }

    /// <summary>
    /// Whether the interface's texts are drawn (in the library's own font) and its rounded rectangles
    /// rounded; false by default. The game draws its glyphs from atlases of its own font and its corners
    /// from its own shapes, which the recording does not carry: the library's text and rounded shapes
    /// cost more than the game's, so a replay that draws them is no floor under the game's frame.
    /// Without them it draws the interface's rectangles plain (a few more pixels at the corners than
    /// the game's rounded ones, far fewer than the texts it leaves out), and no texts.
    /// </summary>
    public bool DrawTexts { get; set; }

    /// <summary>Recorded frames.</summary>
    public int Frames => _frames.Count;

    private sealed record Op(string Kind, string Program, string Name, float[] Values, string Text)
    {
        public int Location { get; set; } = -1;

        // Resolved once at load, so the replay loop does no look-ups.
        public Code Code { get; set; }

        public Material Material { get; set; }

        public Mesh Mesh { get; set; }

        public Matrix4x4 Matrix { get; set; }

        /// <summary>The frame's own vertices and triangles of a mesh refilled every frame.</summary>
        public MeshData? Refill { get; set; }
    }

    private enum Code
    {
        None, Target, Blit, Sky, SkyLate, Begin3d, End3d, Int, Float, Vec2, Vec3, Vec4, Mat4, Draw, Instance, Copy, CopyUpload, DepthMask, BlendMin, UiRect, UiText,
    }

    public static TracedFrame Read(string path)
    {
        var frame = new TracedFrame();
        var lines = File.ReadAllLines(path);
        var current = new Frame();
        for (var i = 0; i < lines.Length; i++)
        {
            var p = lines[i].Split(' ');
            switch (p[0])
            {
                case "frame":
                    if (current.Ops.Count > 0)
                    {
                        frame._frames.Add(current);
                    }
                    current = new Frame();
                    break;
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
                        float[]? v = null, n = null, t = null;
                        ushort[] idx = [];
                        for (; i + 1 < lines.Length && lines[i + 1].Length > 1 && lines[i + 1][1] == ' ' && "vnti".Contains(lines[i + 1][0]); i++)
                        {
                            var q = lines[i + 1].Split(' ');
                            switch (q[0])
                            {
                                case "v": v = Floats(q, 1); break;
                                case "n": n = Floats(q, 1); break;
                                case "t": t = Floats(q, 1); break;
                                default: idx = q.Skip(1).Select(s => ushort.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                            }
                        }
                        var refilled = p.Length > 4 && p[4] == "refilled";
                        var key = refilled ? $"{frame._frames.Count}/{p[1]}" : p[1];
                        frame._meshData.TryAdd(key, new MeshData(v ?? [], n, t, idx, refilled));
                        break;
                    }
                case "camera":
                    {
                        var c = Floats(p, 1);
                        current.Camera = new Camera3D(new Vector3(c[0], c[1], c[2]), new Vector3(c[3], c[4], c[5]), new Vector3(c[6], c[7], c[8]),
                            c[9], CameraProjection.Perspective);
                        current.Near = c[10];
                        current.Far = c[11];
                        break;
                    }
                case "int" or "float" or "vec2" or "vec3" or "vec4" or "mat4":
                    current.Ops.Add(new Op(p[0], p[1], p[2], Floats(p, 3), ""));
                    break;
                case "draw" or "instance" or "copy":
                    {
                        // A refilled mesh is this frame's own.
                        var name = frame._meshData.ContainsKey($"{frame._frames.Count}/{p[2]}") ? $"{frame._frames.Count}/{p[2]}" : p[2];
                        current.Ops.Add(new Op(p[0], p[1], name, Floats(p, 3), ""));
                        break;
                    }
                case "uitext":
                    current.Ops.Add(new Op(p[0], "", "", Floats(p[..8], 1), string.Join(' ', p[8..])));
                    break;
                default:
                    current.Ops.Add(new Op(p[0], "", "", Floats(p, 1), ""));
                    break;
            }
        }
        if (current.Ops.Count > 0)
        {
            frame._frames.Add(current);
        }
        return frame;
    }

    public unsafe void Load()
    {
        // A refilled mesh gets one set of buffers, as large as its largest frame, written with each frame's bytes.
        var largest = new Dictionary<string, MeshData>();
        foreach (var (key, data) in _meshData)
        {
            if (data.Refilled)
            {
                var name = key[(key.IndexOf('/') + 1)..];
                largest[name] = largest.TryGetValue(name, out var seen) && seen.Vertices.Length >= data.Vertices.Length &&
                    seen.Indices.Length >= data.Indices.Length
                    ? seen
                    : new MeshData(new float[Math.Max(data.Vertices.Length, seen?.Vertices.Length ?? 0)], null, null,
                        new ushort[Math.Max(data.Indices.Length, seen?.Indices.Length ?? 0)], true);
            }
        }
        foreach (var (name, data) in _meshData.Where(m => !m.Value.Refilled).Concat(largest))
        {
            var mesh = new Mesh(data.Vertices.Length / 3, data.Indices.Length / 3);
            mesh.AllocVertices();
            data.Vertices.AsSpan().CopyTo(new Span<float>(mesh.Vertices, data.Vertices.Length));
            if (data.Normals is { } normals)
            {
                mesh.AllocNormals();
                normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, normals.Length));
            }
            if (data.TexCoords is { } uvs)
            {
                mesh.AllocTexCoords();
                uvs.AsSpan().CopyTo(new Span<float>(mesh.TexCoords, uvs.Length));
            }
            mesh.AllocIndices();
            data.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
            // The game writes its fog mesh every frame into buffers made to be written.
            Raylib.UploadMesh(ref mesh, data.Refilled);
            _meshes[name] = mesh;
        }
        foreach (var program in _sources.Keys.Where(k => k.EndsWith("-vs", StringComparison.Ordinal)).Select(k => k[..^3]))
        {
            if (!_sources.TryGetValue(program + "-vs", out var vs) || !_sources.TryGetValue(program + "-fs", out var fs))
            {
                continue;
            }
            var shader = Raylib.LoadShaderFromMemory(vs, fs);
            // As the game: only the particles' programs take their model matrix per copy.
            if (program.StartsWith("inst", StringComparison.Ordinal))
            {
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            _materials[program] = material;
        }
        foreach (var op in _frames.SelectMany(f => f.Ops))
        {
            op.Code = op.Kind switch
            {
                "target" => Code.Target,
                "blit" => Code.Blit,
                "sky" => Code.Sky,
                "skylate" => Code.SkyLate,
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
                "copyupload" => Code.CopyUpload,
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
                    var data = _meshData[op.Name];
                    if (data.Refilled)
                    {
                        op.Refill = data;
                        op.Mesh = _meshes[op.Name[(op.Name.IndexOf('/') + 1)..]];
                    }
                    else
                    {
                        op.Mesh = _meshes[op.Name];
                    }
                }
                else
                {
                    op.Location = Raylib.GetShaderLocation(m.Shader, op.Name);
                }
            }
            if (op.Code == Code.SkyLate)
            {
                op.Location = Raylib.GetShaderLocation(_materials["sky"].Shader, "uSize");
            }
            if (op.Code is Code.Draw or Code.Instance or Code.Mat4)
            {
                op.Matrix = ToMatrix(op.Values);
            }
        }
        foreach (var f in _frames)
        {
            f.Stretched = f.Ops.Any(op => op.Code == Code.Target);
            f.Copies = f.Ops.Where(op => op.Code == Code.Copy).SelectMany(op => op.Values.Skip(1).Take(CopyFloats)).ToArray();
        }
        var copies = _frames.Max(f => f.Ops.Count(op => op.Code == Code.Copy));
        if (copies > 0)
        {
            _copyData = new float[copies * CopyFloats];
            _copyBuffer = Rlgl.LoadVertexBuffer(null, _copyData.Length * sizeof(float), true);
        }
    }

    private float _forcedScale = 1f;


    /// <summary>
    /// Replays into a window of another size, the scene at <paramref name="scale"/> of it (through a
    /// texture, as the game draws a scaled scene) whatever the frames were recorded at.
    /// </summary>
    public void Resize(int width, int height, float scale)
    {
        Width = width;
        Height = height;
        _forcedScale = scale;
    }

    /// <summary>The next frame drawn is the first recorded.</summary>
    public void Rewind() => _next = 0;

    /// <summary>Draws the next recorded frame, the first again after the last.</summary>
    public unsafe void Draw()
    {
        var frame = _frames[_next];
        _next = (_next + 1) % _frames.Count;
        _ops = frame.Ops;
        // As the game: a scene stretched over the window writes every pixel, and the window is not cleared first.
        if (_forcedScale >= 0.999f && !frame.Stretched)
        {
            Raylib.ClearBackground(Color.SkyBlue);
        }
        var draws = 0;
        long mark = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var op in _ops)
        {
            if (Profile is { } profile)
            {
                var now = System.Diagnostics.Stopwatch.GetTimestamp();
                profile[(int)_lastCode] += now - mark;
                mark = now;
                _lastCode = op.Code;
            }
            var v = op.Values;
            switch (op.Code)
            {
                case Code.Target when _forcedScale >= 0.999f:
                    DrawIntoTarget((int)v[0], (int)v[1]);
                    break;
                case Code.Blit when _forcedScale >= 0.999f:
                    Blit((int)v[0], (int)v[1]);
                    break;
                case Code.Sky:
                    if (_forcedScale < 0.999f)
                    {
                        DrawIntoTarget(Math.Max(1, (int)MathF.Round(Width * _forcedScale)), Math.Max(1, (int)MathF.Round(Height * _forcedScale)));
                    }
                    break;
                case Code.SkyLate:
                    {
                        // As the game: behind the opaque meshes, at the far plane.
                        var w = _targetOn ? _target.Texture.Width : Width;
                        var h = _targetOn ? _target.Texture.Height : Height;
                        var sky = _materials["sky"].Shader;
                        Raylib.SetShaderValue(sky, op.Location, new Vector2(w, h), ShaderUniformDataType.Vec2);
                        DepthRange(meshes: false);
                        Rlgl.DisableDepthMask();
                        Raylib.BeginShaderMode(sky);
                        Raylib.DrawRectangleGradientV(0, 0, w, h, ToColor(v, 2), ToColor(v, 6));
                        Raylib.EndShaderMode();
                        Rlgl.EnableDepthMask();
                        DepthRange(meshes: true);
                        break;
                    }
                case Code.Begin3d:
                    Rlgl.SetClipPlanes(frame.Near, frame.Far);
                    Raylib.BeginMode3D(frame.Camera);
                    DepthRange(meshes: true);
                    break;
                case Code.End3d:
                    DepthRange(meshes: false);
                    Raylib.EndMode3D();
                    if (_forcedScale < 0.999f)
                    {
                        Blit(Width, Height);
                    }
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
                    if (op.Refill is { } refill)
                    {
                        var m = op.Mesh;
                        fixed (float* vertices = refill.Vertices)
                        fixed (ushort* indices = refill.Indices)
                        {
                            Rlgl.UpdateVertexBuffer(m.VboId[0], vertices, refill.Vertices.Length * sizeof(float), 0);
                            Rlgl.UpdateVertexBufferElements(m.VboId[6], indices, refill.Indices.Length * sizeof(ushort), 0);
                        }
                        m.VertexCount = refill.Vertices.Length / 3;
                        m.TriangleCount = refill.Indices.Length / 3;
                        Raylib.DrawMesh(m, op.Material, op.Matrix);
                    }
                    else
                    {
                        Raylib.DrawMesh(op.Mesh, op.Material, op.Matrix);
                    }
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
                case Code.CopyUpload:
                    fixed (float* data = frame.Copies)
                    {
                        Rlgl.UpdateVertexBuffer(_copyBuffer, data, frame.Copies.Length * sizeof(float), 0);
                    }
                    _copyStart = 0;
                    break;
                case Code.Copy:
                    _copyCount++;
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
                        if (DrawTexts && v[8] > 0.5f && MathF.Min(v[2], v[3]) > 0f)
                        {
                            Raylib.DrawRectangleRounded(rect, Math.Clamp(v[8] / (MathF.Min(v[2], v[3]) / 2), 0, 1), 0, color);
                        }
                        else
                        {
                            Raylib.DrawRectangleRec(rect, color);
                        }
                        break;
                    }
                case Code.UiText when DrawTexts:
                    Raylib.DrawText(op.Text, (int)v[0], (int)v[1], Math.Max(1, (int)v[2]), ToColor(v, 3));
                    break;
            }
        }
        if (Profile is { } done)
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            done[(int)_lastCode] += now - mark;
            _lastCode = Code.None;
        }
        Draws = draws;
    }

    /// <summary>Ticks spent per kind of call, when profiling (WOBBLE_REPLAY_PROFILE=1).</summary>
    public long[]? Profile { get; set; }

    private Code _lastCode;

    public static string CodeName(int code) => ((Code)code).ToString();

    private RenderTexture2D _target;
    private bool _targetOn;

    /// <summary>The scene at a share of the window's resolution, into a texture of its own, as the game draws it.</summary>
    private void DrawIntoTarget(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.SkyBlue);
        _targetOn = true;
    }

    /// <summary>Whether the window was opened multisampled: the game then stretches its scene with the quad (a blit cannot).</summary>
    public bool Multisampled { get; set; }

    private static readonly nint GlBindFramebuffer = GlEntry("glBindFramebuffer");
    private static readonly nint GlDepthRange = GlEntry("glDepthRange");

    /// <summary>As the game: the meshes' depths end short of the far plane, where the sky is drawn.</summary>
    private static unsafe void DepthRange(bool meshes)
    {
        if (GlDepthRange != 0)
        {
            Rlgl.DrawRenderBatchActive();
            ((delegate* unmanaged<double, double, void>)GlDepthRange)(0.0, meshes ? 1.0 - 1.0 / 4096 : 1.0);
        }
    }
    private static readonly nint GlBlitFramebuffer = GlEntry("glBlitFramebuffer");

    private static unsafe nint GlEntry(string name)
    {
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var library) && !NativeLibrary.TryLoad("libGL.so.1", out library))
        {
            return 0;
        }
        if (!NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var proc))
        {
            return 0;
        }
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            return ((delegate* unmanaged<byte*, nint>)proc)(text);
        }
    }

    /// <summary>The scene's texture over the window as the game stretches it: a linear framebuffer blit where there is one.</summary>
    private unsafe void Blit(int width, int height)
    {
        Raylib.EndTextureMode();
        _targetOn = false;
        if (GlBindFramebuffer != 0 && GlBlitFramebuffer != 0 && !Multisampled)
        {
            Rlgl.DrawRenderBatchActive();
            ((delegate* unmanaged<int, uint, void>)GlBindFramebuffer)(0x8CA8, _target.Id);
            ((delegate* unmanaged<int, uint, void>)GlBindFramebuffer)(0x8CA9, 0);
            ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GlBlitFramebuffer)(
                0, 0, _target.Texture.Width, _target.Texture.Height, 0, 0, width, height, 0x4000, 0x2601);
            ((delegate* unmanaged<int, uint, void>)GlBindFramebuffer)(0x8D40, 0);
            return;
        }
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private int _copyStart;

    /// <summary>
    /// The copies since the last draw of copies in one instanced draw, each copy's 13 vectors at slots
    /// 3 to 15, read from the frame's upload at their place, as the game draws them.
    /// </summary>
    private unsafe void DrawCopies(Mesh mesh, Shader shader)
    {
        const int Stride = CopyFloats * sizeof(float);
        Rlgl.EnableShader(shader.Id);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_copyBuffer);
        for (uint slot = 3; slot < 16; slot++)
        {
            Rlgl.SetVertexAttribute(slot, 4, 0x1406, false, Stride, _copyStart * Stride + (int)(slot - 3) * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, _copyCount);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _copyStart += _copyCount;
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
