using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using static Wobble.Engine.Tests.Physics.PhysicsScene;

namespace Wobble.Engine.Tests.Physics;

public sealed class TriggerSearchTests
{
    /// <summary>Writes each entry and exit its object hears into one list shared by the scene, in delivery order.</summary>
    private sealed class SharedLog : Component
    {
        public List<string> Lines = null!;

        protected internal override void OnTriggerEntered(Volume other) => Write("enters", other);

        protected internal override void OnTriggerExited(Volume other) => Write("leaves", other);

        private void Write(string what, Volume other) => Lines.Add($"{Runtime.Physics.StepCount} {Owner.Name} {what} {other.Owner.Name}");
    }

    // The trigger pass looks around whichever side is smaller: the triggers, or the moving volumes.
    // Both must report the same entries and exits in the same order, on every step.
    [Fact]
    public void TriggerEvents_AreTheSame_WhicheverSideThePassLooksAround()
    {
        var aroundTriggers = Play(PhysicsWorld.TriggerSearchWay.AroundTriggers);
        var aroundMoving = Play(PhysicsWorld.TriggerSearchWay.AroundMovingVolumes);
        Assert.True(aroundTriggers.Count > 20, $"only {aroundTriggers.Count} events");
        Assert.Equal(aroundTriggers, aroundMoving);
    }

    /// <summary>
    /// A row of overlapping static triggers crossed by a falling solid ball, a kinematic trigger sliding
    /// along the row, and a dynamic box carrying a trigger of its own; every event as a line.
    /// </summary>
    private static List<string> Play(PhysicsWorld.TriggerSearchWay way)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        rt.Physics.TriggerSearch = way;
        var lines = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            var zone = StaticBox(rt, $"zone{i}", new Vector3(0f, 0.5f, i * 0.8f), new Vector3(1f, 1f, 1f), trigger: true);
            zone.AddComponent<SharedLog>().Lines = lines;
        }
        StaticBox(rt, "floor", new Vector3(0f, -0.25f, 4f), new Vector3(4f, 0.5f, 12f));
        var ball = rt.CreateObject("ball");
        ball.Node.Position = new Vector3(0.1f, 3f, 0.3f);
        ball.AddComponent<SphereVolume>().Radius = 0.2f;
        var ballBody = ball.AddComponent<Body>();
        ballBody.Velocity = new Vector3(0f, 0f, 2.5f);
        var slider = BodyBox(rt, "slider", new Vector3(0.3f, 0.5f, -1f), new Vector3(0.3f, 0.3f, 0.3f), kinematic: true);
        slider.Owner.GetComponent<BoxVolume>()!.IsTrigger = true;
        slider.Owner.AddComponent<SharedLog>().Lines = lines;
        var carrier = BodyBox(rt, "carrier", new Vector3(-0.3f, 1.5f, 6f), new Vector3(0.3f, 0.3f, 0.3f));
        var sensor = StaticBox(rt, "sensor", new Vector3(-0.3f, 1.5f, 6f), new Vector3(0.6f, 0.6f, 0.6f), trigger: true);
        sensor.Node.SetParent(carrier.Node);
        carrier.Owner.AddComponent<SharedLog>().Lines = lines;
        ball.AddComponent<SharedLog>().Lines = lines;

        for (var step = 0; step < 200; step++)
        {
            slider.MovePosition(new Vector3(0.3f, 0.5f, -1f + step * 0.06f));
            rt.PhysicsSteps(1);
        }
        return lines;
    }
}
