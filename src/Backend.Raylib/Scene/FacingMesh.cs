using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wobble.Backend.Scene;

/// <summary>
/// A sphere or capsule beside its copy from <see cref="MeshFactory.CapsuleBySlices"/>: the same triangles
/// stored slice by slice round its axis and vertices column by column (twice round), so the slices that
/// can face an eye are one run of triangles over one range of vertices. Drawing only that run leaves out triangles the
/// back-face cull would have thrown away, and the vertices only they use: on the software rasteriser
/// a culled triangle costs nearly what a drawn one does. The shapes are convex, so what is drawn, in
/// whatever order, gives the same pixels as the whole mesh.
/// </summary>
internal sealed unsafe class FacingMesh : IDisposable
{
    // GL_FLOAT, for the vertex attributes of the extra vertex arrays.
    private const int GlFloat = 0x1406;

    // A triangle counts as facing the eye unless the eye is behind its plane by more than this share of
    // its distance (local units): float rounding and the rasteriser's snapping never turn one of the
    // triangles left out towards the eye.
    private const float Margin = 0.05f;

    private readonly Mesh _whole;
    private readonly Mesh _mesh;
    private readonly int _trianglesPerSlice;
    private readonly float[] _planes;
    private readonly uint[] _arrays;
    private readonly uint[] _elements;
    private readonly ushort*[] _indices;

    private FacingMesh(Mesh whole, Mesh mesh, int slices)
    {
        _whole = whole;
        _mesh = mesh;
        Slices = slices;
        _trianglesPerSlice = mesh.TriangleCount / slices;
        var vertices = (Vector3*)mesh.Vertices;
        var triangles = mesh.TriangleCount;
        _planes = new float[triangles * 4];
        for (var t = 0; t < triangles; t++)
        {
            var a = vertices[mesh.Indices[t * 3]];
            var b = vertices[mesh.Indices[t * 3 + 1]];
            var c = vertices[mesh.Indices[t * 3 + 2]];
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            _planes[t * 4] = n.X;
            _planes[t * 4 + 1] = n.Y;
            _planes[t * 4 + 2] = n.Z;
            _planes[t * 4 + 3] = Vector3.Dot(n, (a + b + c) / 3f);
        }
        // One index buffer per first slice, each slice order turned round so any run starts at 0.
        _arrays = new uint[slices];
        _elements = new uint[slices];
        _indices = new ushort*[slices];
        var perSlice = _trianglesPerSlice * 3;
        var count = triangles * 3;
        for (var first = 0; first < slices; first++)
        {
            var indices = (ushort*)NativeMemory.Alloc((nuint)count, sizeof(ushort));
            for (var k = 0; k < slices; k++)
            {
                // Slices past the seam use the second copy of the columns: one range of vertices a run.
                var wrapped = first + k >= slices;
                var from = (first + k) % slices * perSlice;
                var shift = wrapped ? mesh.VertexCount / 2 : 0;
                for (var i = 0; i < perSlice; i++)
                {
                    indices[k * perSlice + i] = (ushort)(mesh.Indices[from + i] + shift);
                }
            }
            _indices[first] = indices;
            _arrays[first] = first == 0 ? mesh.VaoId : MakeArray(mesh, indices, count, out _elements[first]);
        }
    }

    /// <summary>Slices round the axis.</summary>
    public int Slices { get; }

    /// <summary>
    /// The runs of <paramref name="whole"/> (drawn as it is when all its slices are needed) from its copy
    /// <paramref name="bySlices"/>, which it then owns; null, with the copy unloaded, when its slices are uneven.
    /// </summary>
    public static FacingMesh? For(Mesh whole, Mesh bySlices, int slices)
    {
        if (slices is > 2 and <= 64 && bySlices.TriangleCount == whole.TriangleCount && bySlices.TriangleCount % slices == 0 &&
            bySlices.Indices is not null && bySlices.VaoId != 0 && bySlices.VertexCount % MeshFactory.RoundColumns(slices) == 0)
        {
            return new FacingMesh(whole, bySlices, slices);
        }
        Raylib.UnloadMesh(bySlices);
        return null;
    }

