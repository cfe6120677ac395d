using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wobble.Engine.Physics;

/// <summary>
/// Rotations of the physics step in plain float steps, bit for bit what the framework's
/// <see cref="Vector3.Transform(Vector3, Quaternion)"/> and quaternion product give. The framework's
/// own go through an estimated multiply-add that is compiled only when first called and stays
/// unoptimised for the whole of a short run; these are precompiled with the engine. (Its products
/// are all by ±1, so fused or not the sums round the same.)
/// </summary>
internal static class Rotation
{
    /// <summary><paramref name="v"/> rotated by <paramref name="q"/> (as q · v · q*, in the framework's order of operations).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Rotate(Quaternion q, Vector3 v)
    {
        // v · conjugate(q), the vector taken as the quaternion (v, 1).
        Multiply(v.X, v.Y, v.Z, 1f, -q.X, -q.Y, -q.Z, q.W, out var tx, out var ty, out var tz, out var tw);
        // q · that.
        Multiply(q.X, q.Y, q.Z, q.W, tx, ty, tz, tw, out var x, out var y, out var z, out _);
        return new Vector3(x, y, z);
    }

    /// <summary><paramref name="left"/> × <paramref name="right"/> as the framework's operator computes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Multiply(Quaternion left, Quaternion right)
    {
        Multiply(left.X, left.Y, left.Z, left.W, right.X, right.Y, right.Z, right.W, out var x, out var y, out var z, out var w);
        return new Quaternion(x, y, z, w);
    }

    /// <summary>a × b as the framework's operator computes it: b scaled by a's W, X, Y, Z in turn and added.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Multiply(float ax, float ay, float az, float aw, float bx, float by, float bz, float bw,
        out float x, out float y, out float z, out float w)
    {
        x = bx * aw;
        y = by * aw;
        z = bz * aw;
        w = bw * aw;
        x += bw * ax;
        y -= bz * ax;
        z += by * ax;
        w -= bx * ax;
        x += bz * ay;
        y += bw * ay;
        z -= bx * ay;
        w -= by * ay;
        x -= by * az;
        y += bx * az;
        z += bw * az;
        w -= bz * az;
    }
}
