using System.Numerics;
using Wobble.Backend.Scene;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Tests;

/// <summary>
/// The renderer's shortcuts for far meshes may never change what a pixel shows by more than the
/// rounding of its colour or a fraction of a pixel of outline.
/// </summary>
public sealed class FarDetailTests
{
    // A 540 × 960 window at the game camera's 60° field of view.
    private static readonly float PixelsPerUnit = 960f / (2f * MathF.Tan(MathF.PI / 6f));

    [Fact]
    public void FullFogDepth_LeavesLessThanHalfAColourStepOfTheSurface()
    {
        // The shader mixes towards the fog by 1 - e^-(d²); surface and fog differ by at most 1 a channel.
        var left = MathF.Exp(-FarDetail.FullFogDepth * FarDetail.FullFogDepth);
        Assert.True(left < 0.5f / 255f, $"{left} of the surface colour is left");
    }

    [Theory]
    [InlineData(0.016f, 170f, 0f, true)]
    [InlineData(0.016f, 160f, 0f, false)]
    [InlineData(0.016f, 170f, 8f, false)]
    [InlineData(0.026f, 105f, 0f, true)]
    [InlineData(0f, 5000f, 0f, false)]
    [InlineData(-0.01f, 5000f, 0f, false)]
    public void FullyFogged_CountsFromTheNearestPointOfTheBox(float density, float nearSide, float margin, bool expected)
    {
        // A long box reaching from the near side far past the fog: only its nearest point counts.
        var bounds = new Bounds(new Vector3(-1f, -0.5f, nearSide), new Vector3(1f, 0f, nearSide + 500f));
        Assert.Equal(expected, FarDetail.FullyFogged(bounds, Vector3.Zero, density, margin));
    }

    [Fact]
    public void FullyFogged_IsFalse_WhenTheEyeIsInsideOrTheBoxIsNotFinite()
    {
        var around = new Bounds(new Vector3(-1000f), new Vector3(1000f));
        Assert.False(FarDetail.FullyFogged(around, Vector3.Zero, 0.016f));
        var broken = new Bounds(new Vector3(0f, 0f, float.NaN), new Vector3(1f, 1f, 1000f));
        Assert.False(FarDetail.FullyFogged(broken, Vector3.Zero, 0.016f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(0.99f, 0f, 0f, false)]
    [InlineData(1f, 0.5f, 0f, false)]
    [InlineData(1f, 0f, 1f, false)]
    public void DrawsAsFog_OnlyOpaqueMeshesWithoutGlow(float alpha, float glow, float accentGlow, bool expected)
    {
        var mesh = Mesh(MeshKind.Box, new Vector3(0f, 0f, 400f), Vector3.One, alpha, glow, accentGlow);
        Assert.Equal(expected, FarDetail.DrawsAsFog(mesh, Vector3.Zero, 0.016f));
    }

    [Theory]
    [InlineData(MeshKind.Sphere, 1.6f, 1.6f)]
    [InlineData(MeshKind.Capsule, 0.4f, 0.9f)]
    [InlineData(MeshKind.Cylinder, 0.3f, 1.6f)]
    public void Level_KeepsTheOutlineWithinItsError_AndNeverGetsFinerFurtherAway(MeshKind kind, float width, float height)
    {
        var last = 0;
        foreach (var distance in (float[])[2f, 5f, 10f, 20f, 40f, 80f, 160f, 320f, 640f, 1280f])
        {
            var mesh = Mesh(kind, new Vector3(0f, 0f, distance), new Vector3(width, height, width));
            var level = FarDetail.Level(mesh, Vector3.Zero, Vector3.UnitZ, PixelsPerUnit);
            Assert.True(level >= last, $"level {level} at {distance} m after {last} nearer");
            last = level;
            if (level > 0)
            {
                // The true size on screen of the round part, seen from its centre's depth.
                var radius = 0.5f * (kind == MeshKind.Cylinder ? width : MathF.Max(width, height)) * PixelsPerUnit / distance;
                var segments = FarDetail.Segments[level - 1];
                var error = radius * (1f - MathF.Cos(MathF.PI / segments));
                Assert.True(error <= FarDetail.OutlineError, $"{segments} segments stray {error} px at {distance} m");
            }
        }
        Assert.Equal(FarDetail.Segments.Length, last);
    }

    [Fact]
    public void Level_IsFull_ForNearLargeShapesBoxesAndWhatIsBehindTheEye()
    {
        Assert.Equal(0, FarDetail.Level(Mesh(MeshKind.Sphere, new Vector3(0f, 0f, 3f), new Vector3(1.6f)), Vector3.Zero, Vector3.UnitZ, PixelsPerUnit));
        Assert.Equal(0, FarDetail.Level(Mesh(MeshKind.Box, new Vector3(0f, 0f, 900f), Vector3.One), Vector3.Zero, Vector3.UnitZ, PixelsPerUnit));
        Assert.Equal(0, FarDetail.Level(Mesh(MeshKind.Sphere, new Vector3(0f, 0f, -900f), Vector3.One), Vector3.Zero, Vector3.UnitZ, PixelsPerUnit));
    }

    private static MeshDraw Mesh(MeshKind kind, Vector3 position, Vector3 size, float alpha = 1f, float glow = 0f, float accentGlow = 0f)
    {
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position);
        var color = new Color(0.3f, 0.6f, 0.2f, alpha);
        return new MeshDraw(kind, world, MeshVisual.ComputeBounds(kind, world), color, 0.2f, accentGlow > 0f, color, 0.2f, alpha, true, glow,
            accentGlow);
    }
}
