using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

/// <summary>
/// How much of a mesh's cost its look on screen needs: whether the fog has wholly taken it (it shows
/// as a flat patch of fog colour), and how coarse a mesh still draws its curved outline within a
/// fifth of a pixel. What is near and large is always drawn in full.
/// </summary>
public static class FarDetail
{
    /// <summary>
    /// Fog density times distance past which the fog hides a surface entirely: what is left of the
    /// surface's own colour (e^-(d²) below 1/1024) is under half a step of an 8-bit channel, so the
    /// pixel is the fog colour's exactly. The shader's fog is exponential squared.
    /// </summary>
    public const float FullFogDepth = 2.6328f;

    /// <summary>Largest error, in pixels, of a coarser mesh's outline against the true curve.</summary>
    public const float OutlineError = 0.2f;

    /// <summary>Segments round the coarser meshes of the curved shapes, finest first (the full meshes have more).</summary>
    public static ReadOnlySpan<int> Segments => [16, 12, 8, 6];

    // The biggest radius in pixels each coarser mesh serves: an n-gon strays r(1 - cos(π/n)) from its circle.
    private static readonly float[] MaxRadius = MakeMaxRadius();

    /// <summary>
    /// True when every point of <paramref name="bounds"/> is so deep in the fog of
    /// <paramref name="density"/> (per metre) that an opaque, unlit-by-itself surface there draws as
    /// the fog colour; <paramref name="margin"/> metres are taken off the distance first.
    /// </summary>
    public static bool FullyFogged(in Bounds bounds, Vector3 eye, float density, float margin = 0f)
    {
        if (!(density > 0f) || !float.IsFinite(bounds.Min.X + bounds.Min.Y + bounds.Min.Z + bounds.Max.X + bounds.Max.Y + bounds.Max.Z))
        {
            return false;
        }
        var nearest = Vector3.Clamp(eye, bounds.Min, bounds.Max);
        return (Vector3.Distance(nearest, eye) - margin) * density >= FullFogDepth;
    }

    /// <summary>
    /// True when a mesh may be drawn as a flat patch of fog colour: fully fogged, wholly opaque and
    /// without a glow (a glowing surface shows through the fog).
    /// </summary>
    public static bool DrawsAsFog(in MeshDraw mesh, Vector3 eye, float density) =>
        mesh.Alpha >= 1f && mesh.Glow <= 0f && (!mesh.HasAccent || mesh.AccentGlow <= 0f) && FullyFogged(mesh.Bounds, eye, density);

    /// <summary>
    /// 0 for the full mesh, else 1 + the index into <see cref="Segments"/> of the coarsest mesh whose
    /// outline stays within <see cref="OutlineError"/> pixels of full contrast. <paramref name="pixelsPerUnit"/>
    /// is the window's height in pixels over 2·tan(fov/2): a metre at one metre's depth. With a fog
    /// <paramref name="density"/>, an outline's error counts by <see cref="Contrast"/> (a pixel it
    /// moves changes by no more than the contrast across it), <paramref name="backdrop"/> the largest
    /// difference of a channel between the fog colour and what lies behind the course.
    /// </summary>
    public static int Level(in MeshDraw mesh, Vector3 eye, Vector3 forward, float pixelsPerUnit, float density = 0f, float backdrop = 1f)
    {
        var w = mesh.World;
        var ax = new Vector3(w.M11, w.M12, w.M13).Length();
        var ay = new Vector3(w.M21, w.M22, w.M23).Length();
        var az = new Vector3(w.M31, w.M32, w.M33).Length();
        float radius;
        switch (mesh.Kind)
        {
            case MeshKind.Sphere or MeshKind.Capsule:
                radius = 0.5f * MathF.Max(ax, MathF.Max(ay, az));
                break;
            case MeshKind.Cylinder:
                // Only the round cross-section is made of segments.
                radius = 0.5f * MathF.Max(ax, az);
                break;
            default:
                return 0;
        }
        // Depth along the view of the box's nearest part: never more than the true depth, so the size is never underestimated.
        var extents = mesh.Bounds.Extents;
        var depth = Vector3.Dot(mesh.Bounds.Center - eye, forward) - extents.Length();
        if (!(depth > 1e-3f) || !float.IsFinite(radius) || !(pixelsPerUnit > 0f))
        {
            return 0;
        }
        var pixels = radius * pixelsPerUnit / depth * Contrast(mesh.Bounds, eye, density, backdrop);
        var level = 0;
        for (var i = 0; i < MaxRadius.Length && pixels <= MaxRadius[i]; i++)
        {
            level = i + 1;
        }
        return level;
    }

    /// <summary>
    /// The most a pixel can change (of 1 a channel) when the edge of a surface in <paramref name="bounds"/>
    /// moves over it: the fog leaves e = e^-(d²) of the surface's own difference from the fog colour, at
    /// most e; behind the edge lies the backdrop (<paramref name="backdrop"/> from the fog colour) or a
    /// surface further away (at most e again). 1 without fog, or when the box is not finite.
    /// </summary>
    public static float Contrast(in Bounds bounds, Vector3 eye, float density, float backdrop)
    {
        if (!(density > 0f) || !float.IsFinite(bounds.Min.X + bounds.Min.Y + bounds.Min.Z + bounds.Max.X + bounds.Max.Y + bounds.Max.Z))
        {
            return 1f;
        }
        var d = Vector3.Distance(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye) * density;
        var left = MathF.Exp(-d * d);
        return Math.Clamp(left + MathF.Max(left, backdrop), 0f, 1f);
    }

    /// <summary>The largest difference of a channel between <paramref name="fog"/> and any of <paramref name="behind"/>.</summary>
    public static float Backdrop(Color fog, ReadOnlySpan<Color> behind)
    {
        var most = 0f;
        foreach (var c in behind)
        {
            most = MathF.Max(most, MathF.Max(MathF.Abs(c.R - fog.R), MathF.Max(MathF.Abs(c.G - fog.G), MathF.Abs(c.B - fog.B))));
        }
        return float.IsFinite(most) ? Math.Clamp(most, 0f, 1f) : 1f;
    }

    private static float[] MakeMaxRadius()
    {
        var segments = Segments;
        var radii = new float[segments.Length];
        for (var i = 0; i < segments.Length; i++)
        {
            radii[i] = OutlineError / (1f - MathF.Cos(MathF.PI / segments[i]));
        }
        return radii;
    }
}
