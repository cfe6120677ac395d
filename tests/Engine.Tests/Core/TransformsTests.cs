/*
 * Holds Transforms.Point to the results of Vector3.Transform, first over 200,000 random matrices
 * and points, then over pairs of special values. The random test also counts how often a formula
 * that rounds after every product gives another X, which shows that its cases can tell the two
 * kinds of arithmetic apart.
 */
using System.Numerics;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Tests.Core;

public sealed class TransformsTests
{
    // Nodes place points through this instead of the framework's: any bit of difference would move a
    // platform or a foot and the run would play differently.
    [Fact]
    public void Point_IsBitForBitTheFrameworksTransform()
    {
        // The fixed seed gives the same cases on every run, so a failure can be repeated.
        var random = new Random(12);
        float F(float range) => (float)((random.NextDouble() * 2 - 1) * range);
        var differentFromUnfused = 0;
        for (var i = 0; i < 200_000; i++)
        {
            var m = Matrix4x4.CreateScale(F(3), F(3), F(3)) * Matrix4x4.CreateFromYawPitchRoll(F(7), F(7), F(7)) *
                    Matrix4x4.CreateTranslation(F(500), F(50), F(500));
            // Odd rounds use the inverse, whose elements differ in size and rounding from those of
            // a composed matrix.
            if (i % 2 == 1)
            {
                Matrix4x4.Invert(m, out m);
            }
            var v = new Vector3(F(400), F(40), F(400));
            var expected = Vector3.Transform(v, m);
            var actual = Transforms.Point(v, m);
            // Vector equality covers all three components but takes 0 and -0 as equal, so the bits
            // of X are compared as well.
            Assert.True(expected == actual && BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X),
                $"{v} through {m}: {expected} against {actual}");
            var unfused = new Vector3(m.M31 * v.Z + (m.M21 * v.Y + m.M11 * v.X) + m.M41, 0, 0);
            if (unfused.X != expected.X)
            {
                differentFromUnfused++;
            }
        }
        // The cases tell fused from unfused arithmetic apart, so a plain formula would not pass.
        Assert.True(differentFromUnfused > 10_000, $"{differentFromUnfused}");
    }

    [Fact]
    public void Point_KeepsSignedZerosInfinitiesAndNaNsAsTheFrameworkDoes()
    {
        var values = new[] { 0f, -0f, 1f, -1f, float.PositiveInfinity, float.NegativeInfinity, float.NaN, float.Epsilon, float.MaxValue };
        foreach (var a in values)
        {
            foreach (var b in values)
            {
                var m = new Matrix4x4(a, b, 0, 0, b, a, -0f, 0, 0, 0, a, 0, b, -0f, a, 1);
                var v = new Vector3(b, a, -0f);
                var expected = Vector3.Transform(v, m);
                var actual = Transforms.Point(v, m);
                // Bits are compared because NaN is unequal to itself and -0 equals 0 as values.
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(actual.X));
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(actual.Y));
                Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(actual.Z));
            }
        }
    }
}
