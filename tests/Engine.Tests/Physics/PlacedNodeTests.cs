using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using static Wobble.Engine.Tests.Physics.PhysicsScene;

namespace Wobble.Engine.Tests.Physics;

// The teleport checks look only at the holders under the nodes game code placed since the last step
// (and at the static volumes whose moves wait). Every way a placement reaches a body must still get
// there: a run must be the same as when every body's chain is looked at each step.
public sealed class PlacedNodeTests
{
    public enum Case
    {
        // A platform on an empty rail object: only the rail is moved.
        RailMoved,
        // The platform is put under a kinematic body on its way: the body carries it from then on.
        ReparentedOntoBody,
        // The rail is put under another parent that then moves.
        RailReparented,
        // The ball is placed back by its node twice, once while the write-back had just moved it.
        BallPlacedByNode,
        // Rays cast while the platform waits place it; it goes on sliding afterwards.
        RaysWhileWaiting,
    }

    [Theory]
    [InlineData(Case.RailMoved)]
    [InlineData(Case.ReparentedOntoBody)]
    [InlineData(Case.RailReparented)]
    [InlineData(Case.BallPlacedByNode)]
    [InlineData(Case.RaysWhileWaiting)]
    public void PlacementsReachTheBodies_AsWhenEveryChainIsLookedAt(Case kind)
    {
        var placedOnly = Play(kind, placedOnly: true);
        var everything = Play(kind, placedOnly: false);
        Assert.Contains(everything, line => line.Contains("enters", StringComparison.Ordinal));
        Assert.Equal(everything, placedOnly);
    }

    private sealed class Log : Component
    {
        public List<string> Lines = null!;

        protected internal override void OnTriggerEntered(Volume other) => Lines.Add($"{Runtime.Physics.StepCount} {Owner.Name} enters {other.Owner.Name}");

        protected internal override void OnTriggerExited(Volume other) => Lines.Add($"{Runtime.Physics.StepCount} {Owner.Name} leaves {other.Owner.Name}");
    }

    private static List<string> Play(Case kind, bool placedOnly)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        rt.Physics.ChecksPlacedOnly = placedOnly;
        var lines = new List<string>();
        StaticBox(rt, "floor", new Vector3(0f, -0.25f, 0f), new Vector3(2f, 0.5f, 2f));
        var ball = rt.CreateObject("ball");
        ball.Node.Position = new Vector3(0f, 0.3f, 0f);
        ball.AddComponent<SphereVolume>().Radius = 0.2f;
        ball.AddComponent<Body>();
        ball.AddComponent<Log>().Lines = lines;
        // The platform starts far away on its rail (so its moves wait) and slides in to the ball.
        var rail = rt.CreateObject("rail");
        rail.Node.Position = new Vector3(0f, 0f, 12f);
        var platform = StaticBox(rt, "platform", new Vector3(0f, 0.25f, 12f), new Vector3(1f, 0.5f, 1f));
        platform.Node.SetParent(rail.Node);
        var gate = StaticBox(rt, "gate", new Vector3(0f, 0.6f, 10.8f), new Vector3(1f, 0.6f, 0.3f), trigger: true);
        gate.Node.SetParent(rail.Node);
        gate.AddComponent<Log>().Lines = lines;
        var carrier = BodyBox(rt, "carrier", new Vector3(3f, 0.25f, 12f), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
        var holder = rt.CreateObject("holder");
        for (var step = 0; step < 240; step++)
        {
            var z = 12f - step * 0.06f;
            if (kind == Case.RailReparented && step >= 30)
            {
                if (step == 30)
                {
                    rail.Node.SetParent(holder.Node);
                }
                holder.Node.Position = new Vector3(0f, 0f, z - 12f + 1.8f);
            }
            else
            {
                rail.Node.Position = new Vector3(0f, 0f, z);
            }
            if (kind == Case.ReparentedOntoBody && step == 40)
            {
                platform.Node.SetParent(carrier.Node);
            }
            carrier.MovePosition(new Vector3(3f - step * 0.01f, 0.25f, 12f - step * 0.05f));
            if (kind == Case.BallPlacedByNode && step is 60 or 150)
            {
                ball.Node.Position = new Vector3(0.1f, 0.6f, step == 60 ? 0f : 0.2f);
            }
            rt.PhysicsSteps(1);
            lines.Add($"{step} ball {Format(ball.Node.Position)} platform {Format(platform.Node.Position)}");
            if (kind == Case.RaysWhileWaiting && step % 15 == 0 &&
                rt.Physics.Raycast(new Vector3(0f, 2f, z), -Vector3.UnitY, 5f, -1, out var hit))
            {
                lines.Add($"ray hits {hit.Volume.Owner.Name} at {Format(hit.Point)}");
            }
        }
        return lines;
    }

    private static string Format(Vector3 v) => $"{v.X:R} {v.Y:R} {v.Z:R}";
}
