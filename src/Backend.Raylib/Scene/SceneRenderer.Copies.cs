using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

// Opaque copies that draw the same triangles (one mesh, one run of slices) go out in one instanced
// draw: on the software rasteriser a mesh draw costs about 7 µs before its first triangle, and a
// long scene shows the same few meshes over and over. Each copy carries the matrices the library's
// own mesh draw would have set for it, worked out by the library's own functions, so every vertex
// lands where a single draw puts it; a mesh drawn once, or touching one drawn before it, goes out
// in a draw of its own.
public sealed partial class SceneRenderer
{
    // Floats a copy: model-view-projection 16, model 16, normal 12, body 4, accent 4.
    private const int CopyFloats = 52;

    // The copies' attribute slots, past the library's positions, texture coordinates and normals.
    private const int CopyFirstSlot = 3;
    private const int CopySlots = 13;

    private LitProgram? _copies;
    private uint _copyBuffer;
    private int _copyCapacity;
    private float[] _copyData = new float[64 * CopyFloats];

    private int[] _group = new int[64];
    private int[] _opaque = new int[64];
    private int[] _touching = new int[64];

    // A mesh that touches one drawn before it and keeps its own draw.
    private bool[] _alone = new bool[64];
    private Mesh[] _groupMesh = new Mesh[16];
    private int[] _groupCount = new int[16];
    private int[] _groupStart = new int[16];
    private int[] _groupFirst = new int[16];
    private int[] _groupRun = new int[16];
    private int _groups;
    private bool _copiesSet;
    private Matrix4x4 _libraryView;
    private Matrix4x4 _libraryProjection;
    private Matrix4x4 _libraryTransform;

    /// <summary>
    /// Draw opaque copies of the same triangles in one instanced draw (true by default, with
    /// <see cref="FarShortcuts"/>); false draws each on its own, to compare pictures with.
    /// </summary>
    public bool Copies { get; set; } = true;

    /// <summary>Instanced draws of the last frame that drew several opaque copies at once (for the benchmark).</summary>
    public int LastCopyDraws { get; private set; }

    /// <summary>Triangles sent by the last frame's lit opaque draws, copies and draws of their own (for the benchmark).</summary>
    public int LastLitTriangles { get; private set; }

    /// <summary>Draws the opaque meshes in view that the fog has not taken; answers how many see-through ones it passed over.</summary>
    private int DrawOpaque(ReadOnlySpan<MeshDraw> meshes, in LightingDraw light, Vector3 eye)
    {
        LastCopyDraws = 0;
        LastLitTriangles = 0;
        if (!FarShortcuts || !Copies || _copies is null)
        {
            var passed = 0;
            for (var i = 0; i < meshes.Length; i++)
            {
                if (_visible[i] && !_fogged[i])
                {
                    if (meshes[i].Alpha < 0.999f)
                    {
                        passed++;
                        continue;
                    }
                    DrawLit(_lit!, in meshes[i], _detail[i]);
                    LastLitTriangles += _detailMeshes[(int)meshes[i].Kind * DetailLevels + _detail[i]].TriangleCount;
                }
            }
            return passed;
        }

        var transparent = GroupCopies(meshes);
        _copiesSet = false;
        for (var i = 0; i < meshes.Length; i++)
        {
            var g = _group[i];
            if (g < 0)
            {
                continue;
            }
            if (_alone[i] || !Batched(g))
            {
                ref readonly var mesh = ref meshes[i];
                _lit!.SetSurface(mesh.Color, mesh.Metallic, mesh.HasAccent ? mesh.AccentColor : mesh.Color,
                    mesh.HasAccent ? mesh.AccentMetallic : mesh.Metallic, mesh.HasAccent, mesh.Kind, mesh.World,
                    mesh.Glow, mesh.HasAccent ? mesh.AccentGlow : mesh.Glow);
                SubmitRun(_lit, _groupMesh[g], mesh.Kind, _detail[i], _groupRun[g], mesh.World);
                LastLitTriangles += _groupMesh[g].TriangleCount;
            }
            else if (_groupFirst[g] == i)
            {
                if (!_copiesSet)
                {
                    _copiesSet = true;
                    _copies.SetFrame(light, eye);
                }
                DrawCopies(meshes, g);
            }
        }
        return transparent;
    }

    /// <summary>Sorts the opaque meshes to draw into groups of the same triangles and writes the copies of groups of two or more.</summary>
    private unsafe int GroupCopies(ReadOnlySpan<MeshDraw> meshes)
    {
        if (_group.Length < meshes.Length)
        {
            _group = new int[_visible.Length];
            _opaque = new int[_visible.Length];
            _alone = new bool[_visible.Length];
        }
        _groups = 0;
        var transparent = 0;
        var opaque = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            _group[i] = -1;
            _alone[i] = false;
            if (!_visible[i] || _fogged[i])
            {
                continue;
            }
            if (meshes[i].Alpha < 0.999f)
            {
                transparent++;
                continue;
            }
            _opaque[opaque++] = i;
        }
        for (var k = 0; k < opaque; k++)
        {
            var i = _opaque[k];
            var kind = (int)meshes[i].Kind;
            var mesh = FacingRun(kind * DetailLevels + _detail[i], meshes[i].World, out var first, out var count);
            var g = 0;
            while (g < _groups && (_groupMesh[g].VaoId != mesh.VaoId || _groupMesh[g].TriangleCount != mesh.TriangleCount))
            {
                g++;
            }
            if (g == _groups)
            {
                if (_groups == _groupMesh.Length)
                {
                    GrowGroups();
                }
                _groups++;
                _groupMesh[g] = mesh;
                _groupCount[g] = 0;
                _groupFirst[g] = i;
                // First slice and slices of the run, for the recording's names.
                _groupRun[g] = first << 8 | count;
            }
            _group[i] = g;
            _groupCount[g]++;
        }

