/*
 * Simulates a jointed figure that walks on driven feet, collapses limp or falls through a gap, and
 * checks body positions, speeds and joint gaps. Each run gets its own empty runtime, so no test
 * depends on what another left behind. Most tests lay platforms, place a TestFigure, step the
 * simulation and then judge the result; the last one takes no steps and only lists the figure's
 * parts. A walking test must give its FigureWalker the figure before the first step, because the
 * walker's step handler is what moves the feet.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Xunit.Abstractions;

namespace Wobble.Engine.Tests.Physics;

public class FigureTests(ITestOutputHelper output)
{
    /// <summary>Drives the figure's feet with the test gait from its physics-step handler.</summary>
    private sealed class FigureWalker : Component
    {
        /// <summary>
        /// Must be set before the first physics step, since the handler uses it without a null
        /// check.
        /// </summary>
        public TestFigure Figure { get; set; } = null!;

        /// <summary>
        /// Gait clock in seconds, advanced only by the step handler.
        /// </summary>
        public float Time { get; private set; }

        protected internal override void OnPhysicsStep()
        {
            // The clock moves on before the feet are driven, so the first call sees 0.02 and the
            // 300th about 6.
            Time += 0.02f;
            Figure.DriveFeet(Time, Vector3.Zero);
        }
    }

    /// <summary>A platform whose top is at y 0, from z −1 to 9 and <paramref name="width"/> metres across.</summary>
    private static void Platform(Runtime rt, float fromZ = -1f, float toZ = 9f, string name = "Platform", float width = 2f) =>
        PhysicsScene.StaticBox(rt, name, new Vector3(0f, -0.2f, (fromZ + toZ) / 2f), new Vector3(width, 0.4f, toZ - fromZ));

    /// <summary>
    /// Takes the widest anchor gap among the figure's joints at this moment, in metres. It
    /// remembers nothing between calls, so a caller that wants the worst gap of a whole run must
    /// ask after each step.
    /// </summary>
    private static float MaxSeparation(TestFigure figure)
    {
        var worst = 0f;
        foreach (var joint in figure.Joints)
        {
            worst = MathF.Max(worst, joint.AnchorSeparation);
        }
        return worst;
    }

    [Fact]
    public void WalkingFigure_OnKinematicFeet_StaysTogetherAndFollowsItsFeet()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        Platform(rt);
        var figure = new TestFigure(rt, Vector3.Zero);
        var walker = rt.CreateObject("Walker").AddComponent<FigureWalker>();
        walker.Figure = figure;

        var worst = 0f;
        var farthest = 0f;
        for (var i = 0; i < 300; i++)
        {
            rt.PhysicsSteps(1);
            worst = MathF.Max(worst, MaxSeparation(figure));
            // Checked after each step, so a body whose position becomes NaN or infinite fails here
            // under its own name, before it can spoil the distances below.
            Assert.All(figure.Bodies.Values, b => Assert.True(PhysicsScene.IsFinite(b.Position), b.Name));
            var between = (figure.LeftFoot.Position + figure.RightFoot.Position) / 2f;
            var offset = figure.Hips.Position - between;
            // Only X and Z count, so the height of the hips above the feet adds nothing to the
            // distance.
            farthest = MathF.Max(farthest, MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z));
        }

        var hips = figure.Hips.Position;
        var head = figure["Head"].Position;
        var left = figure.LeftFoot.Position;
        var right = figure.RightFoot.Position;
        output.WriteLine($"separation {worst:F4} farthest {farthest:F3} hips {hips} head {head} feet {left} {right}");
        // Ten steps of 0.3 m: each foot has made five strides.
        Assert.InRange(MathF.Min(left.Z, right.Z), 1.45f, 1.55f);
        Assert.True(worst < 0.02f, $"joints came {worst} m apart");
        // The hips stay over the feet (less than 0.4 m away across the ground), from start to end.
        Assert.True(farthest < 0.4f, $"the hips strayed {farthest} m from the feet");
        Assert.InRange(hips.Y, 0.6f, 1.05f);
        Assert.True(head.Y > hips.Y + 0.45f, "the figure folded over");
    }

    [Fact]
    public void LimpFigure_CollapsesOntoThePlatform_AndComesToRest()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        Platform(rt, -2f, 2f);
        var figure = new TestFigure(rt, new Vector3(0f, 0.01f, 0f), limp: true);
        figure["Spine"].AddForce(new Vector3(0f, 0f, 300f));

        var fastest = 0f;
        var worst = 0f;
        for (var i = 0; i < 300; i++)
        {
            rt.PhysicsSteps(1);
            foreach (var body in figure.Bodies.Values)
            {
                Assert.True(PhysicsScene.IsFinite(body.Position), body.Name);
                fastest = MathF.Max(fastest, body.Velocity.Length());
            }
            worst = MathF.Max(worst, MaxSeparation(figure));
        }
        // Speeds are measured afresh over 50 more steps, one second, after six seconds of
        // settling. The value in fastest still holds the speed of the fall and could not show
        // whether the figure has come to rest.
        var restless = 0f;
        var spin = 0f;
        for (var i = 0; i < 50; i++)
        {
            rt.PhysicsSteps(1);
            foreach (var body in figure.Bodies.Values)
            {
                restless = MathF.Max(restless, body.Velocity.Length());
                spin = MathF.Max(spin, body.AngularVelocity.Length());
            }
        }

        output.WriteLine($"fastest {fastest:F2} m/s, separation {worst:F4} m, last second {restless:F3} m/s {spin:F3} rad/s");
        foreach (var body in figure.Bodies.Values)
        {
            output.WriteLine($"{body.Name} {body.Position}");
            // Every part lies on the platform: its origin within the platform's bounds and above its top.
            Assert.InRange(body.Position.Y, -0.02f, 0.5f);
            Assert.InRange(body.Position.X, -1f, 1f);
            Assert.InRange(body.Position.Z, -2f, 2f);
        }
        Assert.True(fastest < 8f, $"something flew off at {fastest} m/s");
        Assert.True(worst < 0.05f, $"joints came {worst} m apart");
        Assert.True(restless < 0.1f, $"still moving at {restless} m/s");
        // A round head may still roll a little; a jittering or exploding figure spins tens of times faster.
        Assert.True(spin < 1f, $"still turning at {spin} rad/s");
        Assert.All(figure.Joints, j =>
        {
            if (j is HingeJoint hinge)
            {
                // Allows 10° of slack on either side: a hinge limited to 0 and 90 would pass
                // anywhere from −10 to 100.
                Assert.InRange(hinge.CurrentAngle, hinge.LowLimit.Limit - 10f, hinge.HighLimit.Limit + 10f);
            }
        });
    }

    [Fact]
    public void LimpFigure_OverAGap_FallsThrough()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        // The two platforms leave a gap 1.6 m long, from z −0.8 to 0.8, and the figure starts over
        // the middle of it.
        Platform(rt, -3f, -0.8f, "Before");
        Platform(rt, 0.8f, 3f, "After");
        var figure = new TestFigure(rt, new Vector3(0f, 0.3f, 0f), limp: true);
        rt.PhysicsSteps(100);

        // After two seconds each body must be more than 2 m below the platform tops, so a single
        // part caught on an edge fails the test.
        Assert.All(figure.Bodies.Values, b => Assert.True(b.Position.Y < -2f, $"{b.Name} at {b.Position}"));
    }

    [Fact]
    public void WalkingFigure_TurnedLimp_FallsAndComesToRestOnThePlatform()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        // Wide enough for the sideways push that a crumbling platform gives.
        Platform(rt, width: 12f);
        var figure = new TestFigure(rt, Vector3.Zero);
        var walker = rt.CreateObject("Walker").AddComponent<FigureWalker>();
        walker.Figure = figure;
        // 80 steps are 1.6 s, so the fall begins in the middle of the walk, with the figure
        // already moving.
        rt.PhysicsSteps(80);

        // What a fall does: the walk stops, the feet's volumes go, every body turns free with gravity.
        walker.Enabled = false;
        figure.LeftFoot.GetComponent<BoxVolume>()!.Enabled = false;
        figure.RightFoot.GetComponent<BoxVolume>()!.Enabled = false;
        figure.GoLimp();
        figure["Spine"].AddForce(new Vector3(1500f, -700f, 0f));
        rt.PhysicsSteps(300);

        foreach (var body in figure.Bodies.Values)
        {
            Assert.True(PhysicsScene.IsFinite(body.Position), body.Name);
            Assert.True(body.Velocity.Length() < 0.2f, $"{body.Name} still moves at {body.Velocity}");
            // The feet lost their volumes above, so the platform no longer holds them up and their
            // height is not checked. They must still come to rest, as the joints tie them to the
            // rest of the figure.
            if (body.Name is not ("LeftFoot" or "RightFoot"))
            {
                Assert.InRange(body.Position.Y, -0.02f, 0.5f);
            }
            output.WriteLine($"{body.Name} {body.Position}");
        }
        // Looks only at the gaps left at the end; joints pulled wider during the fall do not count
        // here.
        Assert.True(MaxSeparation(figure) < 0.03f);
    }

    /// <summary>
    /// Runs one pushed collapse in a fresh runtime and answers the position and rotation of each
    /// part after the given number of steps.
    /// </summary>
    private static List<(Vector3, Quaternion)> Collapse(int steps)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        Platform(rt, -2f, 2f);
        var figure = new TestFigure(rt, new Vector3(0f, 0.01f, 0f), limp: true);
        figure["Spine"].AddForce(new Vector3(200f, 0f, 300f));
        rt.PhysicsSteps(steps);
        var poses = new List<(Vector3, Quaternion)>();
        // Going by PartNames gives both runs the same order, so equal indexes in two lists mean
        // the same part.
        foreach (var name in TestFigure.PartNames)
        {
            poses.Add((figure[name].Position, figure[name].Rotation));
        }
        return poses;
    }

    [Fact]
    public void Collapse_RunTwice_GivesIdenticalPoses()
    {
        var first = Collapse(150);
        var second = Collapse(150);

        // The comparison has no tolerance: a difference in the last bit of one coordinate fails
        // it. Rounding or a processing order that varied between runs would show up here.
        Assert.Equal(first, second);
    }

    [Fact]
    public void ListBodiesAndJoints_FollowTheHierarchy_InactivePartsIncluded()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var figure = new TestFigure(rt, Vector3.Zero);
        // Switched off before the lists are taken; LeftArm must still appear in both of them
        // below.
        figure["LeftArm"].Owner.SetActive(false);

        var bodies = rt.Physics.ListBodies(figure.Root).Select(b => b.Name);
        var joints = rt.Physics.ListJoints(figure.Root).Select(j => j.Name);

        Assert.Equal(
            ["Hips", "Spine", "Head", "LeftArm", "LeftForeArm", "RightArm", "RightForeArm", "LeftUpLeg", "LeftLeg", "LeftFoot", "RightUpLeg", "RightLeg", "RightFoot"],
            bodies);
        // Fewer names than bodies: 8 joints to 13 bodies. Hips, the two forearms and the parts
        // LeftLeg and RightLeg appear only in the list of bodies.
        Assert.Equal(["Spine", "Head", "LeftArm", "RightArm", "LeftUpLeg", "LeftFoot", "RightUpLeg", "RightFoot"], joints);
    }
}
