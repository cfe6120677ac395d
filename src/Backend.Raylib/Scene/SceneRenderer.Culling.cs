using System.Numerics;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

// Culling by the camera's view: a mesh whose bounds lie wholly outside one of the six planes of the
// view is not drawn, so a frame costs what is on screen, not what is in the level.
public sealed partial class SceneRenderer
{
    private readonly Vector4[] _planes = new Vector4[6];
    private bool[] _visible = new bool[64];
    private Matrix4x4 _viewProjection;

    /// <summary>Meshes drawn in the last frame after culling (for the benchmark).</summary>
    public int LastVisibleMeshes { get; private set; }

    private void MarkVisible(ReadOnlySpan<MeshDraw> meshes, in CameraDraw view, float aspect)
    {
        if (_visible.Length < meshes.Length)
        {
            _visible = new bool[Math.Max(meshes.Length, _visible.Length * 2)];
        }
        var viewMatrix = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up);
        var fov = Math.Clamp(view.FieldOfView, 1f, 179f) * MathF.PI / 180f;
        var near = MathF.Max(1e-4f, view.NearClip);
        var far = MathF.Max(near * 1.001f, view.FarClip);
        var m = viewMatrix * Matrix4x4.CreatePerspectiveFieldOfView(fov, MathF.Max(1e-3f, aspect), near, far);
        _viewProjection = m;
        // Rows are points times the matrix: each plane is the fourth column plus or minus another.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c3;
        _planes[5] = c4 - c3;
        var count = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            var visible = InView(meshes[i].Bounds);
            _visible[i] = visible;
            count += visible ? 1 : 0;
        }
        LastVisibleMeshes = count;
    }

    private bool InView(in Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
        {
            return true;
        }
        foreach (var plane in _planes)
        {
            // The corner furthest along the plane's normal: if even it is behind, the box is outside.
            var corner = new Vector3(plane.X >= 0 ? max.X : min.X, plane.Y >= 0 ? max.Y : min.Y, plane.Z >= 0 ? max.Z : min.Z);
            if (plane.X * corner.X + plane.Y * corner.Y + plane.Z * corner.Z + plane.W < -1e-4f * MathF.Abs(plane.W) - 1e-5f)
            {
                return false;
            }
        }
        return true;
    }
}
