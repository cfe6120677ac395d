/*
 * Checks the arithmetic of FarDetail on plain boxes and mesh records, with no window or renderer.
 * The tests go from the depth at which fog hides a surface, through the choice of meshes drawn as
 * plain fog, to the detail level of round shapes with and without fog. Level 0 means full detail
 * and level n uses Segments[n - 1], so a higher level is coarser. The eye sits at the origin
 * looking along +z, which makes a mesh's z its depth, and the Mesh helper builds the records the
 * tests pass in.
 */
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
        // Half a colour step is 0.5 / 255 = 0.00196, so the depth must exceed about 2.497: at 2.5,
        // e^-6.25 leaves 0.00193.
        Assert.True(left < 0.5f / 255f, $"{left} of the surface colour is left");
    }

    /// <summary>
    /// The eye is level with the box in x and y, so the nearest distance is nearSide itself.
    /// Density times distance, less the margin, gives 2.72 for 170 m and 2.56 for 160 m; a margin
    /// of 8 brings 170 down to 162 and 2.592, which no longer counts. These rows hold the threshold
    /// between 2.592 and 2.72. Without a positive density nothing is fogged, however far.
    /// </summary>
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
        // With the eye inside, the nearest distance is 0, although the corners lie far past full
        // fog.
        var around = new Bounds(new Vector3(-1000f), new Vector3(1000f));
        Assert.False(FarDetail.FullyFogged(around, Vector3.Zero, 0.016f));
        // Comparisons with NaN are false, so a bound that is not a number must end in the answer
        // that keeps the mesh drawn normally.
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
        // At 400 m the fog depth is about 6.4, far past the threshold, so only alpha and the two
        // glows decide the result.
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
        // The distances must stay in ascending order, since each level is compared with the one
        // before it.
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
                // Level 0 has no entry in Segments, hence the guard above.
                var segments = FarDetail.Segments[level - 1];
                // A polygon's edge strays furthest from its circle at the middle of a side, by
                // radius * (1 - cos(π / segments)). For example, a radius of 66.5 px with 16
                // segments strays about 1.3 px.
                var error = radius * (1f - MathF.Cos(MathF.PI / segments));
                Assert.True(error <= FarDetail.OutlineError, $"{segments} segments stray {error} px at {distance} m");
            }
        }
        // The furthest distance must reach the coarsest level; otherwise a Level that always
        // returned 0 would pass.
        Assert.Equal(FarDetail.Segments.Length, last);
    }

    [Theory]
    [InlineData(MeshKind.Sphere, 1.6f, 1.6f, 0.455f)]
    [InlineData(MeshKind.Sphere, 1.6f, 1.6f, 0f)]
    [InlineData(MeshKind.Capsule, 0.4f, 0.9f, 0.2f)]
    [InlineData(MeshKind.Cylinder, 0.3f, 1.6f, 0.455f)]
    public void Level_InFog_KeepsTheOutlinesErrorTimesItsContrastWithinTheError(MeshKind kind, float width, float height, float backdrop)
    {
        const float Density = 0.016f;
        var coarser = false;
        foreach (var distance in (float[])[5f, 20f, 40f, 60f, 80f, 100f, 120f, 140f, 160f])
        {
            var mesh = Mesh(kind, new Vector3(0f, 0f, distance), new Vector3(width, height, width));
            var plain = FarDetail.Level(mesh, Vector3.Zero, Vector3.UnitZ, PixelsPerUnit);
            var level = FarDetail.Level(mesh, Vector3.Zero, Vector3.UnitZ, PixelsPerUnit, Density, backdrop);
            Assert.True(level >= plain, $"level {level} in fog, {plain} without, at {distance} m");
            var contrast = FarDetail.Contrast(mesh.Bounds, Vector3.Zero, Density, backdrop);
            // One coarser level at any distance is enough.
            coarser |= level > plain;
            if (level > 0)
            {
                var radius = 0.5f * (kind == MeshKind.Cylinder ? width : MathF.Max(width, height)) * PixelsPerUnit / distance;
                var error = radius * (1f - MathF.Cos(MathF.PI / FarDetail.Segments[level - 1]));
                // Lower contrast allows a larger error: at 0.1546 the outline may stray about 6.5
                // times as far.
                Assert.True(error * contrast <= FarDetail.OutlineError,
                    $"{FarDetail.Segments[level - 1]} segments stray {error} px at contrast {contrast} at {distance} m");
            }
            // Where the fog leaves half the surface or more, or the backdrop differs from the fog by all it can, nothing changes.
            if (contrast >= 1f)
            {
                Assert.Equal(plain, level);
            }
        }
        Assert.True(coarser, "the fog never made a mesh coarser");
    }

    [Theory]
    // Fog leaves e = e^-(d²) of a surface: its edge changes a pixel by e over the backdrop's difference, or 2e over a surface behind.
    [InlineData(0f, 0f, 0.5f, 1f)]
    [InlineData(0.016f, 30f, 0f, 1f)]
    [InlineData(0.016f, 100f, 0f, 0.1546f)]
    [InlineData(0.016f, 100f, 0.3f, 0.3773f)]
    [InlineData(0.016f, 160f, 0.455f, 0.4564f)]
    [InlineData(0.016f, 100f, 1f, 1f)]
    [InlineData(0.026f, 100f, 0.2f, 0.2012f)]
    public void Contrast_IsWhatTheFogLeavesOfTheSurfaceAndWhatLiesBehindIt(float density, float nearSide, float backdrop, float expected)
    {
        // The expected values follow min(1, e + max(e, backdrop)), with e taken at the near side.
        // At 0.016 and 100 m, e = e^-2.56 = 0.0773, giving 0.1546 over no backdrop and 0.3773 over
        // 0.3.
        var bounds = new Bounds(new Vector3(-1f, -0.5f, nearSide), new Vector3(1f, 0f, nearSide + 2f));
        Assert.Equal(expected, FarDetail.Contrast(bounds, Vector3.Zero, density, backdrop), 0.0005f);
    }

    [Fact]
    public void Contrast_IsFull_WhenTheBoxIsNotFinite()
    {
        var broken = new Bounds(new Vector3(0f, 0f, float.NaN), new Vector3(1f, 1f, 1000f));
        // Full contrast permits no extra coarsening, so it is the cautious answer for broken
        // bounds.
        Assert.Equal(1f, FarDetail.Contrast(broken, Vector3.Zero, 0.016f, 0f));
    }

    [Fact]
    public void Backdrop_IsTheLargestChannelDifferenceFromTheFog()
    {
        var fog = Color.FromHex("#CDEBFF");
        // The meadow's sky: its top differs from the fog most in red (0x74 of 255).
        Assert.Equal(0x74 / 255f, FarDetail.Backdrop(fog, [Color.FromHex("#59B7FF"), Color.FromHex("#D8F1FF")]), 0.0001f);
        Assert.Equal(0f, FarDetail.Backdrop(fog, [fog]));
        // A colour that is not a number counts as the largest difference, while an empty list
        // below counts as none.
        Assert.Equal(1f, FarDetail.Backdrop(fog, [new Color(float.NaN, 0f, 0f)]));
        Assert.Equal(0f, FarDetail.Backdrop(fog, []));
    }

    [Fact]
    public void Level_IsFull_ForNearLargeShapesBoxesAndWhatIsBehindTheEye()
    {
        // The sphere's radius is about 222 px here. The box has no round outline to simplify, and
        // the last sphere has a negative depth along the view direction.
        Assert.Equal(0, FarDetail.Level(Mesh(MeshKind.Sphere, new Vector3(0f, 0f, 3f), new Vector3(1.6f)), Vector3.Zero, Vector3.UnitZ, PixelsPerUnit));
        Assert.Equal(0, FarDetail.Level(Mesh(MeshKind.Box, new Vector3(0f, 0f, 900f), Vector3.One), Vector3.Zero, Vector3.UnitZ, PixelsPerUnit));
        Assert.Equal(0, FarDetail.Level(Mesh(MeshKind.Sphere, new Vector3(0f, 0f, -900f), Vector3.One), Vector3.Zero, Vector3.UnitZ, PixelsPerUnit));
    }

    private static MeshDraw Mesh(MeshKind kind, Vector3 position, Vector3 size, float alpha = 1f, float glow = 0f, float accentGlow = 0f)
    {
        // Scale comes first, as the row-vector order requires; the other way round would multiply
        // the position by the size too.
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position);
        var color = new Color(0.3f, 0.6f, 0.2f, alpha);
        return new MeshDraw(kind, world, MeshVisual.ComputeBounds(kind, world), color, 0.2f, accentGlow > 0f, color, 0.2f, alpha, true, glow,
            accentGlow);
    }
}
