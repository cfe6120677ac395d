/*
 * Checks what decides whether two volumes touch: the layer matrix, pairs of bodies told to ignore
 * each other, and joints. It also checks what a ray can hit. Most tests place boxes in an empty
 * scene, run a number of physics steps, and judge the outcome by height, since a box that is not
 * held up falls past its platform. Layers are set after the boxes are made but before the first
 * step, except where a change during play is the point.
 */
using System.Numerics;
using Wobble.Engine.Physics;

namespace Wobble.Engine.Tests.Physics;

public class CollisionRuleTests
{
    /// <summary>
    /// The first three rows leave the matrix alone, which shows that those pairs collide by
    /// default. The last two switch a pair off.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(TestFigure.FallenLayer, 0, true, true)]
    [InlineData(TestFigure.FallenLayer, TestFigure.FallenLayer, true, true)]
    [InlineData(5, 0, false, false)]
    [InlineData(TestFigure.FallenLayer, 9, false, false)]
    public void LayerMatrix_DecidesWhetherABoxLandsOnAPlatform(int boxLayer, int platformLayer, bool collide, bool lands)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        if (!collide)
        {
            // The layers are given here as platform and box but asked for below as box and
            // platform, so the setting must hold in both orders.
            rt.Physics.SetLayersCollide(platformLayer, boxLayer, false);
        }
        Assert.Equal(collide, rt.Physics.LayersCollide(boxLayer, platformLayer));
        var platform = PhysicsScene.StaticBox(rt, "Platform", new Vector3(0f, -0.1f, 0f), new Vector3(2f, 0.2f, 2f));
        platform.Layer = platformLayer;
        var box = PhysicsScene.BodyBox(rt, "Box", new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        box.Owner.Layer = boxLayer;
        rt.PhysicsSteps(60);

        // The platform's top is at -0.1 + 0.1 = 0. A box resting on it has its centre near 0.15,
        // while one that passed through is well below 0 after 60 steps.
        Assert.Equal(lands, box.Position.Y > 0f);
    }

    [Fact]
    public void LayerChange_AtRunTime_DropsTheRestingBox()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        // Switched off from the start, but without effect while both boxes are on layer 0.
        rt.Physics.SetLayersCollide(0, 4, false);
        PhysicsScene.StaticBox(rt, "Platform", new Vector3(0f, -0.1f, 0f), new Vector3(2f, 0.2f, 2f));
        var box = PhysicsScene.BodyBox(rt, "Box", new Vector3(0f, 0.2f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        // Long enough for the box to settle, so the change below has to undo a contact that
        // already exists.
        rt.PhysicsSteps(200);
        Assert.True(box.Position.Y > 0f);

        box.Owner.Layer = 4;
        rt.PhysicsSteps(60);
        Assert.True(box.Position.Y < -1f);
    }

    [Fact]
    public void TriggerReports_FollowTheLayerMatrix()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        rt.Physics.SetLayersCollide(0, 7, false);
        var lava = PhysicsScene.StaticBox(rt, "Lava", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        var log = lava.AddComponent<TriggerRecorder>();
        // Both bodies are kinematic, so they stay inside the trigger without falling out or
        // pushing each other away.
        var shy = PhysicsScene.BodyBox(rt, "Shy", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), kinematic: true);
        shy.Owner.Layer = 7;
        var bold = PhysicsScene.BodyBox(rt, "Bold", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), kinematic: true);
        rt.PhysicsSteps(2);

