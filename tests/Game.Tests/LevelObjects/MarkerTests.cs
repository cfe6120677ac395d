/*
 * Checks that the checkpoint and the finish each fire once, and under which conditions. Probes
 * enter the markers through real physics steps. The checkpoint answers to the "Player" tag and
 * becomes the level's spawn, which a later failure then uses. The finish accepts any probe but
 * ignores entries while the attempt is lost.
 */
using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.LevelObjects;

public sealed class MarkerTests
{
    [Fact]
    public void Checkpoint_FiresOnce_EvenWhenTheRespawnedFigureStandsInIt()
    {
        using var f = new LevelFixture(LevelFixture.Course(new Vector3(0, 0, 3), (-1, 2), (2, 5), (5, 8)));
        var checkpoint = f.Runtime.FindFirst<RespawnPoint>()!;
        f.Sounds.ClearPlayed();
        new Probe(f.Runtime, "Ragdoll").MoveTo(checkpoint.Node.Position + new Vector3(0, 1, 0));
        Assert.False(checkpoint.isActive, "only the walking figure's parts count");

        // Without a walk controller above it this probe still counts, so the tag alone decides.
        var part = new Probe(f.Runtime, "Player", figure: false);
        part.MoveTo(checkpoint.Node.Position + new Vector3(0, 1, 0));
        Assert.True(checkpoint.isActive);
        Assert.Same(checkpoint.Node, f.Level.settings!.PlayerSpawn);
        Assert.Equal(new Color(0, 1, 0, 1), checkpoint.rend!.Materials[0].Color);
        Assert.Equal(1, f.Sounds.CountPlayed("checkpoint"));
        part.Park();

        f.Level.LoseHammer();
        f.Runtime.StepSeconds(2.5f);
        // The failed figure has come back at the checkpoint, z 3, rather than at the start.
        Assert.Equal(3f, f.Walk.leftFoot!.Position.Z, 0.2);
        part.MoveTo(checkpoint.Node.Position + new Vector3(0, 1, 0));
        Assert.Equal(1, f.Sounds.CountPlayed("checkpoint"));
        f.Runtime.StepSeconds(0.6f);
        var lowered = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.999
        // allows about five degrees of error.
        Assert.True(MathF.Abs(Quaternion.Dot(lowered, checkpoint.flag!.Node.LocalRotation)) > 0.999f, "the flag has turned to (-90, 0, 0)");
    }

    [Fact]
    public void Finish_ReachedDuringALostAttempt_DoesNothing_AndFiresOnceAfter()
    {
        using var f = new LevelFixture(LevelFixture.Course((-1, 2), (2, 5), (5, 8)));
        var finish = f.Runtime.FindFirst<FinishPoint>()!;
        var anything = new Probe(f.Runtime, "Untagged", figure: false);
        var at = finish.Node.Position + new Vector3(0, 1, 0);
        f.Level.isLose = true;
        anything.MoveTo(at);
        Assert.False(f.Level.isFinish);
        // The ignored entry must not use the finish up, as it has to fire later.
        Assert.False(finish.isActive);

        // Leaves before the attempt is restored, so the next move is a new entry.
        anything.Park();
        f.Level.isLose = false;
        f.Sounds.ClearPlayed();
        anything.MoveTo(at);
        anything.Park();
        anything.MoveTo(at);
        Assert.True(f.Level.isFinish);
        Assert.Equal(1, f.Sounds.CountPlayed("finish"));
        Assert.True(finish.particle!.ActiveSelf);
    }
}
