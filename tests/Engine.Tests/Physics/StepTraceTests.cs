/*
 * Records a short physics scene as a text trace, then replays that trace in a bare library world
 * and compares body positions. The recording must be stopped and its writer disposed before the
 * file is read. The replay then walks one ordered list of calls, stepping the world between
 * changes, while a second cursor moves through the expected positions in step order.
 */
using System.Numerics;
using Wobble.Bench.PhysicsAlone;
using Wobble.Engine.Physics;

namespace Wobble.Engine.Tests.Physics;

/// <summary>
/// The trace of what each step hands the library is what the physics-alone benchmark replays: read
/// by that replay, it must rebuild the world and its changes so that the library alone ends where the
/// game's layer did.
/// </summary>
public sealed class StepTraceTests
{
    [Fact]
    public void ATracedRun_ReplaysWithTheLibraryAlone_ToTheSamePoses()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var path = Path.Combine(t.Root, "steps.txt");
        using (var writer = new StreamWriter(path))
        {
            // From the empty world on, as the benchmark records.
            rt.Physics.StartTrace(writer);
            PhysicsScene.StaticBox(rt, "Floor", new Vector3(0f, -0.1f, 0f), new Vector3(20f, 0.2f, 20f));
            var ride = PhysicsScene.BodyBox(rt, "Ride", new Vector3(2f, 0.1f, 0f), new Vector3(1f, 0.2f, 1f), kinematic: true);
            var box = PhysicsScene.BodyBox(rt, "Box", new Vector3(2f, 0.6f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
            var figure = new TestFigure(rt, new Vector3(0f, 0f, 0f));
            rt.PhysicsSteps(20);
            rt.Physics.MarkTrace();
            for (var i = 0; i < 60; i++)
            {
                figure.DriveFeet(i * 0.02f, Vector3.Zero);
                ride.MovePosition(new Vector3(2f, 0.1f, i * 0.01f));
                rt.PhysicsSteps(1);
            }
            // Destroying the box mid-trace gives the "remove" record checked below; the 20 steps
            // after it run without the box.
            rt.Destroy(box.Owner);
            rt.PhysicsSteps(20);
            rt.Physics.StopTrace();
        }

        var kinds = File.ReadLines(path).Select(line => line.Split(' ')[0]).ToHashSet();
        foreach (var kind in (string[])["world", "body", "shapes", "cjoint", "mark", "step", "at", "remove"])
        {
            Assert.Contains(kind, kinds);
        }
        var replay = new Replay(path);
        using var world = replay.World;
        Assert.Equal(20, replay.StepsBeforeMark);
        var step = 0;
        var next = 0;
        var worst = 0f;
        // A non-null entry is a change to apply before the next step; a null entry stands for one
        // step.
        foreach (var call in replay.Calls)
        {
            if (call is not null)
            {
                call();
                continue;
            }
            world.Step(0.02f, multiThread: false);
            step++;
            // The cursor only moves forward, so an entry whose step is out of order or never
            // reached stalls it and fails the count check below.
            for (; next < replay.Expected.Count && replay.Expected[next].Step == step; next++)
            {
                var (_, id, at) = replay.Expected[next];
                var body = replay.Body(id);
                Assert.True(body is not null, $"body {id} is traced after step {step} but the replay has none");
                worst = MathF.Max(worst, (body.Position - at).Length());
            }
        }
        // 20 steps before the mark, 60 driven and 20 after the removal make 100.
        Assert.Equal(100, step);
        Assert.Equal(replay.Expected.Count, next);
        // With no expected poses, worst would stay 0 and the last check would pass without
        // comparing anything.
        Assert.NotEmpty(replay.Expected);
        Assert.True(worst < 1e-4f, $"the replay ended {worst} m from the traced poses");
    }
}