        // Exactly one report is expected, from the body whose layer still collides with the
        // trigger's.
        Assert.Equal([bold.GetComponent<BoxVolume>()!], log.Events.Select(e => e.Other));
    }

    [Fact]
    public void IgnoreCollision_LetsOneBodyFallThroughTheOther_UntilRestored()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var shelf = PhysicsScene.BodyBox(rt, "Shelf", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f), kinematic: true);
        var box = PhysicsScene.BodyBox(rt, "Box", new Vector3(0f, 1.5f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        // A control: 0.6 m to the side, it clears the first box by 0.3 m but is still above the
        // shelf, which reaches 1 m from its centre. It must land, as only the one pair is ignored.
        var other = PhysicsScene.BodyBox(rt, "Other", new Vector3(0.6f, 1.5f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        rt.Physics.IgnoreCollision(box, shelf);
        rt.PhysicsSteps(60);

        // Asked with the bodies in the opposite order, as the pair has no direction.
        Assert.True(rt.Physics.IsCollisionIgnored(shelf, box));
        Assert.True(box.Position.Y < 0f, $"box at {box.Position.Y}");
        Assert.True(other.Position.Y > 1f, $"other at {other.Position.Y}");

        rt.Physics.IgnoreCollision(box, shelf, ignore: false);
        // By now the box has fallen below the shelf, so it is put back above it. Its velocity is
        // cleared so that it does not start with the speed of the earlier fall.
        box.Position = new Vector3(0f, 1.5f, 0f);
        box.Velocity = Vector3.Zero;
        rt.PhysicsSteps(60);
        Assert.False(rt.Physics.IsCollisionIgnored(shelf, box));
        Assert.True(box.Position.Y > 1f);
    }

    [Fact]
    public void JoinedBodies_DoNotCollide_WhileTheJointExists()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var upper = PhysicsScene.BodyBox(rt, "Upper", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.4f, 0.4f), kinematic: true);
        // Overlapping the upper box by 10 cm: only the joint keeps the two from pushing apart.
        var lower = PhysicsScene.BodyBox(rt, "Lower", new Vector3(0f, 0.7f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        // Without gravity, any movement of the lower box can come only from the joint or from
        // contact with the upper one.
        lower.UseGravity = false;
        var joint = lower.Owner.AddComponent<CharacterJoint>();
        joint.ConnectedBody = upper;
        joint.Anchor = new Vector3(0f, 0.2f, 0f);
        joint.Axis = Vector3.UnitY;
        rt.PhysicsSteps(30);

        // Nobody called IgnoreCollision: the joint itself makes the pair ignored, and the lower
        // box stays within a millimetre of its place.
        Assert.True(rt.Physics.IsCollisionIgnored(upper, lower));
        Assert.True(Vector3.Distance(new Vector3(0f, 0.7f, 0f), lower.Position) < 1e-3f);
        Assert.True(lower.Velocity.Length() < 1e-3f);

        // Removing the joint must bring contact back. The upper box is kinematic and does not give
        // way, so the lower one is pushed down by more than 0.05 m from 0.7.
        rt.Destroy(joint);
        rt.PhysicsSteps(10);
        Assert.False(rt.Physics.IsCollisionIgnored(upper, lower));
        Assert.True(lower.Position.Y < 0.65f, "without the joint the overlap pushes the boxes apart");
    }

    [Fact]
    public void Raycast_FindsTheNearestSolidVolume_OnTheLayersAsked()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var near = PhysicsScene.StaticBox(rt, "Near", new Vector3(0f, 0f, 2f), new Vector3(1f, 1f, 1f));
        near.Layer = 3;
        var far = PhysicsScene.StaticBox(rt, "Far", new Vector3(0f, 0f, 6f), new Vector3(1f, 1f, 1f));
        // A trigger in front of both solid boxes, its near face at z = 0.9. The plain calls below
        // must pass through it.
        PhysicsScene.StaticBox(rt, "Mist", new Vector3(0f, 0f, 1f), new Vector3(1f, 1f, 0.2f), trigger: true);
        var turned = PhysicsScene.StaticBox(rt, "Turned", new Vector3(0f, -3f, 0f), new Vector3(2f, 2f, 2f));
        turned.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var physics = rt.Physics;

        // The direction is five units long on purpose: the distance still comes out as 1.5 m, the
        // near face at 2 - 0.5, and not as a fraction of that length. The mask -1 has every bit
        // set, so all layers count. No physics step has run, so the ray must see boxes as they
        // were just placed.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ * 5f, 20f, -1, out var hit));
        Assert.Equal((near.GetComponent<BoxVolume>(), 1.5f), (hit.Volume, MathF.Round(hit.Distance, 4)));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1.5f), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-4f);

        // Clearing bit 3 leaves out the near box, so the ray goes on to the far one, whose face is
        // at 6 - 0.5 = 5.5 m. The next call stops at 5 m and finds nothing.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, ~(1 << 3), out hit));
        Assert.Equal(far.GetComponent<BoxVolume>(), hit.Volume);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, ~(1 << 3), out _));
        // Only with triggers included does the mist count, and it is then the nearest hit.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, -1, includeTriggers: true, out hit));
        Assert.Equal("Mist", hit.Volume.Name);

        // A box turned 45° about z shows its corner, √2 m below its centre.
        Assert.True(physics.Raycast(Vector3.Zero, -Vector3.UnitY, 20f, -1, out hit));
        // The centre is 3 m down and the corner reaches about 1.414 m towards the ray, so the hit
        // is at about 1.586 m. An unturned box would give 2.
        Assert.Equal(3f - MathF.Sqrt(2f), hit.Distance, 3);
    }
}
