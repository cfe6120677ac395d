using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

// Far meshes cost what they show: a curved shape small on screen is drawn with fewer segments, and
// what the fog has wholly taken is drawn as flat fog colour, all copies of a mesh in one draw.
// Near meshes are drawn in full; a long scene ahead of the camera costs what it shows, not its length.
public sealed partial class SceneRenderer
{
    private const int DetailLevels = 5;

    // Each shape's meshes by level at [shape * DetailLevels + level], 0 the full mesh; boxes and
    // quads keep theirs at every level. A flat array: a two-dimensional one of structs goes through
    // a helper call on every access.
    private readonly Mesh[] _detailMeshes = new Mesh[5 * DetailLevels];

    // The spheres' and capsules' runs of slices that face the eye, at the same places as their meshes.
    private readonly FacingMesh?[] _facing = new FacingMesh?[5 * DetailLevels];
    private Vector3 _eye;
    private bool[] _fogged = new bool[64];
    private byte[] _detail = new byte[64];
    private int _foggedCount;

    // Each mesh's distinct vertex positions (at the same places as the meshes), for the fogged outlines.
    private readonly unsafe Vector3*[] _outlinePoints = new Vector3*[5 * DetailLevels];
    private readonly int[] _outlineCounts = new int[5 * DetailLevels];

    // One fogged copy's vertices placed in the world, and where each went in the merged mesh (−1: not yet).
    private Vector3[] _placed = new Vector3[64];
    private int[] _slot = new int[64];

    /// <summary>
    /// Draw far meshes the cheap way (true by default); false draws every mesh in full, to compare
    /// pictures with.
    /// </summary>
    public bool FarShortcuts { get; set; } = true;

    /// <summary>Draws of the last frame that left out a round mesh's slices turned away from the eye.</summary>
    public int LastPartRuns { get; private set; }

    /// <summary>Meshes drawn as flat fog colour in the last frame (for the benchmark).</summary>
    public int LastFoggedMeshes { get; private set; }

    /// <summary>Fogged meshes left out of the last frame: a fogged floor lay behind all of them (for the benchmark).</summary>
    public int LastFoggedOverFloor { get; private set; }

    /// <summary>Triangles of the fogged meshes' merged draws in the last frame (for the benchmark).</summary>
    public int LastFogTriangles { get; private set; }

    private unsafe void LoadDetailMeshes()
    {
        foreach (var kind in (ReadOnlySpan<MeshKind>)[MeshKind.Box, MeshKind.Quad, MeshKind.Sphere, MeshKind.Capsule, MeshKind.Cylinder])
        {
            _detailMeshes[(int)kind * DetailLevels] = _meshes[(int)kind];
        }
        var segments = FarDetail.Segments;
        for (var level = 1; level < DetailLevels; level++)
        {
            var n = segments[level - 1];
            _detailMeshes[(int)MeshKind.Box * DetailLevels + level] = _meshes[(int)MeshKind.Box];
            _detailMeshes[(int)MeshKind.Quad * DetailLevels + level] = _meshes[(int)MeshKind.Quad];
            _detailMeshes[(int)MeshKind.Sphere * DetailLevels + level] = MeshFactory.Sphere(n, n / 2);
            _detailMeshes[(int)MeshKind.Capsule * DetailLevels + level] = MeshFactory.Capsule(0.5f, 0.5f, n, n / 2);
            _detailMeshes[(int)MeshKind.Cylinder * DetailLevels + level] = MeshFactory.Cylinder(0.5f, 1f, n);
        }
        for (var i = 0; i < _detailMeshes.Length; i++)
        {
            _outlinePoints[i] = DistinctPositions(_detailMeshes[i], out _outlineCounts[i]);
        }
        for (var level = 0; level < DetailLevels; level++)
        {
            // Not the cylinder: seen from above or below, a cap's wedge faces the eye in every slice.
            foreach (var kind in (ReadOnlySpan<MeshKind>)[MeshKind.Sphere, MeshKind.Capsule])
            {
                var slices = level > 0 ? segments[level - 1] : FullRoundSlices;
                var rings = level > 0 ? slices / 2 : kind == MeshKind.Sphere ? FullSphereRings : FullCapsuleRings;
                var index = (int)kind * DetailLevels + level;
                var bySlices = kind == MeshKind.Sphere ? MeshFactory.SphereBySlices(slices, rings) : MeshFactory.CapsuleBySlices(0.5f, 0.5f, slices, rings);
                _facing[index] = FacingMesh.For(_detailMeshes[index], bySlices, slices);
            }
        }
    }

