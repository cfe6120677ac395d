using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using static Wobble.Engine.Tests.Physics.PhysicsScene;

namespace Wobble.Engine.Tests.Physics;

public sealed class RestingBodyTests
{
    /// <summary>Writes each entry and exit its object hears into one list shared by the scene.</summary>
    private sealed class SharedLog : Component
    {
        public List<string> Lines = null!;

        protected internal override void OnTriggerEntered(Volume other) => Lines.Add($"{Runtime.Physics.StepCount} {Owner.Name} enters {other.Owner.Name}");

        protected internal override void OnTriggerExited(Volume other) => Lines.Add($"{Runtime.Physics.StepCount} {Owner.Name} leaves {other.Owner.Name}");
    }

    // Kinematic platforms moved far from anything they could touch rest outside the library's step; the
    // run must be the same floats as when the library moves them every step: the poses of the platforms
    // and of the ball they carry, the trigger events, the rays, a pause, a teleport.
    [Fact]
    public void KinematicPlatforms_PlayTheSame_WhetherFarOnesRestOrNot()
    {
        var (resting, mostResting) = Play(rest: true);
        var (moved, _) = Play(rest: false);
        Assert.True(mostResting >= 2, $"at most {mostResting} platforms rested");
        Assert.Contains(moved, line => line.Contains("gate enters ferry", StringComparison.Ordinal));
        Assert.Contains(moved, line => line.Contains("sweeper enters drifter", StringComparison.Ordinal));
        Assert.Contains(moved, line => line.StartsWith("ray hits shuttle", StringComparison.Ordinal));
        Assert.Equal(moved, resting);
    }

    private static (List<string> Lines, int MostResting) Play(bool rest)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        rt.Physics.RestsFarBodies = rest;
        var lines = new List<string>();
        StaticBox(rt, "floor", new Vector3(0f, -0.25f, 0f), new Vector3(2f, 0.5f, 2f));
        var ball = rt.CreateObject("ball");
        ball.Node.Position = new Vector3(0f, 0.3f, 0f);
        ball.AddComponent<SphereVolume>().Radius = 0.2f;
        ball.AddComponent<Body>();
        ball.AddComponent<SharedLog>().Lines = lines;
        // The ferry comes from 30 m away, slides under the ball and carries it on; the shuttle goes to
        // and fro far away, stops a while and is put elsewhere by game code; the drifter creeps on far
        // away too; the gate is a trigger on the ferry's way out.
        var ferry = BodyBox(rt, "ferry", new Vector3(0f, 0.6f, 30f), new Vector3(1f, 0.2f, 1f), kinematic: true);
        var shuttle = BodyBox(rt, "shuttle", new Vector3(10f, 0f, 0f), new Vector3(1f, 0.2f, 1f), kinematic: true);
        var drifter = BodyBox(rt, "drifter", new Vector3(-10f, 0f, 0f), new Vector3(1f, 0.2f, 1f), kinematic: true);
        var gate = StaticBox(rt, "gate", new Vector3(0f, 0.6f, -12f), new Vector3(1f, 1f, 0.3f), trigger: true);
        gate.AddComponent<SharedLog>().Lines = lines;
        // A trigger that game code slides across the drifter's way.
        var sweeper = StaticBox(rt, "sweeper", new Vector3(-10f, 0f, 20f), new Vector3(1f, 1f, 0.3f), trigger: true);
        sweeper.AddComponent<SharedLog>().Lines = lines;
        var mostResting = 0;
        for (var step = 0; step < 400; step++)
        {
            var z = step < 150 ? 30f - step * 0.2f : 0f - (step - 150) * 0.07f;
            ferry.MovePosition(new Vector3(0f, 0.1f, z));
            if (step is < 100 or > 160)
            {
                shuttle.MovePosition(new Vector3(10f, 0f, MathF.Sin(step * 0.05f) * 3f));
            }
            if (step == 200)
            {
                shuttle.Position = new Vector3(12f, 0f, 1f);
            }
            drifter.MovePosition(new Vector3(-10f, 0f, step * 0.013f));
            sweeper.Node.Position = new Vector3(-10f, 0f, 20f - step * 0.1f);
            rt.PhysicsSteps(1);
            mostResting = Math.Max(mostResting, rt.Physics.RestingCount);
            lines.Add($"{step} ball {Format(ball.Node.Position)} ferry {Format(ferry.Node.Position)} {Format(ferry.Position)} " +
                      $"shuttle {Format(shuttle.Node.Position)} {Format(shuttle.Position)} drifter {Format(drifter.Node.Position)}");
            if (step % 25 == 0 && rt.Physics.Raycast(new Vector3(10f, 2f, shuttle.Position.Z), -Vector3.UnitY, 5f, -1, out var hit))
            {
                lines.Add($"ray hits {hit.Volume.Owner.Name} at {Format(hit.Point)} {hit.Distance:R}");
            }
        }
        return (lines, mostResting);
    }

    private static string Format(Vector3 v) => $"{v.X:R} {v.Y:R} {v.Z:R}";
}
