using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wobble.Engine.Mathematics;

/// <summary>
/// A point through a matrix, bit for bit what <see cref="Vector3.Transform(Vector3, Matrix4x4)"/> gives
/// (each row's products fused into the sum in the framework's order, the translation added last). The
/// framework's own steps through an estimated multiply-add that is compiled on first use and stays
/// unoptimised for the whole of a short run; this one is precompiled with the engine.
/// </summary>
internal static class Transforms
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Point(Vector3 v, in Matrix4x4 m) => new(
        MathF.FusedMultiplyAdd(m.M31, v.Z, MathF.FusedMultiplyAdd(m.M21, v.Y, m.M11 * v.X)) + m.M41,
        MathF.FusedMultiplyAdd(m.M32, v.Z, MathF.FusedMultiplyAdd(m.M22, v.Y, m.M12 * v.X)) + m.M42,
        MathF.FusedMultiplyAdd(m.M33, v.Z, MathF.FusedMultiplyAdd(m.M23, v.Y, m.M13 * v.X)) + m.M43);
}
