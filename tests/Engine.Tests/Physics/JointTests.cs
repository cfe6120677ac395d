/*
 * Checks how character joints and hinges stop, hold and push back a limb at their limits,
 * including limits changed while the simulation runs. Most tests build a Limb, whose constructor
 * calls the given function to add the joint, ties it to a fixed block and runs two steps. They
 * then spin the limb against a limit and read its angle from its world rotation, which works
 * because the limb starts unrotated and the block never turns. The last test uses no block and
 * hangs a box from a point in the world.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Degrees per radian, as limits are given in degrees and spins in radians per second.
    /// </summary>
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>A fixed kinematic block with a limb hanging from its underside along −y, gravity off.</summary>
    private sealed class Limb : IDisposable
    {
        public Limb(Func<SceneObject, Joint> join)
        {
            Test = new TestRuntime().WithEmptyScene();
            Anchor = PhysicsScene.BodyBox(Runtime, "Anchor", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 0.2f, 0.2f), kinematic: true);
            var limb = Runtime.CreateObject("Limb");
            // The block is 0.2 m high about y 1, so its underside is at 1 − 0.1 = 0.9, where the
            // limb's origin sits.
            limb.Node.Position = new Vector3(0f, 0.9f, 0f);
            var capsule = limb.AddComponent<CapsuleVolume>();
            capsule.Radius = 0.05f;
            capsule.Height = 0.4f;
            capsule.Center = new Vector3(0f, -0.2f, 0f);
            Body = limb.AddComponent<Body>();
            Body.UseGravity = false;
            Joint = join(limb);
            // Connected here and not in the function passed in, so the tests' functions only set
            // axes and limits.
            Joint.ConnectedBody = Anchor;
            // These steps run while the limb still hangs straight down, before a test turns it or
            // changes a limit.
            Runtime.PhysicsSteps(2);
        }

        public TestRuntime Test { get; }

        public Runtime Runtime => Test.Runtime;

        public Body Anchor { get; }

        public Body Body { get; }

        public Joint Joint { get; }

        /// <summary>Drives the limb's spin about a world axis for a second, then lets it rest for a moment.</summary>
        public void Spin(Vector3 angularVelocity)
        {
            for (var i = 0; i < 50; i++)
            {
                // Set again before each step, so the limb keeps pressing after the limit has
                // stopped it. At 3 rad/s a free limb would turn 3 rad, about 172°, in these 50
                // steps, well past the bounds under test.
                Body.AngularVelocity = angularVelocity;
                Runtime.PhysicsSteps(1);
            }
            Body.AngularVelocity = Vector3.Zero;
            Runtime.PhysicsSteps(25);
        }

        /// <summary>Runs the steps and answers the fastest spin seen, in radians per second.</summary>
        public float RunAndWatchSpin(int steps)
        {
            var fastest = 0f;
            for (var i = 0; i < steps; i++)
            {
                Runtime.PhysicsSteps(1);
                fastest = MathF.Max(fastest, Body.AngularVelocity.Length());
            }
            return fastest;
        }

        /// <summary>Turn of the limb about a world axis from its rest pose (twist part only), in degrees.</summary>
        public float TurnAbout(Vector3 axis)
        {
            var q = Body.Rotation;
            // For a turn purely about the axis the vector part is sin(half angle) along it and W
            // is cos(half angle): 60° about x gives 0.5 and 0.866, and 2 × atan2 is 60° again. A
            // tilt about an axis across this one adds nothing to the dot product. The axis must
            // have unit length, or the angle comes out wrong.
            return 2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W) * RadToDeg;
        }

        /// <summary>How far the limb's long axis has tilted from straight down, in degrees.</summary>
        public float Tilt()
        {
            var down = Vector3.Transform(-Vector3.UnitY, Body.Rotation);
            // Rounding can take the dot product just past 1, where Acos would give NaN, so it is
            // clamped. The result runs from 0 to 180 and has no sign, so swings to opposite sides
            // read the same.
            return MathF.Acos(Math.Clamp(Vector3.Dot(down, -Vector3.UnitY), -1f, 1f)) * RadToDeg;
        }

        public void Dispose() => Test.Dispose();
    }

    /// <summary>
    /// Makes a limb whose twist axis runs along its own length, so twisting turns it on the spot
    /// and swinging tilts it, by up to 30° either way.
    /// </summary>
    private static Limb TwistLimb(float low, float high) => new(o =>
    {
        var joint = o.AddComponent<CharacterJoint>();
        joint.Axis = -Vector3.UnitY;
        joint.SwingAxis = Vector3.UnitX;
        joint.LowTwistLimit = new JointLimit(low);
        joint.HighTwistLimit = new JointLimit(high);
        joint.Swing1Limit = new JointLimit(30f);
        joint.Swing2Limit = new JointLimit(30f);
        return joint;
    });

    [Theory]
    [InlineData(1f, 60f)]
    [InlineData(-1f, -10f)]
    public void TwistLimits_StopTheTurnAboutTheAxis_AtTheBoundOnThatSide(float direction, float bound)
    {
        // One pair of unequal limits serves both rows: a positive spin must end near 60 and a
        // negative one near −10, so limits swapped or mirrored would fail.
        using var limb = TwistLimb(-10f, 60f);
        // Positive twist turns right-handed about the joint's axis, here straight down.
        limb.Spin(-Vector3.UnitY * (3f * direction));

        var twist = limb.TurnAbout(-Vector3.UnitY);
        Assert.InRange(twist, bound - 5f, bound + 5f);
        Assert.True(limb.Joint.AnchorSeparation < 0.005f);
    }

    [Fact]
    public void TwistLimits_ChangedAtRunTime_KeepTheRestPoseOfTheStart()
    {
        using var limb = TwistLimb(-60f, 60f);
        var joint = (CharacterJoint)limb.Joint;
        limb.Spin(-Vector3.UnitY * 3f);
        Assert.InRange(limb.TurnAbout(-Vector3.UnitY), 55f, 65f);

        // Narrower limits measured from the start pose push the limb back, not from where it is now.
        joint.LowTwistLimit = new JointLimit(-10f);
        joint.HighTwistLimit = new JointLimit(10f);
        // The limb is about 50° outside the new limit. Put right in a single 0.02 s step that
        // would take some 44 rad/s, so the bound of 1.5 below demands a gradual return.
        var fastest = limb.RunAndWatchSpin(100);
        Assert.InRange(limb.TurnAbout(-Vector3.UnitY), -12f, 12f);
        Assert.True(fastest < 1.5f, $"narrowing the limits threw the limb at {fastest} rad/s");
        Assert.Equal((-10f, 10f), (joint.LowTwistLimit.Limit, joint.HighTwistLimit.Limit));

        // Widening must work too: from within 12° of the start, the spin has enough travel to
        // reach 90. The second argument is read back below as the bounciness.
        joint.HighTwistLimit = new JointLimit(90f, 0.3f);
        limb.Spin(-Vector3.UnitY * 3f);
        Assert.InRange(limb.TurnAbout(-Vector3.UnitY), 85f, 95f);
        Assert.Equal(0.3f, joint.HighTwistLimit.Bounciness);
    }

    [Theory]
    [InlineData(1f, 0f, 60f)]
    [InlineData(0f, 1f, 30f)]
    [InlineData(-1f, 0f, 60f)]
    public void SwingLimits_Swing1TurnsAboutTheSwingAxis_Swing2AboutTheAxisAcross(float aboutX, float aboutZ, float bound)
    {
        using var limb = new Limb(o =>
        {
            var joint = o.AddComponent<CharacterJoint>();
            joint.Axis = -Vector3.UnitY;
            joint.SwingAxis = Vector3.UnitX;
            joint.Swing1Limit = new JointLimit(60f);
            joint.Swing2Limit = new JointLimit(30f);
            return joint;
        });
        // A turn about x is about the swing axis and meets the 60° limit; a turn about z is across
        // both axes and meets the 30° one. The row with −1 also expects +60, because Tilt has no
        // sign.
        limb.Spin(new Vector3(aboutX, 0f, aboutZ) * 3f);

        Assert.InRange(limb.Tilt(), bound - 5f, bound + 5f);
        Assert.True(limb.Joint.AnchorSeparation < 0.005f);
    }

    [Fact]
    public void SwingLimit_ChangedAtRunTime_PushesBackToTheNewCone()
    {
        using var limb = new Limb(o =>
        {
            var joint = o.AddComponent<CharacterJoint>();
            joint.Axis = -Vector3.UnitY;
            joint.SwingAxis = Vector3.UnitX;
            joint.Swing1Limit = new JointLimit(60f);
            joint.Swing2Limit = new JointLimit(60f);
            return joint;
        });
        var joint = (CharacterJoint)limb.Joint;
        limb.Spin(Vector3.UnitX * 3f);
        Assert.InRange(limb.Tilt(), 55f, 65f);

        joint.Swing1Limit = new JointLimit(20f);
        joint.Swing2Limit = new JointLimit(20f);
        var fastest = limb.RunAndWatchSpin(100);
        // Only the upper bound can fail, as Tilt is never negative: the limb must come back from
        // about 60° to within 3° of the new limit.
        Assert.InRange(limb.Tilt(), 0f, 23f);
        Assert.True(fastest < 1.5f, $"narrowing the cone threw the limb at {fastest} rad/s");
    }

    [Fact]
    public void SoftSwingLimit_LetsTheLimbPastTheBound_ThenPullsItBack()
    {
        using var limb = new Limb(o =>
        {
            var joint = o.AddComponent<CharacterJoint>();
            joint.Axis = -Vector3.UnitY;
            joint.SwingAxis = Vector3.UnitX;
            joint.Swing1Limit = new JointLimit(20f);
            joint.Swing2Limit = new JointLimit(20f);
            joint.SwingLimitSpring = new JointSpring(2f, 0.05f);
            return joint;
        });
        // One push and no further driving, unlike Spin, so the spring is free to turn the limb
        // back.
        limb.Body.AngularVelocity = Vector3.UnitX * 6f;
        var peak = 0f;
        for (var i = 0; i < 25; i++)
        {
            limb.Runtime.PhysicsSteps(1);
            // The peak is taken at each step because the limb may already be on its way back when
            // the 25 steps end.
            peak = MathF.Max(peak, limb.Tilt());
        }
        limb.Runtime.PhysicsSteps(150);

        Assert.True(peak > 30f, $"a soft limit should give: peak {peak}°");
        Assert.InRange(limb.Tilt(), 0f, 25f);
    }

    /// <summary>
    /// Makes a limb hinged about x, which lies across its length, so turning the hinge swings the
    /// limb out to the side.
    /// </summary>
    private static Limb HingeLimb(float low, float high) => new(o =>
    {
        var joint = o.AddComponent<HingeJoint>();
        joint.Axis = Vector3.UnitX;
        joint.LowLimit = new JointLimit(low);
        joint.HighLimit = new JointLimit(high);
        return joint;
    });

    [Theory]
    [InlineData(1f, 130f)]
    [InlineData(-1f, -5f)]
    public void HingeLimits_StopTheTurnAtTheBoundOnThatSide(float direction, float bound)
    {
        using var limb = HingeLimb(-5f, 130f);
        limb.Spin(Vector3.UnitX * (4f * direction));

        Assert.InRange(limb.TurnAbout(Vector3.UnitX), bound - 5f, bound + 5f);
    }

    [Fact]
    public void Hinge_TurnsAboutItsAxisOnly_AndTakesNewLimitsAtRunTime()
    {
        using var limb = HingeLimb(-90f, 90f);
        var hinge = (HingeJoint)limb.Joint;
        // Pressing about z for a second must barely tilt the limb, since the hinge turns only
        // about x.
        limb.Spin(Vector3.UnitZ * 4f);
        Assert.True(limb.Tilt() < 2f, $"the hinge gave {limb.Tilt()}° about the wrong axis");

        limb.Spin(Vector3.UnitX * 4f);
        Assert.InRange(limb.TurnAbout(Vector3.UnitX), 85f, 95f);
        hinge.HighLimit = new JointLimit(45f);
        var fastest = limb.RunAndWatchSpin(100);
        // Anywhere between the old low limit and the new high one will do, with 3° of slack at
        // each end.
        Assert.InRange(limb.TurnAbout(Vector3.UnitX), -93f, 48f);
        Assert.True(fastest < 1.5f, $"narrowing the hinge threw the limb at {fastest} rad/s");
    }

    [Fact]
    public void Joint_ToNoBody_HoldsTheLimbAtAPointInTheWorld()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var bob = PhysicsScene.BodyBox(rt, "Bob", new Vector3(0.5f, 2f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
        var joint = bob.Owner.AddComponent<CharacterJoint>();
        // The anchor is in the box's own space: 0.5 m to the side of its centre at (0.5, 2, 0),
        // which puts the pivot at (0, 2, 0).
        joint.Anchor = new Vector3(-0.5f, 0f, 0f);
        joint.Swing1Limit = new JointLimit(170f);
        joint.Swing2Limit = new JointLimit(170f);
        rt.PhysicsSteps(100);

        // A pendulum about (0, 2, 0): still 0.5 m from its pivot, and swung down.
        Assert.Equal(0.5f, Vector3.Distance(new Vector3(0f, 2f, 0f), bob.Position), 2);
        // On a 0.5 m arm that starts level, sinking 0.1 m takes a swing of about 11.5°, so a box
        // frozen in place fails.
        Assert.True(bob.Position.Y < 1.9f);
    }
}