    /// <summary>
    /// The mesh to draw for a copy seen from <see cref="_eye"/>: only its slices that may face the eye
    /// when it is round and the shortcuts are on, else the whole mesh.
    /// </summary>
    private Mesh FacingRun(int index, in Matrix4x4 world, out int first, out int count)
    {
        first = 0;
        count = 0;
        if (!FarShortcuts || _facing[index] is not { } facing)
        {
            return _detailMeshes[index];
        }
        var run = facing.Run(FacingMask(facing, world), out first, out count);
        LastPartRuns += count < facing.Slices ? 1 : 0;
        return run;
    }

    /// <summary>The slices of <paramref name="facing"/> that may face the eye for a copy at <paramref name="world"/> (all when unsure).</summary>
    private ulong FacingMask(FacingMesh facing, in Matrix4x4 world)
    {
        // A mirroring matrix turns the winding round; such a copy is drawn whole.
        if (!(world.GetDeterminant() > 0f) || !Matrix4x4.Invert(world, out var inverse))
        {
            return ulong.MaxValue;
        }
        var eye = Vector3.Transform(_eye, inverse);
        return float.IsFinite(eye.X + eye.Y + eye.Z) ? facing.FacingSlices(eye) : ulong.MaxValue;
    }

    private static string RunName(MeshKind kind, int level, int first, int count, int slices) =>
        count == 0 || count == slices ? DetailName(kind, level) : $"{DetailName(kind, level)}f{first}.{count}";

