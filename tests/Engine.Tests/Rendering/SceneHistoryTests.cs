/*
 * Checks that a SceneHistory can give back past frames from the draw lists it recorded. The first
 * test lets a stepping runtime fill its own history, while the others call Record by hand with
 * made-up times and need no scene. Data goes in through a runtime step or Record, comes out
 * through Take as a scene, and Fill then writes one moment of that scene into a DrawList. Count,
 * the oldest and newest times and the reserved bytes show how much is kept and at what cost.
 */
using System.Numerics;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Tests.Rendering;

public sealed class SceneHistoryTests
{
    private static MeshVisual Box(Wobble.Engine.Core.Runtime runtime, string name, Vector3 at)
    {
        var visual = runtime.CreateObject(name).AddComponent<MeshVisual>();
        visual.Node.Position = at;
        visual.Materials = [new Material("Body", Color.Green)];
        return visual;
    }

    /// <summary>
    /// The add, the removal and the recolour come at frames 300, 450 and 500, which is 5, 7.5 and
    /// about 8.3 seconds in. Eight of the twelve seconds are kept, from about second 4, so all
    /// three changes are replayed; moved before frame 240 they would drop out of the comparison.
    /// </summary>
    [Fact]
    public void EverySnapshotKept_IsDrawnAgainExactlyAsItWasCollected_ThroughMovesAddsAndRemovals()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        rt.Clips.History.Enabled = true;
        for (var i = 0; i < 60; i++)
        {
            Box(rt, "still" + i, new Vector3(i % 6, 0, i));
        }
        var mover = Box(rt, "mover", Vector3.Zero);
        var recorded = new Dictionary<double, MeshDraw[]>();
        MeshVisual? late = null;
        for (var frame = 0; frame < 720; frame++)
        {
            mover.Node.Position = new Vector3(0, frame * 0.01f, 0);
            mover.Node.Rotation = Quaternion.CreateFromYawPitchRoll(frame * 0.05f, 0, 0);
            if (frame == 300)
            {
                late = Box(rt, "late", new Vector3(9, 9, 9));
            }
            if (frame == 450)
            {
                // A place early in the list: every mesh after it moves up one.
                rt.FindObject("still3")!.SetActive(false);
            }
            if (frame == 500)
            {
                late!.Materials[0].Color = Color.Red;
            }
            // NaN differs from any number, so the first snapshot passes the check after the step.
            // Later, a frame that took no snapshot leaves NewestTime as it was and records
            // nothing.
            var before = rt.Clips.History.Count == 0 ? double.NaN : rt.Clips.History.NewestTime;
            rt.Step();
            if (rt.Clips.History.NewestTime != before)
            {
                // ToArray copies the draws as they are now, so later frames cannot alter what is
                // expected for this time.
                recorded[rt.Clips.History.NewestTime] = rt.Draw.Meshes.ToArray();
            }
        }
        var history = rt.Clips.History;
        // Twelve seconds went by: eight are kept, at thirty a second.
        Assert.InRange(history.NewestTime - history.OldestTime, 8 - 1.0 / 30, 8 + 1e-6);
        // Eight seconds at thirty a second are 240 intervals, or 241 snapshots when both ends are
        // still held. The 62 in the next bound is the mesh total: 60 still boxes, the mover and
        // the late one.
        Assert.InRange(history.Count, 240, 241);
        // Only what moved is stored per snapshot (the mover, and the shift when a box went).
        Assert.InRange(history.StoredChanges, history.Count, history.Count + 2 * 62);

