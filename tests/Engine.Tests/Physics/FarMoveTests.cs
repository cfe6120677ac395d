using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using static Wobble.Engine.Tests.Physics.PhysicsScene;

namespace Wobble.Engine.Tests.Physics;

public sealed class FarMoveTests
{
    /// <summary>Writes each entry and exit its object hears into one list shared by the scene.</summary>
    private sealed class SharedLog : Component
    {
        public List<string> Lines = null!;

        protected internal override void OnTriggerEntered(Volume other) => Lines.Add($"{Runtime.Physics.StepCount} {Owner.Name} enters {other.Owner.Name}");

        protected internal override void OnTriggerExited(Volume other) => Lines.Add($"{Runtime.Physics.StepCount} {Owner.Name} leaves {other.Owner.Name}");
    }

    // A static platform slid by game code waits to be placed while nothing it could touch is near; the
    // run must be the same as when it is placed at every step: the poses, the trigger events, the rays.
    // A slow slide keeps waiting without the whole check; a turn on the way ends the wait.
    [Theory]
    [InlineData(30f, 0.25f, -1)]
    [InlineData(8f, 0.03f, -1)]
    [InlineData(8f, 0.03f, 90)]
    public void SlidingStaticVolumes_PlayTheSame_WhetherFarMovesWaitOrNot(float start, float speed, int turnAt)
    {
        var waiting = Play(defer: true, start, speed, turnAt);
        var placed = Play(defer: false, start, speed, turnAt);
        Assert.Contains(placed, line => line.Contains("enters", StringComparison.Ordinal));
        Assert.Contains(placed, line => line.StartsWith("ray hits slider", StringComparison.Ordinal));
        Assert.Equal(placed, waiting);
    }

    private static List<string> Play(bool defer, float start, float speed, int turnAt)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        rt.Physics.DefersFarMoves = defer;
        var lines = new List<string>();
        StaticBox(rt, "floor", new Vector3(0f, -0.25f, 0f), new Vector3(2f, 0.5f, 2f));
        var ball = rt.CreateObject("ball");
        ball.Node.Position = new Vector3(0f, 0.3f, 0f);
        ball.AddComponent<SphereVolume>().Radius = 0.2f;
        ball.AddComponent<Body>();
        ball.AddComponent<SharedLog>().Lines = lines;
        // Starts far away and slides in to the ball, then off again; a trigger slides ahead of it.
        var slider = StaticBox(rt, "slider", new Vector3(0f, 0.25f, start), new Vector3(1f, 0.5f, 1f));
        var gate = StaticBox(rt, "gate", new Vector3(0f, 0.6f, start - 1.2f), new Vector3(1f, 0.6f, 0.3f), trigger: true);
        gate.AddComponent<SharedLog>().Lines = lines;
        // In to 2.5 m past the ball, then out again.
        var turnBack = (int)((start + 2.5f) / speed);
        for (var step = 0; step < 2 * turnBack; step++)
        {
            var z = step < turnBack ? start - step * speed : start - turnBack * speed + (step - turnBack) * speed;
            slider.Node.Position = new Vector3(0f, 0.25f, z);
            gate.Node.Position = new Vector3(0f, 0.6f, z - 1.2f);
            if (step == turnAt)
            {
                slider.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
            }
            rt.PhysicsSteps(1);
            lines.Add($"{step} ball {Format(ball.Node.Position)}");
            if (step % 20 == 0 && rt.Physics.Raycast(new Vector3(0f, 2f, z), -Vector3.UnitY, 5f, -1, out var hit))
            {
                lines.Add($"ray hits {hit.Volume.Owner.Name} at {Format(hit.Point)}");
            }
        }
        return lines;
    }

    // A platform that slides to and fro about one place keeps waiting step after step until a ball
    // rolls up to it: then it must stand where its node is, as if placed at every step.
    [Fact]
    public void StaticVolumeSlidingToAndFro_StopsWaiting_WhenABallRollsUp()
    {
        var waiting = Roll(defer: true);
        var placed = Roll(defer: false);
        Assert.Contains(placed, line => line.Contains("bounced", StringComparison.Ordinal));
        Assert.Equal(placed, waiting);
    }

    private static List<string> Roll(bool defer)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        rt.Physics.DefersFarMoves = defer;
        var lines = new List<string>();
        StaticBox(rt, "floor", new Vector3(0f, -0.25f, 6f), new Vector3(2f, 0.5f, 16f));
        var ball = rt.CreateObject("ball");
        ball.Node.Position = new Vector3(0f, 0.2f, 0f);
        ball.AddComponent<SphereVolume>().Radius = 0.2f;
        var body = ball.AddComponent<Body>();
        var wall = StaticBox(rt, "wall", new Vector3(0f, 0.5f, 9f), new Vector3(2f, 1f, 0.4f));
        var lastZ = 0f;
        // Until the ball has bounced back and slowed down, before it falls asleep by the wall.
        for (var step = 0; step < 200; step++)
        {
            if (step == 1)
            {
                body.Velocity = new Vector3(0f, 0f, 7f);
            }
            wall.Node.Position = new Vector3(0f, 0.5f, 9f + 0.3f * MathF.Sin(step * 0.1f));
            rt.PhysicsSteps(1);
            var z = ball.Node.Position.Z;
            lines.Add($"{step} ball {Format(ball.Node.Position)}{(z < lastZ - 1e-3f ? " bounced" : "")}");
            lastZ = z;
        }
        return lines;
    }

    private static string Format(Vector3 v) => $"{v.X:R} {v.Y:R} {v.Z:R}";
}
