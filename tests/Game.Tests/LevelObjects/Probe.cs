using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Movement;

namespace Wobble.Game.Tests.LevelObjects;

/// <summary>
/// A small kinematic ball that tests move into and out of trigger volumes, so that the real physics
/// step reports the entries and exits. A figure probe hangs under a root carrying a (switched off)
/// walk controller, as the walking figure's parts do.
/// </summary>
public sealed class Probe
{
    private readonly Runtime _runtime;

    public Probe(Runtime runtime, string tag, bool figure = true, float radius = 0.08f)
    {
        _runtime = runtime;
        var root = runtime.CreateObject(figure ? "ProbeFigure" : "ProbeRoot");
        if (figure)
        {
            root.AddComponent<WalkController>().Enabled = false;
        }
        var ball = runtime.CreateObject("Probe", root.Node);
        ball.Tag = tag;
        Body = ball.AddComponent<Body>();
        Body.IsKinematic = true;
        Body.UseGravity = false;
        Volume = ball.AddComponent<SphereVolume>();
        Volume.Radius = radius;
        Park();
    }

    public Body Body { get; }

    public SphereVolume Volume { get; }

    /// <summary>Puts the probe at <paramref name="position"/> and runs frames until the physics has looked.</summary>
    public void MoveTo(Vector3 position)
    {
        Body.Position = position;
        _runtime.Step(3);
    }

    /// <summary>Far from everything.</summary>
    public void Park() => MoveTo(new Vector3(50, 50, 50));
}
