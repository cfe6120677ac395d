using System.Numerics;
using Wobble.Engine.Physics;
using Wobble.Game.Movement;

namespace Wobble.Game.Tests.Walk;

/// <summary>How the held-up figure looks while it walks, measured on its bodies.</summary>
public sealed class FigurePostureTests
{
    [Fact]
    public void LongStep_TheLegReachesForward_InsteadOfRaisingTheKneeOverTheFoot()
    {
        using var f = new LevelFixture(LevelFixture.Course((-1, 6f), (6.3f, 9f)));
        var bodies = f.Walk.Owner.GetComponentsInChildren<Body>();
        var foot = bodies.First(b => b.Owner.Name == "RightFoot");
        var shin = bodies.First(b => b.Owner.Name == "RightLeg");
        PlayerInput.Press();
        var measured = 0;
        for (var frame = 0; frame < 60 && f.Walk.curStepState != StepState.None; frame++)
        {
            f.Runtime.Step();
            if (f.Walk.curStepState != StepState.Move || foot.Position.Z < 0.5f)
            {
                continue;
            }
            // The knee: the shin's top. Held upright over a foot carried at full lift, it would stand the
            // whole shin above the foot, just behind it, with the thigh level: a march.
            var knee = shin.Position + Vector3.Transform(Vector3.UnitY, shin.Rotation) * 0.19f;
            Assert.True(knee.Y - foot.Position.Y < 0.39f, $"knee {knee.Y:0.00} m high over a foot at {foot.Position.Y:0.00} m");
            Assert.True(foot.Position.Z - knee.Z > 0.15f, $"knee only {foot.Position.Z - knee.Z:0.00} m behind the foot");
            measured++;
        }
        Assert.True(measured >= 5, $"{measured} frames measured");
        PlayerInput.Release();
    }
}