    /// <summary>Bit k set when some triangle of slice k may face <paramref name="eye"/> (in the mesh's own space).</summary>
    public ulong FacingSlices(Vector3 eye)
    {
        var planes = _planes;
        var margin = -Margin * (eye.Length() + 1f);
        ulong mask = 0;
        var t = 0;
        for (var s = 0; s < Slices; s++)
        {
            for (var k = 0; k < _trianglesPerSlice; k++, t++)
            {
                var i = t * 4;
                if (planes[i] * eye.X + planes[i + 1] * eye.Y + planes[i + 2] * eye.Z - planes[i + 3] > margin)
                {
                    mask |= 1UL << s;
                    t += _trianglesPerSlice - k;
                    break;
                }
            }
        }
        return mask;
    }

    /// <summary>
    /// The mesh cut to the shortest run of slices that holds every slice in <paramref name="mask"/>
    /// (the whole mesh when none or all are set); <paramref name="first"/> and <paramref name="count"/>
    /// name the run.
    /// </summary>
    public Mesh Run(ulong mask, out int first, out int count)
    {
        var all = Slices == 64 ? ulong.MaxValue : (1UL << Slices) - 1;
        mask &= all;
        first = 0;
        count = Slices;
        if (mask == 0 || mask == all)
        {
            return _whole;
        }
        // The longest run of slices left out, going round; the run drawn starts where it ends.
        int bestGap = 0, bestEnd = 0, gap = 0;
        for (var k = 0; k < Slices * 2; k++)
        {
            var s = k % Slices;
            if ((mask & (1UL << s)) == 0)
            {
                gap++;
                if (gap > bestGap && gap <= Slices)
                {
                    bestGap = gap;
                    bestEnd = (s + 1) % Slices;
                }
            }
            else
            {
                gap = 0;
            }
        }
        first = bestEnd;
        count = Slices - bestGap;
        var run = _mesh;
        run.VaoId = _arrays[first];
        run.Indices = _indices[first];
        run.TriangleCount = count * _trianglesPerSlice;
        return run;
    }

    /// <summary>The lowest and highest vertex that <paramref name="run"/>, from <see cref="Run"/>, uses.</summary>
    public static void VertexRange(in Mesh run, out int low, out int high)
    {
        low = int.MaxValue;
        high = -1;
        var count = run.TriangleCount * 3;
        for (var i = 0; i < count; i++)
        {
            int index = run.Indices[i];
            low = Math.Min(low, index);
            high = Math.Max(high, index);
        }
        if (high < 0)
        {
            low = 0;
        }
    }

    public void Dispose()
    {
        for (var first = 0; first < Slices; first++)
        {
            if (first > 0)
            {
                Rlgl.UnloadVertexArray(_arrays[first]);
                Rlgl.UnloadVertexBuffer(_elements[first]);
            }
            NativeMemory.Free(_indices[first]);
        }
        Raylib.UnloadMesh(_mesh);
    }

    /// <summary>A vertex array over the mesh's own vertex buffers with its own index buffer.</summary>
    private static uint MakeArray(Mesh mesh, ushort* indices, int count, out uint elements)
    {
        var array = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(array);
        // The slots the library gives a mesh's positions, texture coordinates and normals.
        Attribute(0, mesh.VboId[0], 3);
        Attribute(1, mesh.VboId[1], 2);
        Attribute(2, mesh.VboId[2], 3);
        elements = Rlgl.LoadVertexBufferElement(indices, count * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return array;
    }

    private static void Attribute(uint slot, uint buffer, int size)
    {
        Rlgl.EnableVertexBuffer(buffer);
        Rlgl.SetVertexAttribute(slot, size, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
    }
}
