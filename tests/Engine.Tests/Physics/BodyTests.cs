/*
 * Checks rigid bodies by running the physics itself: kinematic moves, gravity, frozen axes,
 * forces, poses shared with the scene node, volumes on child objects, scaling, late activation and
 * swept collision. Each test builds its bodies in a fresh runtime with an empty scene, through
 * PhysicsScene or by hand, then sets them up, advances fixed steps of 0.02 s and reads back pose
 * and velocity. Results that pass through contacts or damping are checked against ranges, since
 * the solver does not hit the ideal value exactly.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>Moves a kinematic platform along z at a steady speed from its physics-step handler.</summary>
    private sealed class PlatformMover : Component
    {
        /// <summary>
        /// Must be set before the first physics step, as the handler uses it without a null check.
        /// </summary>
        public Body Platform { get; set; } = null!;

        public Vector3 Start { get; set; }

        /// <summary>Top speed in metres per second, reached after half a second (eased, as platforms move).</summary>
        public float Speed { get; set; }

        public int Steps { get; private set; }

        public float Travelled { get; private set; }

        /// <summary>
        /// The speed rises in a straight line over 25 steps: at a top speed of 1 m/s the first step
        /// moves 0.04 × 0.02 = 0.0008 m, and from step 25 on each moves 0.02 m. The target is
        /// counted from Start, not from the platform's present position, so errors in the pose do
        /// not add up.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            Travelled += Speed * MathF.Min(1f, Steps / 25f) * 0.02f;
            Platform.MoveTo(Start + new Vector3(0f, 0f, Travelled), Quaternion.Identity);
        }
    }

    [Fact]
    public void KinematicPlatform_MovedByMoveTo_CarriesTheBoxStandingOnIt()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var platform = PhysicsScene.BodyBox(rt, "Platform", new Vector3(0f, -0.1f, 0f), new Vector3(2f, 0.2f, 2f), kinematic: true);
        var box = PhysicsScene.BodyBox(rt, "Box", new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.4f, 0.4f), mass: 5f);
        // Two seconds let the box settle, so that later movement comes from the platform alone.
        // Both start with their faces meeting at y = 0.
        rt.PhysicsSteps(100);
        var boxBefore = box.Position;

        var mover = rt.CreateObject("Mover").AddComponent<PlatformMover>();
        mover.Platform = platform;
        mover.Start = platform.Position;
        mover.Speed = 1f;
        var lag = 0f;
        for (var i = 0; i < 150; i++)
        {
            rt.PhysicsSteps(1);
            // Each move arrives within the step it was asked for.
            Assert.Equal(-0.1f + 0f, platform.Position.Y, 4);
            Assert.Equal(mover.Travelled, platform.Position.Z, 4);
            // Compares how far each has gone along z and keeps the worst gap of the whole ride, so
            // slipping during the speed-up counts even if the box catches up later.
            lag = MathF.Max(lag, MathF.Abs(platform.Position.Z - (box.Position.Z - boxBefore.Z)));
        }

        var travelled = mover.Travelled;
        // The 25 steps of speeding up cover 13 × 0.02 = 0.26 m and the other 125 cover 2.5 m, 2.76
        // m in all.
        Assert.InRange(travelled, 2.7f, 2.8f);
        Assert.True(lag < 0.02f, $"the box slid {lag} m behind the platform");
        // The box is 0.4 m high on a surface at y = 0, so its centre rests near 0.2.
        Assert.InRange(box.Position.Y, 0.18f, 0.21f);
        // The move's velocity is taken back once the platform stops.
        mover.Enabled = false;
        // The disabled mover asks for no more moves, so the platform must stay at its last target
        // with no velocity left over.
        rt.PhysicsSteps(5);
        Assert.Equal(Vector3.Zero, platform.Velocity);
        Assert.Equal(travelled, platform.Position.Z, 4);
    }

    [Fact]
    public void KinematicMoveTo_TurnsTheBodyToTheAskedRotation()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var body = PhysicsScene.BodyBox(rt, "Spinner", Vector3.Zero, new Vector3(1f, 0.2f, 0.2f), kinematic: true);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        body.MoveTo(new Vector3(1f, 2f, 3f), target);
        rt.PhysicsSteps(1);

        // Read from the node, so this also shows that the step writes the body's pose back to the
        // scene.
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), body.Node.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, hence the absolute value; 1 means
        // equal.
        Assert.True(MathF.Abs(Quaternion.Dot(target, body.Node.Rotation)) > 0.99999f);
    }

    [Fact]
    public void Gravity_PullsOnlyWhileSwitchedOn()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var body = PhysicsScene.BodyBox(rt, "Ball", new Vector3(0f, 10f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        // Switched off before the first step, so the body should hang at its starting height for a
        // full second.
        body.UseGravity = false;
        rt.PhysicsSteps(50);
        Assert.Equal(10f, body.Position.Y, 5);

        body.UseGravity = true;
        rt.PhysicsSteps(50);
        // One second of free fall from the first step: v = g t and a drop of g t² / 2, less the damping of 0.2 % a step.
        Assert.InRange(body.Velocity.Y, -9.45f, -9.2f);
        Assert.InRange(10f - body.Position.Y, 4.3f, 4.91f);

        body.UseGravity = false;
        var v = body.Velocity.Y;
        rt.PhysicsSteps(10);
        // The speed is negative, so v is the lower bound. Ten steps of 0.2 % damping take off
        // about 2 %, within the 3 % allowed; any further pull would go below v.
        Assert.InRange(body.Velocity.Y, v, v * 0.97f);
    }

    /// <summary>
    /// Each axis is given a reason to move: gravity on y, an impulse of 1.5 m/s on x and 1 m/s on z
    /// for the 2 kg body, and a spin about y. Over 30 steps (0.6 s) a free axis moves well over 0.1
    /// m, about 0.9 m on x, so a smaller distance means that the axis was held.
    /// </summary>
    [Theory]
    [InlineData(FrozenAxes.PositionY)]
    [InlineData(FrozenAxes.PositionX | FrozenAxes.PositionY)]
    [InlineData(FrozenAxes.PositionZ | FrozenAxes.RotationX)]
    [InlineData(FrozenAxes.Position)]
    [InlineData(FrozenAxes.RotationY)]
    [InlineData(FrozenAxes.Rotation)]
    [InlineData(FrozenAxes.None)]
    public void FrozenAxes_HoldTheBodyAgainstGravityPushesAndSpin(FrozenAxes frozen)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var start = new Vector3(1f, 5f, 1f);
        var body = PhysicsScene.BodyBox(rt, "Held", start, new Vector3(0.3f, 0.3f, 0.3f), mass: 2f);
        body.FrozenAxes = frozen;
        rt.PhysicsSteps(1);
        body.AddImpulse(new Vector3(3f, 0f, 2f));
        body.AngularVelocity = new Vector3(0f, 5f, 0f);
        rt.PhysicsSteps(30);

        var moved = body.Position - start;
        // Both sides are booleans: the axis must have moved exactly when it is not frozen, so this
        // checks the free axes as well as the held ones.
        Assert.Equal((frozen & FrozenAxes.PositionX) == 0, MathF.Abs(moved.X) > 0.1f);
        Assert.Equal((frozen & FrozenAxes.PositionY) == 0, MathF.Abs(moved.Y) > 0.1f);
        Assert.Equal((frozen & FrozenAxes.PositionZ) == 0, MathF.Abs(moved.Z) > 0.1f);
        // A free spin of 5 rad/s turns about 3 rad in 0.6 s, which brings the dot product far
        // below 0.999. The spin is about y only, so freezing RotationX must not stop it.
        var turned = MathF.Abs(Quaternion.Dot(Quaternion.Identity, body.Rotation)) < 0.999f;
        Assert.Equal((frozen & FrozenAxes.RotationY) == 0, turned);

        // Unfrozen, it falls again.
        body.FrozenAxes = FrozenAxes.None;
        var y = body.Position.Y;
        // Ten steps of falling from rest cover about 0.2 m, well past the 0.05 m asked for.
        rt.PhysicsSteps(10);
        Assert.True(body.Position.Y < y - 0.05f);
    }

    [Fact]
    public void FrozenAxes_DoNotStopAKinematicMove()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var foot = PhysicsScene.BodyBox(rt, "Foot", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.2f), kinematic: true);
        foot.FrozenAxes = FrozenAxes.All;
        // Freezing holds a body against the simulation, not against a move the game asks for, so
        // the foot still arrives within one step.
        foot.MovePosition(new Vector3(0f, 0.1f, 0.5f));
        rt.PhysicsSteps(1);

        Assert.True(Vector3.Distance(new Vector3(0f, 0.1f, 0.5f), foot.Position) < 1e-4f);
    }

    /// <summary>
    /// In the third case, 2500 N on 10 kg for 0.02 s gives 5 m/s along x. The velocity must show
    /// this right after the call, before any step has run.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 0f, 0f)]
    [InlineData(2.5f, 0f, 100f, 0f)]
    [InlineData(10f, 2500f, -2500f, 3500f)]
    [InlineData(0.5f, 0f, 0f, -7f)]
    public void AddForce_ChangesVelocityByForceOverMassTimesTheStep(float mass, float fx, float fy, float fz)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var body = PhysicsScene.BodyBox(rt, "Pushed", new Vector3(0f, 5f, 0f), new Vector3(0.3f, 0.3f, 0.3f), mass: mass);
        body.UseGravity = false;
        rt.PhysicsSteps(1);
        var force = new Vector3(fx, fy, fz);
        var expected = force / mass * 0.02f;

        body.AddForce(force);
        // The tolerance grows with speeds above 1 m/s, because single precision rounds larger
        // values more coarsely.
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-4f * MathF.Max(1f, expected.Length()));
        rt.PhysicsSteps(1);
        // Only the solver's light damping touches it in the step.
        Assert.True(Vector3.Distance(expected, body.Velocity) < 0.01f * expected.Length(), $"{body.Velocity} after the step");
    }

    [Fact]
    public void AddForce_RightAfterTurningLimp_StillPushes()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var body = PhysicsScene.BodyBox(rt, "Chest", new Vector3(0f, 5f, 0f), new Vector3(0.3f, 0.3f, 0.3f), mass: 4f, kinematic: true);
        rt.PhysicsSteps(2);
        // The force follows the switch from kinematic with no step in between, and must act on the
        // body's mass: 1500 / 4 × 0.02 = 7.5 m/s and -700 / 4 × 0.02 = -3.5 m/s.
        body.IsKinematic = false;
        body.UseGravity = false;
        body.AddForce(new Vector3(1500f, -700f, 0f));
        rt.PhysicsSteps(1);

        Assert.True(Vector3.Distance(new Vector3(7.5f, -3.5f, 0f), body.Velocity) < 0.1f, $"{body.Velocity}");
    }

    [Fact]
    public void NodePlacedByGame_TeleportsTheBody()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var parent = rt.CreateObject("Rig");
        var body = PhysicsScene.BodyBox(rt, "Crate", new Vector3(0f, 1f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        body.Owner.Node.SetParent(parent.Node);
        body.UseGravity = false;
        rt.PhysicsSteps(2);

        // Written to the node, not the body; the next step has to take the new place over instead
        // of writing the old one back. With gravity off, nothing else moves the crate.
        body.Node.Position = new Vector3(4f, 2f, 0f);
        rt.PhysicsSteps(1);
        Assert.True(Vector3.Distance(new Vector3(4f, 2f, 0f), body.Position) < 1e-4f);

        // Moving an ancestor carries the body too.
        parent.Node.Position = new Vector3(0f, 0f, 10f);
        rt.PhysicsSteps(1);
        // The crate keeps its local place (4, 2, 0), so moving the parent 10 m along z puts it at
        // (4, 2, 10).
        Assert.True(Vector3.Distance(new Vector3(4f, 2f, 10f), body.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(4f, 2f, 10f), body.Node.Position) < 1e-4f);
    }

    [Fact]
    public void BodyAtRest_LeavesItsNodeAlone_UntilItOrAnAncestorMoves()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var parent = rt.CreateObject("Rig");
        var body = PhysicsScene.BodyBox(rt, "Crate", new Vector3(1f, 1f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        body.Owner.Node.SetParent(parent.Node);
        body.UseGravity = false;
        rt.PhysicsSteps(2);

        // Nothing moved: the write-back gives the node nothing new.
        var version = body.Node.Version;
        // The version tells of writes to the node, so the same number after three steps means the
        // resting body's pose was not written again.
        rt.PhysicsSteps(3);
        Assert.Equal(version, body.Node.Version);

        // A turned ancestor carries the resting body round, and the node hears of it.
        parent.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        rt.PhysicsSteps(1);
        // A quarter turn about y takes +x to -z, so (1, 1, 0) becomes (0, 1, -1).
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, -1f), body.Node.Position) < 1e-4f, body.Node.Position.ToString());
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, -1f), body.Position) < 1e-4f);

        // Set moving, it is written every step again.
        body.Velocity = new Vector3(0f, 0f, 1f);
        var before = body.Node.Position;
        rt.PhysicsSteps(5);
        // Five steps at 1 m/s cover 0.1 m; the wider tolerance leaves room for damping.
        Assert.True(Vector3.Distance(before + new Vector3(0f, 0f, 0.1f), body.Node.Position) < 1e-3f, body.Node.Position.ToString());
    }

    [Fact]
    public void VolumesOnChildObjectsWithoutBodies_AreShapesOfTheParentBody()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        PhysicsScene.StaticBox(rt, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // The table has no volume of its own. It can stand on the floor only if the legs' volumes
        // count as its shapes, placed by their local offsets.
        var body = rt.CreateObject("Table").AddComponent<Body>();
        body.Node.Position = new Vector3(0f, 2f, 0f);
        body.Mass = 3f;
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            var leg = rt.CreateObject("Leg", body.Node);
            leg.Node.LocalPosition = new Vector3(x, -0.5f, 0f);
            leg.AddComponent<BoxVolume>().Size = new Vector3(0.1f, 1f, 1f);
        }
        rt.PhysicsSteps(200);

        // The legs (1 m long, centred 0.5 m below the origin) hold the origin 1 m above the floor.
        Assert.InRange(body.Position.Y, 0.97f, 1.01f);
        // With legs on both sides of the centre, the table must also stay upright.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, body.Rotation)) > 0.999f);
    }

    [Fact]
    public void ScaledStaticObject_ScalesItsVolume()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var platform = PhysicsScene.StaticBox(rt, "Platform", new Vector3(0f, -1f, 0f), Vector3.One);
        // Doubles the height, so the top face is at y = 0, and widens the platform to 2 m either
        // side. The box at x = 1.5 would miss the unscaled platform, which reaches only 0.5 m; on
        // the scaled one its centre rests near 0.1.
        platform.Node.LocalScale = new Vector3(4f, 2f, 4f);
        var box = PhysicsScene.BodyBox(rt, "Box", new Vector3(1.5f, 1f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        rt.PhysicsSteps(100);

        Assert.InRange(box.Position.Y, 0.08f, 0.11f);
    }

    [Fact]
    public void SettingsMadeBeforeTheWorld_AreKeptAndApplied()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var template = rt.CreateObject("Template");
        // Deactivated before the components are added, so the settings are made while the body is
        // not yet in the physics world.
        template.SetActive(false);
        var body = template.AddComponent<Body>();
        template.AddComponent<SphereVolume>().Radius = 0.2f;
        body.IsKinematic = true;
        body.UseGravity = false;
        body.FrozenAxes = FrozenAxes.RotationX | FrozenAxes.PositionZ;
        body.Mass = 7f;
        rt.PhysicsSteps(3);
        // Three steps leave the inactive body out of the world, yet its settings must read back as
        // they were set.
        Assert.Equal(0, rt.Physics.BodyCount);
        Assert.Equal((true, false, FrozenAxes.RotationX | FrozenAxes.PositionZ, 7f), (body.IsKinematic, body.UseGravity, body.FrozenAxes, body.Mass));

        template.SetActive(true);
        rt.PhysicsSteps(20);
        Assert.Equal(1, rt.Physics.BodyCount);
        // Had the kinematic and gravity settings been lost on activation, the body would have
        // fallen during the 20 steps.
        Assert.Equal(Vector3.Zero, body.Position);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ThinFastLimb_StopsOnAThinPlatform_OnlyWithSweptCollision(bool swept, bool stops)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        PhysicsScene.StaticBox(rt, "Sheet", new Vector3(0f, -0.01f, 0f), new Vector3(2f, 0.02f, 2f));
        var limb = rt.CreateObject("Limb");
        limb.Node.Position = new Vector3(0f, 0.5f, 0f);
        var capsule = limb.AddComponent<CapsuleVolume>();
        capsule.Radius = 0.03f;
        capsule.Height = 0.4f;
        // Lays the capsule flat, so only its 6 cm thickness meets the 2 cm sheet.
        capsule.Direction = Axis.X;
        var body = limb.AddComponent<Body>();
        // Without sweeping, the limb is tested only where each step leaves it. From 0.5 m it is
        // near 0.2 m after one step and -0.1 m after two, touching the sheet at neither, so it
        // passes through.
        body.UseContinuousCollision = swept;
        body.Velocity = new Vector3(0f, -15f, 0f);
        rt.PhysicsSteps(20);

        // 0.3 m a step against 8 cm of limb and sheet together.
        Assert.Equal(stops, body.Position.Y > 0f);
    }
}
