using System.Numerics;
using Wobble.Engine.Physics;

namespace Wobble.Engine.Tests.Physics;

public sealed class RotationTests
{
    // The physics layer's own rotation stands in for the framework's wherever a pose is read or written;
    // a single bit of difference would make a run play differently from before.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 2f, 3f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, 0.70710677f, 0f, 0.70710677f, 0.25f, -0.5f, 4f)]
    [InlineData(1f, 0f, 0f, 0f, -0f, 0f, -0f)]
    [InlineData(-0.5f, 0.5f, -0.5f, 0.5f, 1e-30f, -3e7f, 0.1f)]
    [InlineData(0.1f, 0.2f, 0.3f, -0.9f, float.MaxValue, 1f, -1f)]
    public void Rotate_MatchesTheFrameworkBitForBit(float qx, float qy, float qz, float qw, float x, float y, float z)
    {
        var q = new Quaternion(qx, qy, qz, qw);
        var v = new Vector3(x, y, z);
        AssertSameBits(Vector3.Transform(v, q), Rotation.Rotate(q, v));
    }

    [Fact]
    public void RotateAndMultiply_MatchTheFrameworkBitForBit_OverManyPoses()
    {
        var random = new Random(7);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        for (var i = 0; i < 200_000; i++)
        {
            // Unit turns as the physics uses them, and some that are not quite unit.
            var q = new Quaternion(Next(1), Next(1), Next(1), Next(1));
            if (i % 4 != 0)
            {
                q = Quaternion.Normalize(q);
            }
            var v = new Vector3(Next(50), Next(50), Next(0.5f));
            AssertSameBits(Vector3.Transform(v, q), Rotation.Rotate(q, v));
            var other = new Quaternion(Next(1), Next(1), Next(1), Next(1));
            var product = q * other;
            var ours = Rotation.Multiply(q, other);
            AssertSameBits(new Vector3(product.X, product.Y, product.Z), new Vector3(ours.X, ours.Y, ours.Z));
            Assert.Equal(BitConverter.SingleToUInt32Bits(product.W), BitConverter.SingleToUInt32Bits(ours.W));
        }
    }

    private static void AssertSameBits(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(BitConverter.SingleToUInt32Bits(expected.X), BitConverter.SingleToUInt32Bits(actual.X));
        Assert.Equal(BitConverter.SingleToUInt32Bits(expected.Y), BitConverter.SingleToUInt32Bits(actual.Y));
        Assert.Equal(BitConverter.SingleToUInt32Bits(expected.Z), BitConverter.SingleToUInt32Bits(actual.Z));
    }
}
