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
    [Fact]
    public void SlidingStaticVolumes_PlayTheSame_WhetherFarMovesWaitOrNot()
    {
        var waiting = Play(defer: true);
        var placed = Play(defer: false);
        Assert.Contains(placed, line => line.Contains("enters", StringComparison.Ordinal));
        Assert.Contains(placed, line => line.StartsWith("ray hits slider", StringComparison.Ordinal));
        Assert.Equal(placed, waiting);
    }

    private static List<string> Play(bool defer)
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
        // Starts 30 m away and slides in under the ball, then off again; a trigger slides with it.
        var slider = StaticBox(rt, "slider", new Vector3(0f, 0.25f, 30f), new Vector3(1f, 0.5f, 1f));
        var gate = StaticBox(rt, "gate", new Vector3(0f, 0.6f, 31f), new Vector3(1f, 0.6f, 0.3f), trigger: true);
        gate.AddComponent<SharedLog>().Lines = lines;
        for (var step = 0; step < 260; step++)
        {
            var z = step < 130 ? 30f - step * 0.25f : -2.5f + (step - 130) * 0.25f;
            slider.Node.Position = new Vector3(0f, 0.25f, z);
            gate.Node.Position = new Vector3(0f, 0.6f, z + 1f);
            rt.PhysicsSteps(1);
            lines.Add($"{step} ball {Format(ball.Node.Position)}");
            if (step % 20 == 0 && rt.Physics.Raycast(new Vector3(0f, 2f, z), -Vector3.UnitY, 5f, -1, out var hit))
            {
                lines.Add($"ray hits {hit.Volume.Owner.Name} at {Format(hit.Point)}");
            }
        }
        return lines;
    }

    private static string Format(Vector3 v) => $"{v.X:R} {v.Y:R} {v.Z:R}";
}
