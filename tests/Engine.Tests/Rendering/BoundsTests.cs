/*
 * Checks the world-space box of a mesh visual against figures worked out by other means. Boxes are
 * compared with hand-worked edges or with the hull of their eight transformed corners, and the
 * other shapes with a dense sampling of their surface. Both routes go through the node's
 * TransformPoint, so they test the bounds against the same transform that places the shape.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Tests.Rendering;

public sealed class BoundsTests
{
    private static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together and not each one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static MeshVisual Visual(Runtime runtime, MeshKind kind, Node? parent = null)
    {
        var visual = runtime.CreateObject(kind.ToString(), parent).AddComponent<MeshVisual>();
        visual.Kind = kind;
        return visual;
    }

    /// <summary>The box round the eight transformed corners: what the exact bounds of a box must be.</summary>
    private static Bounds CornerHull(Node node)
    {
        // The limits start inside out, so the first corner replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i choose the side on x, y and z: i = 5 (binary 101) gives (0.5,
            // -0.5, 0.5). The box in local space is thus a unit cube about the origin.
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            var world = node.TransformPoint(corner);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
        return new Bounds(min, max);
    }

    [Fact]
    public void Box_TurnedAQuarterAboutY_SwapsItsLengthAndWidth()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var box = Visual(t.Runtime, MeshKind.Box);
        box.Node.Position = new Vector3(1f, 2f, 10f);
        box.Node.LocalScale = new Vector3(2f, 0.5f, 4f);
        box.Node.EulerAngles = new Vector3(0f, 90f, 0f);

        var bounds = box.WorldBounds;
        // Near and far edges along the course come from the width (2) once turned.
        Near(9f, bounds.Min.Z);
        Near(11f, bounds.Max.Z);
        // The length of 4 now lies along x, giving 1 ± 2, and the height stays at 2 ± 0.25.
        Near(-1f, bounds.Min.X);
        Near(3f, bounds.Max.X);
        Near(1.75f, bounds.Min.Y);
        Near(2.25f, bounds.Max.Y);
        Near(new Vector3(4f, 0.5f, 2f), bounds.Size);
    }

    [Theory]
    [InlineData(0f, 3f, 1f, 2f)]
    [InlineData(30f, 3f, 1f, 2f)]
    [InlineData(-45f, 1f, 0.4f, 5f)]
    [InlineData(135f, 2.5f, 0.8f, 1.5f)]
    [InlineData(200f, 0.5f, 2f, 0.5f)]
    public void Box_ScaledAndTurnedAboutY_HasTheBoundsOfItsCorners(float yaw, float sx, float sy, float sz)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var box = Visual(t.Runtime, MeshKind.Box);
        box.Node.Position = new Vector3(-2f, 0.3f, 7f);
        box.Node.LocalScale = new Vector3(sx, sy, sz);
        box.Node.EulerAngles = new Vector3(0f, yaw, 0f);

        // At a yaw of 30° with sizes 3 and 2, the hull is 3·cos 30° + 2·sin 30° ≈ 3.6 wide in x,
        // more than either side of the box.
        var expected = CornerHull(box.Node);
        var bounds = box.WorldBounds;
        Near(expected.Min, bounds.Min);
        Near(expected.Max, bounds.Max);
        // Turning about y alone leaves the height alone.
        Near(sy, bounds.Size.Y);
    }

    [Fact]
    public void ChildVisual_FollowsItsMovedParent()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var parent = t.Runtime.CreateObject("parent").Node;
        parent.Position = new Vector3(0f, 0f, 20f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        var child = Visual(t.Runtime, MeshKind.Box, parent);
        child.Node.LocalPosition = new Vector3(1f, 0f, 0f);
        child.Node.LocalScale = new Vector3(1f, 1f, 3f);

        // The child sits 2 m along the parent's turned x (world −z); its 3 m depth, doubled, lies along world x.
        var bounds = child.WorldBounds;
        // The local offset of 1 is doubled by the parent's scale, so the centre moves from z = 20
        // to 18; the child's width, doubled to 2, gives the edges at 17 and 19.
        Near(new Vector3(0f, 0f, 18f), bounds.Center);
        Near(17f, bounds.Min.Z);
        Near(19f, bounds.Max.Z);
        Near(6f, bounds.Size.X);

        // Only the parent moves, after the child's bounds have been read once, so a box remembered
        // from the first read would fail here.
        parent.Position = new Vector3(5f, 1f, 30f);
        bounds = child.WorldBounds;
        Near(27f, bounds.Min.Z);
        Near(29f, bounds.Max.Z);
        Near(new Vector3(5f, 1f, 28f), bounds.Center);
    }

    [Theory]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Capsule)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Quad)]
    public void RoundShapes_BoundsTouchTheirSurface_UnderRotationAndScale(MeshKind kind)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var visual = Visual(t.Runtime, kind);
        visual.Node.Position = new Vector3(3f, -1f, 4f);
        // Uneven scale together with a turn about all three axes makes a box guessed from the
        // scale alone come out wrong.
        visual.Node.LocalScale = new Vector3(0.6f, 1.7f, 1.2f);
        visual.Node.Rotation = Rotations.FromEulerDegrees(35f, 60f, -20f);

        // Sample the shape's surface densely in local space and carry the points into the world.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var local in SurfacePoints(kind))
        {
            var world = visual.Node.TransformPoint(local);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
        // The corners of the sampled box are drawn in by 1e-4 before the Contains test, to allow
        // for rounding.
        var bounds = visual.WorldBounds;
        // Every surface point lies inside, and the box is no bigger than the samples allow.
        Assert.True(bounds.Contains(min - new Vector3(-1e-4f)) && bounds.Contains(max - new Vector3(1e-4f)),
            $"samples {min}..{max} stick out of {bounds.Min}..{bounds.Max}");
        // The tolerance is wider here because samples a degree apart can fall slightly short of
        // the true extreme.
        Near(min, bounds.Min, 2e-3f);
        Near(max, bounds.Max, 2e-3f);
    }

    /// <summary>
    /// Yields 181 × 360 points lazily. A kind without a case yields none, which would leave the
    /// caller's limits inside out, so a new kind in the theory needs its own case.
    /// </summary>
    private static IEnumerable<Vector3> SurfacePoints(MeshKind kind)
    {
        const int Steps = 180;
        for (var i = 0; i <= Steps; i++)
        {
            // Runs from -90° at i = 0 to +90° at i = 180 in steps of one degree, both poles
            // included.
            var latitude = MathF.PI * i / Steps - MathF.PI / 2f;
            for (var j = 0; j < Steps * 2; j++)
            {
                var angle = MathF.PI * j / Steps;
                var ring = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                var ball = new Vector3(MathF.Cos(latitude) * ring.X, MathF.Sin(latitude), MathF.Cos(latitude) * ring.Z);
                switch (kind)
                {
                    case MeshKind.Sphere:
                        yield return ball * 0.5f;
                        break;
                    case MeshKind.Capsule:
                        // The ball is split at its equator and the halves moved apart, so the
                        // capsule reaches from y = -1 to 1. Its straight side is not sampled, as
                        // it cannot stick out beyond the two rims.
                        yield return ball * 0.5f + new Vector3(0f, latitude >= 0 ? 0.5f : -0.5f, 0f);
                        break;
                    case MeshKind.Cylinder:
                        // Height runs from -1 to 1 with a radius of 0.5; the flat ends are covered
                        // by their rims.
                        yield return ring * 0.5f + new Vector3(0f, i * 2f / Steps - 1f, 0f);
                        break;
                    case MeshKind.Quad:
                        // Dividing by 359, the last j, makes the samples reach the edge at 0.5
                        // exactly.
                        yield return new Vector3(j / (Steps * 2f - 1f) - 0.5f, 0f, (float)i / Steps - 0.5f);
                        break;
                }
            }
        }
    }
}