        var scene = history.Take()!;
        var list = new DrawList();
        foreach (var (time, expected) in recorded.Where(r => r.Key >= scene.Start).OrderBy(r => r.Key))
        {
            scene.Fill(list, time);
            Assert.Equal(expected, list.Meshes);
        }
        Assert.Equal(history.Count, recorded.Count(r => r.Key >= scene.Start));
    }

    [Fact]
    public void AMomentBetweenTwoSnapshots_BlendsPoseAndCamera()
    {
        var history = new SceneHistory { Enabled = true };
        var list = new DrawList();
        // Turning comes first and moving second, so x lands unturned in the matrix's translation
        // and can be read back directly.
        MeshDraw Pose(float x, float turn) => new(MeshKind.Box, Matrix4x4.CreateFromYawPitchRoll(turn, 0, 0) * Matrix4x4.CreateTranslation(x, 0, 0),
            Bounds.FromCenter(new Vector3(x, 0, 0), Vector3.One), Color.White, 0, false, Color.White, 0, 1, true);
        list.Meshes.Add(Pose(0, 0));
        list.Camera = new CameraDraw(new Vector3(0, 2, -5), Vector3.Zero, Vector3.UnitY, 50, 0.1f, 100);
        history.Record(list, 1.0);
        list.Meshes[0] = Pose(1, MathF.PI / 2);
        list.Camera = list.Camera.Value with { Position = new Vector3(2, 2, -5) };
        history.Record(list, 1.0 + 1.0 / 30);

        var scene = history.Take()!;
        var halfway = new DrawList();
        // Half of the 1/30 second gap, so each value should be midway: x from 0 to 1 gives 0.5,
        // the turn from 0 to π/2 gives π/4, and the camera's x from 0 to 2 gives 1.
        scene.Fill(halfway, 1.0 + 0.5 / 30);
        var world = halfway.Meshes[0].World;
        Assert.Equal(0.5f, world.Translation.X, 4);
        Assert.True(Matrix4x4.Decompose(world, out _, out var turn, out _));
        // A unit quaternion's W is the cosine of half the angle. Abs is needed because q and -q
        // are the same turn, and Clamp keeps a rounding error above 1 from making Acos answer NaN.
        Assert.Equal(MathF.PI / 4, 2 * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0, 1)), 3);
        Assert.Equal(1f, halfway.Camera!.Value.Position.X, 4);
    }

    [Fact]
    public void WhileHeld_NothingIsTaken_AndAFewFramesMakeOneSnapshotPerThirtiethOfASecond()
    {
        var history = new SceneHistory { Enabled = true };
        var list = new DrawList();
        for (var frame = 0; frame < 60; frame++)
        {
            history.Record(list, frame / 60.0);
        }
        Assert.Equal(30, history.Count);
        history.Hold();
        for (var frame = 60; frame < 120; frame++)
        {
            history.Record(list, frame / 60.0);
        }
        Assert.Equal(30, history.Count);
        history.Release();
        // The held second is not made up for afterwards: one call at 2.0 adds one snapshot, 30 to
        // 31.
        history.Record(list, 2.0);
        Assert.Equal(31, history.Count);
        Assert.Equal(2.0, history.NewestTime);
    }

    [Fact]
    public void SteadyRecording_ReservesNothingMore_OnceTheSecondsAreFull()
    {
        var history = new SceneHistory { Enabled = true };
        var list = new DrawList();
        for (var i = 0; i < 300; i++)
        {
            list.Meshes.Add(new MeshDraw(MeshKind.Box, Matrix4x4.CreateTranslation(i, 0, 0), default, Color.White, 0, false, Color.White, 0, 1, true));
        }
        void Run(int from, int to)
        {
            for (var frame = from; frame < to; frame++)
            {
                list.Meshes[frame % 20] = list.Meshes[frame % 20] with { Alpha = frame % 2 };
                history.Record(list, frame / 60.0);
            }
        }
        // 1200 frames at sixty a second are 20 seconds, well past the eight that are kept, so
        // storage has reached its full size before anything is measured.
        Run(0, 1200);
        var reserved = history.ReservedBytes;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Run(1200, 2400);
        // The counter is read before Assert.Equal runs, so the assertion's own allocations are not
        // counted. It covers this thread alone.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal(reserved, history.ReservedBytes);
    }
}