        KeepTouchingOrder(meshes, opaque);
        var copies = 0;
        for (var g = 0; g < _groups; g++)
        {
            _groupStart[g] = copies;
            copies += Batched(g) ? _groupCount[g] : 0;
        }
        if (copies == 0)
        {
            return transparent;
        }
        if (_copyData.Length < copies * CopyFloats)
        {
            _copyData = new float[Math.Max(copies, _copyData.Length / CopyFloats * 2) * CopyFloats];
        }
        _libraryView = Rlgl.GetMatrixModelview();
        _libraryProjection = Rlgl.GetMatrixProjection();
        _libraryTransform = Rlgl.GetMatrixTransform();
        for (var i = 0; i < meshes.Length; i++)
        {
            var g = _group[i];
            if (g >= 0 && !_alone[i] && Batched(g))
            {
                WriteCopy(in meshes[i], _copyData.AsSpan(_groupStart[g]++ * CopyFloats, CopyFloats));
            }
        }
        // _groupStart now holds each group's end.
        if (_copyCapacity < copies)
        {
            if (_copyBuffer != 0)
            {
                Rlgl.UnloadVertexBuffer(_copyBuffer);
            }
            _copyCapacity = _copyData.Length / CopyFloats;
            _copyBuffer = Rlgl.LoadVertexBuffer(null, _copyCapacity * CopyFloats * sizeof(float), true);
        }
        fixed (float* data = _copyData)
        {
            Rlgl.UpdateVertexBuffer(_copyBuffer, data, copies * CopyFloats * sizeof(float), 0);
        }
        // The copies' lines follow at their draws; they are uploaded here, all at once.
        RecordState("copyupload", copies);
        return transparent;
    }

    /// <summary>
    /// A copy's matrices as the library's mesh draw works them out for a model matrix, laid out as it
    /// uploads them (column by column), and its surface in the rows and columns the shader leaves free.
    /// </summary>
    private void WriteCopy(in MeshDraw mesh, Span<float> copy)
    {
        var model = RaylibMath.Multiply(Matrix4x4.Transpose(mesh.World), _libraryTransform);
        var mvp = RaylibMath.Multiply(RaylibMath.Multiply(model, _libraryView), _libraryProjection);
        var normal = RaylibMath.Transpose(RaylibMath.Invert(model));
        MemoryMarshal.Write(MemoryMarshal.AsBytes(copy[..16]), Matrix4x4.Transpose(mvp));
        MemoryMarshal.Write(MemoryMarshal.AsBytes(copy.Slice(16, 16)), Matrix4x4.Transpose(model));
        var columns = Matrix4x4.Transpose(normal);
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in columns))[..(12 * sizeof(float))].CopyTo(MemoryMarshal.AsBytes(copy.Slice(32, 12)));
        var accent = mesh.HasAccent ? mesh.AccentColor : mesh.Color;
        LitProgram.Surface(mesh.Metallic, mesh.HasAccent ? mesh.AccentMetallic : mesh.Metallic, mesh.HasAccent, mesh.Kind, mesh.World,
            mesh.Glow, mesh.HasAccent ? mesh.AccentGlow : mesh.Glow, out var glow, out var metal, out var info);
        copy[19] = metal.X;
        copy[23] = metal.Y;
        copy[27] = glow.X;
        copy[31] = glow.Y;
        copy[35] = info.X;
        copy[39] = info.Y;
        copy[43] = info.Z;
        copy[44] = mesh.Color.R;
        copy[45] = mesh.Color.G;
        copy[46] = mesh.Color.B;
        copy[47] = mesh.Color.A;
        copy[48] = accent.R;
        copy[49] = accent.G;
        copy[50] = accent.B;
        copy[51] = accent.A;
    }

    private unsafe void DrawCopies(ReadOnlySpan<MeshDraw> meshes, int g)
    {
        var mesh = _groupMesh[g];
        var count = _groupCount[g];
        var start = _groupStart[g] - count;
        const int Stride = CopyFloats * sizeof(float);
        Rlgl.EnableShader(_copies!.Shader.Id);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_copyBuffer);
        for (var s = 0; s < CopySlots; s++)
        {
            var slot = (uint)(CopyFirstSlot + s);
            Rlgl.SetVertexAttribute(slot, 4, GlFloat, false, Stride, start * Stride + s * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        LastLitTriangles += mesh.TriangleCount * count;
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        LastDrawCalls++;
        LastCopyDraws++;
        if (_recording is not null)
        {
            var kind = meshes[_groupFirst[g]].Kind;
            var name = RunName(kind, _detail[_groupFirst[g]], _groupRun[g] >> 8, _groupRun[g] & 0xFF,
                _facing[(int)kind * DetailLevels + _detail[_groupFirst[g]]]?.Slices ?? 0);
            _recording.Mesh(name, mesh);
            for (var k = 0; k < count; k++)
            {
                _recording.Line($"copy {_copies.Name} {name} {(k == count - 1 ? 1 : 0)}", _copyData.AsSpan((start + k) * CopyFloats, CopyFloats));
            }
        }
    }

    private bool Batched(int g) => _groupCount[g] > 1;

    private void GrowGroups()
    {
        var size = _groupMesh.Length * 2;
        Array.Resize(ref _groupMesh, size);
        Array.Resize(ref _groupCount, size);
        Array.Resize(ref _groupStart, size);
        Array.Resize(ref _groupFirst, size);
        Array.Resize(ref _groupRun, size);
    }

    private void UnloadCopies()
    {
        if (_copyBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_copyBuffer);
            _copyBuffer = 0;
            _copyCapacity = 0;
        }
        _copies?.Unload();
        _copies = null;
    }
}