    /// <summary>
    /// The mesh's vertex positions without repeats (a round mesh repeats its poles and seam), in a block
    /// of native memory; the convex hull of the placed points is the same as of all its vertices.
    /// </summary>
    private static unsafe Vector3* DistinctPositions(in Mesh mesh, out int count)
    {
        var from = (Vector3*)mesh.Vertices;
        var seen = new HashSet<Vector3>();
        var distinct = new List<Vector3>();
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            if (seen.Add(from[v]))
            {
                distinct.Add(from[v]);
            }
        }
        count = distinct.Count;
        var points = (Vector3*)NativeMemory.Alloc((nuint)Math.Max(1, count), (nuint)sizeof(Vector3));
        for (var k = 0; k < count; k++)
        {
            points[k] = distinct[k];
        }
        return points;
    }

    private unsafe void UnloadDetailMeshes()
    {
        for (var i = 0; i < _outlinePoints.Length; i++)
        {
            NativeMemory.Free(_outlinePoints[i]);
            _outlinePoints[i] = null;
        }
        for (var i = 0; i < _facing.Length; i++)
        {
            _facing[i]?.Dispose();
            _facing[i] = null;
        }
        for (var level = 1; level < DetailLevels; level++)
        {
            foreach (var kind in (ReadOnlySpan<MeshKind>)[MeshKind.Sphere, MeshKind.Capsule, MeshKind.Cylinder])
            {
                Raylib.UnloadMesh(_detailMeshes[(int)kind * DetailLevels + level]);
            }
        }
    }

    private static string DetailName(MeshKind kind, int level) => level == 0 ? MeshName(false, kind) : $"d{(int)kind}.{level}";

    private void RecordDetailMeshes(FrameRecording recording)
    {
        for (var level = 1; level < DetailLevels; level++)
        {
            foreach (var kind in (ReadOnlySpan<MeshKind>)[MeshKind.Sphere, MeshKind.Capsule, MeshKind.Cylinder])
            {
                recording.Mesh(DetailName(kind, level), _detailMeshes[(int)kind * DetailLevels + level]);
            }
        }
    }

    /// <summary>Decides, for each mesh in view, its level of detail and whether it draws as fog.</summary>
    private void ClassifyFar(DrawList list, ReadOnlySpan<MeshDraw> meshes, in CameraDraw view, int windowHeight)
    {
        var light = list.Lighting;
        var density = light.FogDensity;
        // What shows behind the course where nothing is drawn: the sky, or the clear colour where it is see-through.
        var backdrop = FarDetail.Backdrop(light.FogColor, [light.SkyTop, light.SkyBottom, list.ClearColor]);
        if (_fogged.Length < meshes.Length)
        {
            _fogged = new bool[_visible.Length];
            _detail = new byte[_visible.Length];
        }
        _foggedCount = 0;
        LastFogTriangles = 0;
        var forward = view.Target - view.Position;
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var fov = Math.Clamp(view.FieldOfView, 1f, 179f) * MathF.PI / 180f;
        var pixelsPerUnit = windowHeight / (2f * MathF.Tan(fov / 2f));
        for (var i = 0; i < meshes.Length; i++)
        {
            _fogged[i] = false;
            _detail[i] = 0;
            if (!FarShortcuts || !_visible[i])
            {
                continue;
            }
            ref readonly var mesh = ref meshes[i];
            _detail[i] = (byte)FarDetail.Level(in mesh, view.Position, forward, pixelsPerUnit, density, backdrop);
            if (FarDetail.DrawsAsFog(in mesh, view.Position, density))
            {
                _fogged[i] = true;
                _foggedCount++;
            }
        }
        LastFoggedMeshes = _foggedCount;
        FindFloors(list, meshes, view);
    }

    /// <summary>
    /// The fully fogged meshes, each with only the slices that may face the eye, placed on the CPU into
    /// one mesh and drawn at once: on the software rasteriser every copy of an instanced draw costs
    /// about a microsecond before its first triangle.
    /// </summary>
    private unsafe void DrawFogged(LitProgram program, ReadOnlySpan<MeshDraw> meshes, in LightingDraw light)
    {
        if (_foggedCount == 0)
        {
            return;
        }
        program.SetFogColor(light.FogColor);
        LastFoggedOverFloor = 0;
        int vertices = 0, indices = 0, chunk = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (!_fogged[i])
            {
                continue;
            }
            ref readonly var copy = ref meshes[i];
            if (OverFloor(copy.Bounds))
            {
                LastFoggedOverFloor++;
                continue;
            }
            var index = (int)copy.Kind * DetailLevels + _detail[i];
            var world = copy.World;
            // The outline needs only the mesh's distinct corners: a box's eight, not the four copies of each.
            var box = copy.Kind == MeshKind.Box;
            var points = box ? BoxCorners : _outlinePoints[index];
            var corners = box ? 8 : _outlineCounts[index];
            if (vertices + corners > MergedVertices || indices + 3 * corners > MergedIndices)
            {
                DrawMerged(program, vertices, indices, chunk++);
                vertices = 0;
                indices = 0;
            }
            var fan = Outline(points, corners, world, ref vertices, indices);
            if (fan >= 0)
            {
                indices += fan;
                continue;
            }
            var mesh = _detailMeshes[index];
            int low = 0, high = mesh.VertexCount - 1;
            if (_facing[index] is { } facing)
            {
                mesh = facing.Run(FacingMask(facing, copy.World), out _, out var run);
                LastPartRuns += run < facing.Slices ? 1 : 0;
                FacingMesh.VertexRange(mesh, out low, out high);
            }
            var count = mesh.TriangleCount * 3;
            if (vertices + high - low + 1 > MergedVertices || indices + count > MergedIndices)
            {
                DrawMerged(program, vertices, indices, chunk++);
                vertices = 0;
                indices = 0;
            }
            var from = (Vector3*)mesh.Vertices;
            var range = high - low + 1;
            if (_placed.Length < range)
            {
                _placed = new Vector3[range];
                _slot = new int[range];
            }
            for (var v = 0; v < range; v++)
            {
                _placed[v] = Vector3.Transform(from[v + low], world);
                _slot[v] = -1;
            }
            indices += FrontTriangles(mesh, low, count, ref vertices, indices);
        }
        DrawMerged(program, vertices, indices, chunk);
    }

    /// <summary>
    /// Appends the placed triangles of <paramref name="mesh"/> that may face the eye, and only the
    /// vertices they use, to the merged mesh at <paramref name="vertices"/> and <paramref name="at"/>;
    /// answers the indices written. A triangle turned away is thrown away by the back-face cull after
    /// its vertices and setup have cost their time, so leaving it out changes no pixel; one within a
    /// hair of edge-on is kept, as the cull may see it either way.
    /// </summary>
    private unsafe int FrontTriangles(in Mesh mesh, int low, int count, ref int vertices, int at)
    {
        var written = 0;
        var to = (Vector3*)_mergedPositions;
        for (var k = 0; k < count; k += 3)
        {
            int i0 = k, i1 = k + 1, i2 = k + 2;
            if (mesh.Indices is not null)
            {
                i0 = mesh.Indices[k];
                i1 = mesh.Indices[k + 1];
                i2 = mesh.Indices[k + 2];
            }
            i0 -= low;
            i1 -= low;
            i2 -= low;
            var a = _placed[i0];
            var normal = Vector3.Cross(_placed[i1] - a, _placed[i2] - a);
            var toEye = _eye - a;
            // Counter-clockwise is the front; NaN keeps the triangle.
            if (Vector3.Dot(normal, toEye) < -EdgeOnTolerance * normal.Length() * toEye.Length())
            {
                continue;
            }
            foreach (var v in (ReadOnlySpan<int>)[i0, i1, i2])
            {
                if (_slot[v] < 0)
                {
                    _slot[v] = vertices;
                    to[vertices++] = _placed[v];
                }
                _mergedIndices[at + written++] = (ushort)_slot[v];
            }
        }
        return written;
    }

    /// <summary>
    /// Appends the outline of the placed copy as seen from the eye, a fan over the corners of its
    /// vertices' convex hull on screen, to the merged mesh; answers the indices written, or −1 when
    /// the copy has to go as its own triangles (a vertex near or behind the eye's plane, an outline
    /// with no area). Every shape is convex, so a flat patch of one colour shows only its outline,
    /// and the fan lies inside the shape, behind its front surface: what is nearer still hides it.
    /// </summary>
    private unsafe int Outline(Vector3* local, int range, in Matrix4x4 world, ref int vertices, int at)
    {
        if (_screen.Length < range)
        {
            _screen = new ScreenPoint[Math.Max(range, _screen.Length * 2)];
            _hull = new int[2 * _screen.Length + 1];
        }
        var toClip = world * _viewProjection;
        for (var v = 0; v < range; v++)
        {
            var clip = Vector4.Transform(local[v], toClip);
            if (!(clip.W > 1e-3f))
            {
                return -1;
            }
            _screen[v] = new ScreenPoint(clip.X / clip.W, clip.Y / clip.W, v);
        }
        var points = _screen.AsSpan(0, range);
        points.Sort();
        // Andrew's monotone chain: the lower chain left to right, then the upper back; counter-clockwise.
        var h = 0;
        for (var k = 0; k < range; k++)
        {
            while (h >= 2 && Turn(points[_hull[h - 2]], points[_hull[h - 1]], points[k]) <= 0f)
            {
                h--;
            }
            _hull[h++] = k;
        }
        for (int k = range - 2, lower = h + 1; k >= 0; k--)
        {
            while (h >= lower && Turn(points[_hull[h - 2]], points[_hull[h - 1]], points[k]) <= 0f)
            {
                h--;
            }
            _hull[h++] = k;
        }
        // The last corner is the first again.
        h--;
        if (h < 3 || vertices + h > MergedVertices || at + 3 * (h - 2) > MergedIndices)
        {
            return -1;
        }
        var to = (Vector3*)_mergedPositions;
        var first = vertices;
        for (var k = 0; k < h; k++)
        {
            to[vertices++] = Vector3.Transform(local[points[_hull[k]].Vertex], world);
        }
        var written = 0;
        for (var k = 1; k < h - 1; k++)
        {
            _mergedIndices[at + written++] = (ushort)first;
            _mergedIndices[at + written++] = (ushort)(first + k);
            _mergedIndices[at + written++] = (ushort)(first + k + 1);
        }
        return written;
    }

    private static float Turn(in ScreenPoint a, in ScreenPoint b, in ScreenPoint c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>A placed vertex on screen (normalised device coordinates), ordered by x, then y.</summary>
    private readonly record struct ScreenPoint(float X, float Y, int Vertex) : IComparable<ScreenPoint>
    {
        public int CompareTo(ScreenPoint other) => X != other.X ? X.CompareTo(other.X) : Y.CompareTo(other.Y);
    }

    private static readonly unsafe Vector3* BoxCorners = MakeBoxCorners();

    private static unsafe Vector3* MakeBoxCorners()
    {
        var corners = (Vector3*)NativeMemory.Alloc(8, (nuint)sizeof(Vector3));
        for (var c = 0; c < 8; c++)
        {
            corners[c] = new Vector3((c & 1) != 0 ? 0.5f : -0.5f, (c & 2) != 0 ? 0.5f : -0.5f, (c & 4) != 0 ? 0.5f : -0.5f);
        }
        return corners;
    }

    private ScreenPoint[] _screen = new ScreenPoint[64];
    private int[] _hull = new int[2 * 64 + 1];

    // Cosine of the angle from edge-on within which a turned-away triangle is kept anyway.
    private const float EdgeOnTolerance = 1e-3f;

    private unsafe void DrawMerged(LitProgram program, int vertices, int indices, int chunk)
    {
        if (indices == 0)
        {
            return;
        }
        Rlgl.UpdateVertexBuffer(_mergedBuffers[0], _mergedPositions, vertices * 3 * sizeof(float), 0);
        Rlgl.UpdateVertexBufferElements(_mergedBuffers[1], _mergedIndices, indices * sizeof(ushort), 0);
        var mesh = default(Mesh);
        mesh.VertexCount = vertices;
        mesh.TriangleCount = indices / 3;
        mesh.Vertices = _mergedPositions;
        mesh.Indices = _mergedIndices;
        mesh.VaoId = _mergedArray;
        Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Identity);
        LastFogTriangles += indices / 3;
        LastDrawCalls++;
        if (_recording is not null)
        {
            var name = $"fogm{chunk}";
            _recording.Mesh(name, mesh, refilled: true);
            _recording.Matrix($"draw {program.Name} {name}", 0f, Matrix4x4.Identity);
        }
    }
}
