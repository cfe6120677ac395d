using System.Numerics;

namespace Wobble.Game.Core.Levels.Editing;

/// <summary>
/// The editor's camera as a pinhole: window pixels to rays into the level and world points back to
/// pixels. The camera looks along its rotation's +z with +y up, so the screen's right is its −x.
/// </summary>
public readonly record struct EditorView(Vector3 Eye, Quaternion Rotation, float FieldOfView, Vector2 Window)
{
    private Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    private Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    private Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    private float HalfHeight => MathF.Tan(FieldOfView * MathF.PI / 360f);

    private float Aspect => Window.Y > 0 ? Window.X / Window.Y : 1f;

    /// <summary>The unit direction through window pixel <paramref name="pixel"/>.</summary>
    public Vector3 RayThrough(Vector2 pixel)
    {
        var x = (2f * pixel.X / MathF.Max(1f, Window.X) - 1f) * HalfHeight * Aspect;
        var y = (1f - 2f * pixel.Y / MathF.Max(1f, Window.Y)) * HalfHeight;
        return Vector3.Normalize(Forward + Right * x + Up * y);
    }

    /// <summary>The window pixel of a world point; null behind the eye.</summary>
    public Vector2? Project(Vector3 point)
    {
        var d = point - Eye;
        var depth = Vector3.Dot(d, Forward);
        if (depth < 0.05f)
        {
            return null;
        }
        var x = Vector3.Dot(d, Right) / depth / (HalfHeight * Aspect);
        var y = Vector3.Dot(d, Up) / depth / HalfHeight;
        return new Vector2((x + 1f) * 0.5f * Window.X, (1f - y) * 0.5f * Window.Y);
    }

    /// <summary>Distance along the ray to the box, or null when it misses (slab test).</summary>
    public static float? Hit(Vector3 origin, Vector3 direction, Vector3 centre, Vector3 size)
    {
        var min = centre - size * 0.5f;
        var max = centre + size * 0.5f;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return null;
                }
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }
        return far >= MathF.Max(near, 0f) ? MathF.Max(near, 0f) : null;
    }

    /// <summary>Where the ray meets the horizontal plane at height <paramref name="y"/>; null when it runs along or away from it.</summary>
    public static Vector3? OnPlane(Vector3 origin, Vector3 direction, float y)
    {
        if (MathF.Abs(direction.Y) < 1e-5f)
        {
            return null;
        }
        var t = (y - origin.Y) / direction.Y;
        return t > 0 && t < 1000f ? origin + direction * t : null;
    }
}
