using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

// Far meshes cost what they show: a curved shape small on screen is drawn with fewer segments, and
// what the fog has wholly taken is drawn as flat fog colour, all copies of a mesh in one draw.
// Near meshes are drawn as before; a long course ahead of the camera no longer costs its length.
public sealed partial class SceneRenderer
{
    private const int DetailLevels = 5;

    // Each shape's meshes by level at [shape * DetailLevels + level], 0 the full mesh; boxes and
    // quads keep theirs at every level. A flat array: a two-dimensional one of structs goes through
    // a helper call on every access.
    private readonly Mesh[] _detailMeshes = new Mesh[5 * DetailLevels];
    private bool[] _fogged = new bool[64];
    private byte[] _detail = new byte[64];
    private Matrix4x4[] _far = new Matrix4x4[64];
    private int _foggedCount;

    /// <summary>
    /// Draw far meshes the cheap way (true by default); false draws every mesh in full, to compare
    /// pictures with.
    /// </summary>
    public bool FarShortcuts { get; set; } = true;

    /// <summary>Meshes drawn as flat fog colour in the last frame (for the benchmark).</summary>
    public int LastFoggedMeshes { get; private set; }

    private void LoadDetailMeshes()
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
    }

    private void UnloadDetailMeshes()
    {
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
    private void ClassifyFar(ReadOnlySpan<MeshDraw> meshes, in CameraDraw view, float density, int windowHeight)
    {
        if (_fogged.Length < meshes.Length)
        {
            _fogged = new bool[_visible.Length];
            _detail = new byte[_visible.Length];
        }
        _foggedCount = 0;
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
            _detail[i] = (byte)FarDetail.Level(in mesh, view.Position, forward, pixelsPerUnit);
            if (FarDetail.DrawsAsFog(in mesh, view.Position, density))
            {
                _fogged[i] = true;
                _foggedCount++;
            }
        }
        LastFoggedMeshes = _foggedCount;
    }

    /// <summary>The fully fogged meshes, one instanced draw for each shape and level of detail.</summary>
    private void DrawFogged(LitProgram program, ReadOnlySpan<MeshDraw> meshes, in LightingDraw light)
    {
        if (_foggedCount == 0)
        {
            return;
        }
        if (_far.Length < _foggedCount)
        {
            _far = new Matrix4x4[Math.Max(_foggedCount, _far.Length * 2)];
        }
        program.SetFogColor(light.FogColor);
        for (var kind = 0; kind < _meshes.Length; kind++)
        {
            for (var level = 0; level < DetailLevels; level++)
            {
                var count = 0;
                for (var i = 0; i < meshes.Length; i++)
                {
                    if (_fogged[i] && (int)meshes[i].Kind == kind && _detail[i] == level)
                    {
                        _far[count++] = Matrix4x4.Transpose(meshes[i].World);
                    }
                }
                if (count == 0)
                {
                    continue;
                }
                var mesh = _detailMeshes[kind * DetailLevels + level];
                Raylib.DrawMeshInstanced(mesh, program.Material, _far, count);
                LastDrawCalls++;
                if (_recording is not null)
                {
                    for (var k = 0; k < count; k++)
                    {
                        _recording.Matrix($"instance {program.Name} {DetailName((MeshKind)kind, level)}", k == count - 1 ? 1f : 0f, _far[k]);
                    }
                }
            }
        }
    }
}
