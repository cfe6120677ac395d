using System.Numerics;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

// A fogged mesh seen against a floor (the ground or water under the course) that the fog has taken
// as well need not be drawn: along every ray through it the floor lies further on, in the same fog
// colour. Only what glows or lets light through could show behind it, so nothing of that may lie as
// far away as the mesh.
public sealed partial class SceneRenderer
{
    // The largest few floors in view: flat, upward-facing quads, not turned about the vertical.
    private const int MaxFloors = 4;

    /// <summary>
    /// Leave out fogged meshes with a fogged floor behind them (true by default, with
    /// <see cref="FarShortcuts"/>); false draws them, to compare pictures with.
    /// </summary>
    public bool FloorShortcut { get; set; } = true;

    private readonly Floor[] _floors = new Floor[MaxFloors];
    private int _floorCount;

    // How far from the eye anything that glows, is see-through or drawn after the opaque meshes reaches.
    private float _showsThroughTo;
    private float _farClip;

    /// <summary>Keeps the opaque floors in view and how far what could show through a missing mesh reaches.</summary>
    private void FindFloors(DrawList list, ReadOnlySpan<MeshDraw> meshes, in CameraDraw view)
    {
        _floorCount = 0;
        _showsThroughTo = 0f;
        _farClip = view.FarClip;
        if (!FloorShortcut || _foggedCount == 0 || list.WireSpheres.Count > 0)
        {
            _showsThroughTo = float.PositiveInfinity;
            return;
        }
        for (var i = 0; i < meshes.Length; i++)
        {
            if (!_visible[i])
            {
                continue;
            }
            ref readonly var mesh = ref meshes[i];
            var glows = mesh.Glow > 0f || (mesh.HasAccent && mesh.AccentGlow > 0f);
            if (mesh.Alpha < 1f || glows)
            {
                _showsThroughTo = MathF.Max(_showsThroughTo, Farthest(mesh.Bounds, _eye));
                continue;
            }
            if (mesh.Kind == MeshKind.Quad && Floor.Of(mesh.World) is { } floor)
            {
                Keep(floor);
            }
        }
        foreach (var particle in list.Particles)
        {
            _showsThroughTo = MathF.Max(_showsThroughTo, Vector3.Distance(particle.Position, _eye) + particle.Size);
        }
        if (!float.IsFinite(_showsThroughTo))
        {
            _showsThroughTo = float.PositiveInfinity;
        }
    }

    /// <summary>Keeps the largest floors: a course's stripes are quads too.</summary>
    private void Keep(in Floor floor)
    {
        if (_floorCount < MaxFloors)
        {
            _floors[_floorCount++] = floor;
            return;
        }
        var smallest = 0;
        for (var f = 1; f < _floorCount; f++)
        {
            smallest = _floors[f].Area < _floors[smallest].Area ? f : smallest;
        }
        if (floor.Area > _floors[smallest].Area)
        {
            _floors[smallest] = floor;
        }
    }

    /// <summary>
    /// True when a floor lies behind every point of <paramref name="bounds"/> as seen from the eye, within
    /// the view's far clip, and nothing that could show through lies as far as the box's nearest point.
    /// </summary>
    private bool OverFloor(in Bounds bounds)
    {
        if (_floorCount == 0)
        {
            return false;
        }
        var nearest = Vector3.Distance(Vector3.Clamp(_eye, bounds.Min, bounds.Max), _eye);
        if (!(nearest > _showsThroughTo))
        {
            return false;
        }
        for (var f = 0; f < _floorCount; f++)
        {
            if (_floors[f].IsBehind(bounds, _eye, _farClip))
            {
                return true;
            }
        }
        return false;
    }

    private static float Farthest(in Bounds bounds, Vector3 eye) =>
        Vector3.Max(Vector3.Abs(bounds.Min - eye), Vector3.Abs(bounds.Max - eye)).Length();

    /// <summary>An upward-facing rectangle at height <see cref="Y"/> over x and z.</summary>
    internal readonly record struct Floor(float Y, float MinX, float MaxX, float MinZ, float MaxZ)
    {
        public float Area => (MaxX - MinX) * (MaxZ - MinZ);

        /// <summary>
        /// The floor a unit quad (x and z from −0.5 to 0.5, facing +y) drawn at <paramref name="world"/>
        /// makes, or null when it is turned, tilted, mirrored or not finite.
        /// </summary>
        public static Floor? Of(in Matrix4x4 world)
        {
            var w = world;
            var turned = MathF.Abs(w.M12) + MathF.Abs(w.M13) + MathF.Abs(w.M21) + MathF.Abs(w.M23) + MathF.Abs(w.M31) + MathF.Abs(w.M32);
            if (!(turned == 0f) || !(w.M11 > 0f) || !(w.M22 > 0f) || !(w.M33 > 0f) || w.M14 != 0f || w.M24 != 0f || w.M34 != 0f || w.M44 != 1f ||
                !float.IsFinite(w.M11 + w.M33 + w.M41 + w.M42 + w.M43))
            {
                return null;
            }
            return new Floor(w.M42, w.M41 - 0.5f * w.M11, w.M41 + 0.5f * w.M11, w.M43 - 0.5f * w.M33, w.M43 + 0.5f * w.M33);
        }

        /// <summary>
        /// True when the ray from <paramref name="eye"/> through every point of <paramref name="bounds"/>
        /// goes on down to this floor and meets it inside its edges, nearer than <paramref name="farClip"/>.
        /// </summary>
        public bool IsBehind(in Bounds bounds, Vector3 eye, float farClip)
        {
            // Above the floor and below the eye, with room for rounding: every such ray falls to the floor.
            var margin = 1e-3f * (1f + MathF.Abs(eye.Y) + MathF.Abs(Y));
            if (!(bounds.Min.Y > Y + margin) || !(bounds.Max.Y < eye.Y - margin))
            {
                return false;
            }
            // A ray through a point at height y meets the floor at eye + (point − eye)·t, t = (eye.y − Y) / (eye.y − y):
            // the furthest reach along x and z is at the box's sides and its lowest or highest point.
            var drop = eye.Y - Y;
            var near = drop / (eye.Y - bounds.Min.Y);
            var far = drop / (eye.Y - bounds.Max.Y);
            var inside =
                Within(eye.X + (bounds.Min.X - eye.X) * near, MinX, MaxX) && Within(eye.X + (bounds.Max.X - eye.X) * near, MinX, MaxX) &&
                Within(eye.X + (bounds.Min.X - eye.X) * far, MinX, MaxX) && Within(eye.X + (bounds.Max.X - eye.X) * far, MinX, MaxX) &&
                Within(eye.Z + (bounds.Min.Z - eye.Z) * near, MinZ, MaxZ) && Within(eye.Z + (bounds.Max.Z - eye.Z) * near, MinZ, MaxZ) &&
                Within(eye.Z + (bounds.Min.Z - eye.Z) * far, MinZ, MaxZ) && Within(eye.Z + (bounds.Max.Z - eye.Z) * far, MinZ, MaxZ);
            // The floor is drawn only within the far clip: its furthest point met must be nearer.
            return inside && Farthest(bounds, eye) * far < farClip * 0.99f;
        }

        // Inside by a hair more than rounding, so a ray meeting the very edge does not count.
        private static bool Within(float v, float min, float max)
        {
            var margin = 1e-4f * (MathF.Abs(min) + MathF.Abs(max) + 1f);
            return v > min + margin && v < max - margin;
        }
    }
}
