using System.Numerics;
using System.Runtime.InteropServices;

namespace Wobble.Backend.Scene;

/// <summary>
/// The drawing library's own matrix functions, called where a copy drawn by hand must carry the very
/// matrices (bit for bit) that the library's mesh draw would have worked out for it. Matrices are in
/// the library's layout, as its drawing calls take them.
/// </summary>
internal static class RaylibMath
{
    [DllImport("raylib", EntryPoint = "MatrixMultiply", CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern Matrix4x4 Multiply(Matrix4x4 left, Matrix4x4 right);

    [DllImport("raylib", EntryPoint = "MatrixInvert", CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern Matrix4x4 Invert(Matrix4x4 matrix);

    [DllImport("raylib", EntryPoint = "MatrixTranspose", CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern Matrix4x4 Transpose(Matrix4x4 matrix);
}
