/*
 * Checks when trigger volumes report entries and exits, and to whom, by stepping small scenes and
 * reading the TriggerRecorder components attached to their objects. Tests about a foot crossing
 * lava share LavaScene, which owns the runtime and must be disposed; the others build their scene
 * from PhysicsScene boxes. The usual path is to place the volumes, attach recorders, queue a
 * kinematic move, run physics steps and then count events. Recorders go on before the steps under
 * test, since they only know what they heard themselves.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Physics;

namespace Wobble.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Only the z size matters to the crossings: half of 0.2 puts the front and back faces 0.1
    /// either side of the foot's position.
    /// </summary>
    private static readonly Vector3 FootSize = new(0.1f, 0.06f, 0.2f);

    /// <summary>A static lava trigger with its near edge at z 1.52 and far edge at 2.52, and a kinematic foot at z 0.</summary>
    private sealed class LavaScene : IDisposable
    {
        public LavaScene()
        {
            // The runtime has to exist first, because the Runtime property used by the lines below
            // reads it from Test.
            Test = new TestRuntime().WithEmptyScene();
            Lava = PhysicsScene.StaticBox(Runtime, "Lava", new Vector3(0f, 0.1f, 2.02f), new Vector3(1f, 0.2f, 1f), trigger: true);
            LavaVolume = Lava.GetComponent<BoxVolume>()!;
            LavaLog = Lava.AddComponent<TriggerRecorder>();
            Foot = PhysicsScene.BodyBox(Runtime, "Foot", new Vector3(0f, 0.1f, 0f), FootSize, kinematic: true);
            FootVolume = Foot.GetComponent<BoxVolume>()!;
            FootLog = Foot.AddComponent<TriggerRecorder>();
        }

        public TestRuntime Test { get; }

        public Runtime Runtime => Test.Runtime;

        public SceneObject Lava { get; }

        public BoxVolume LavaVolume { get; }

        public TriggerRecorder LavaLog { get; }

        public Body Foot { get; }

        public BoxVolume FootVolume { get; }

        public TriggerRecorder FootLog { get; }

        /// <summary>Moves the foot to z in one physics step.</summary>
        public void StepFootTo(float z)
        {
            // The move is only requested here and takes effect in the step that follows, so the
            // whole distance is covered in one step. StepFootTo(2f) from the start therefore lands
            // the foot at z 1.9 to 2.1, wholly inside the lava.
            Foot.MovePosition(new Vector3(0f, 0.1f, z));
            Runtime.PhysicsSteps(1);
        }

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void KinematicFoot_EntersAndLeavesStaticTrigger_ReportedToBothObjectsAfterTheStep()
    {
        using var scene = new LavaScene();
        // Maps the loop index to the engine's own step counter, so the expected events don't
        // depend on what the counter read when the scene was built.
        var stepAt = new Dictionary<int, long>();
        for (var i = 1; i <= 80; i++)
        {
            scene.StepFootTo(i * 0.05f);
            // Read after the step has run; equality with the count a recorder saw inside its
            // callback shows that the event came with that very step, neither earlier nor later.
            stepAt[i] = scene.Runtime.Physics.StepCount;
        }

        // 80 moves of 0.05 end at 4, which proves the foot was not held back by the lava.
        Assert.Equal(4f, scene.Foot.Position.Z, 3);
        // The foot's front passes 1.52 in the step that takes it to z 1.45 (i = 29); its back leaves 2.52 at z 2.65 (i = 53).
        Assert.Equal([(true, (Volume)scene.FootVolume, stepAt[29]), (false, scene.FootVolume, stepAt[53])], scene.LavaLog.Events);
        Assert.Equal([(true, (Volume)scene.LavaVolume, stepAt[29]), (false, scene.LavaVolume, stepAt[53])], scene.FootLog.Events);
    }

    /// <summary>
    /// Ways for an overlap to end without the foot moving away. They differ in which side goes, and
    /// in whether a volume, a body or a whole object is taken out.
    /// </summary>
    public enum Leaving
    {
        FootVolumeDisabled,
        FootObjectDeactivated,
        FootObjectDestroyed,
        FootBodyDestroyedKeepsStaticVolume,
        LavaVolumeDisabled,
        LavaObjectDestroyed,
        SwitchedToSolid,
    }

    [Theory]
    [InlineData(Leaving.FootVolumeDisabled)]
    [InlineData(Leaving.FootObjectDeactivated)]
    [InlineData(Leaving.FootObjectDestroyed)]
    [InlineData(Leaving.FootBodyDestroyedKeepsStaticVolume)]
    [InlineData(Leaving.LavaVolumeDisabled)]
    [InlineData(Leaving.LavaObjectDestroyed)]
    [InlineData(Leaving.SwitchedToSolid)]
    public void VolumeInsideTrigger_ReportsExit_WhenItStopsTakingPart(Leaving how)
    {
        using var scene = new LavaScene();
        scene.StepFootTo(2f);
        // Pins the starting state to one entry and no exit, so an exit counted later can only come
        // from the change made below.
        Assert.Single(scene.LavaLog.Events);
        var rt = scene.Runtime;

        switch (how)
        {
            case Leaving.FootVolumeDisabled:
                scene.FootVolume.Enabled = false;
                break;
            case Leaving.FootObjectDeactivated:
                scene.Foot.Owner.SetActive(false);
                break;
            case Leaving.FootObjectDestroyed:
                rt.Destroy(scene.Foot.Owner);
                break;
            case Leaving.FootBodyDestroyedKeepsStaticVolume:
                // Destroys only the body component. The volume and recorder stay on the object,
                // but neither side has a body any more, and such a pair no longer counts as an
                // overlap.
                rt.Destroy(scene.Foot);
                break;
            case Leaving.LavaVolumeDisabled:
                scene.LavaVolume.Enabled = false;
                break;
            case Leaving.LavaObjectDestroyed:
                rt.Destroy(scene.Lava);
                break;
            case Leaving.SwitchedToSolid:
                scene.LavaVolume.IsTrigger = false;
                break;
        }
        // One exit is expected over three steps, so a repeated report in the later steps would
        // fail the counts below too.
        rt.PhysicsSteps(3);

        // Each side hears it while its recorder is live; only switching an object off or destroying it silences it.
        var lavaHears = how is not Leaving.LavaObjectDestroyed;
        // Disabling the volume or destroying the body leaves the foot's recorder running, so those
        // cases still expect the exit here.
        var footHears = how is not (Leaving.FootObjectDeactivated or Leaving.FootObjectDestroyed);
        Assert.Equal(lavaHears ? 1 : 0, scene.LavaLog.Exits(scene.FootVolume));
        Assert.Equal(footHears ? 1 : 0, scene.FootLog.Exits(scene.LavaVolume));
        // Guards against the change being taken for a fresh entry, for example when the lava turns
        // solid around the foot.
        Assert.Equal(1, scene.LavaLog.Entries(scene.FootVolume));
    }

    [Fact]
    public void DisabledVolume_EntersAgain_WhenReenabledInside()
    {
        using var scene = new LavaScene();
        scene.StepFootTo(2f);
        scene.FootVolume.Enabled = false;
        // The steps between the two switches let the exit be noticed; the second entry relies on
        // the pair having been dropped first.
        scene.Runtime.PhysicsSteps(2);
        scene.FootVolume.Enabled = true;
        scene.Runtime.PhysicsSteps(2);

        Assert.Equal(2, scene.LavaLog.Entries(scene.FootVolume));
        // The foot is still inside at the end, so the second entry has no matching exit.
        Assert.Equal(1, scene.LavaLog.Exits(scene.FootVolume));
    }

    [Fact]
    public void SolidVolumes_NeverReport_WhetherTouchingOrPassingThrough()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var floor = PhysicsScene.StaticBox(rt, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // Spans z 1.9 to 2.1 and y 0.75 to 1.25, right across the ghost's path at y 1, while the
        // box falls at x -2, clear of the wall's edge at x -1.
        var wall = PhysicsScene.StaticBox(rt, "Wall", new Vector3(0f, 1f, 2f), new Vector3(2f, 0.5f, 0.2f));
        var box = PhysicsScene.BodyBox(rt, "Box", new Vector3(-2f, 0.5f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        var ghost = PhysicsScene.BodyBox(rt, "Ghost", new Vector3(0f, 1f, 0f), new Vector3(0.3f, 0.3f, 0.3f), kinematic: true);
        var logs = new[] { floor, wall, box.Owner, ghost.Owner }.Select(o => o.AddComponent<TriggerRecorder>()).ToArray();

        for (var i = 1; i <= 100; i++)
        {
            ghost.MovePosition(new Vector3(0f, 1f, i * 0.04f));
            rt.PhysicsSteps(1);
        }

        // The floor's top is at y 0 and the box is 0.4 high, so it rests with its centre near 0.2.
        // Together with the ghost reaching z 4, this shows that both a contact and a pass through
        // really happened before the logs are checked for silence.
        Assert.InRange(box.Position.Y, 0.15f, 0.25f);
        Assert.Equal(4f, ghost.Position.Z, 3);
        Assert.All(logs, log => Assert.Empty(log.Events));
    }

    [Fact]
    public void SolidPlatform_SwitchedToTrigger_DropsTheRestingBoxAndReportsIt()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        // Its top face lies at y 0, so the resting box settles with its centre near 0.2.
        var platform = PhysicsScene.StaticBox(rt, "Platform", new Vector3(0f, -0.1f, 0f), new Vector3(2f, 0.2f, 2f));
        var platformVolume = platform.GetComponent<BoxVolume>()!;
        var platformLog = platform.AddComponent<TriggerRecorder>();
        var box = PhysicsScene.BodyBox(rt, "Box", new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        var boxLog = box.Owner.AddComponent<TriggerRecorder>();
        rt.PhysicsSteps(300);
        Assert.InRange(box.Position.Y, 0.18f, 0.21f);
        // Resting on a solid volume must leave no events, so those counted after the switch belong
        // to the trigger alone.
        Assert.Empty(platformLog.Events);

        platformVolume.IsTrigger = true;
        rt.PhysicsSteps(100);

        // The platform's underside is at -0.2, so a box centred below -1 has left it completely
        // and its exit is due.
        Assert.True(box.Position.Y < -1f, $"the box stayed at {box.Position.Y}");
        Assert.Equal(1, platformLog.Entries(box.GetComponent<BoxVolume>()!));
        Assert.Equal(1, platformLog.Exits(box.GetComponent<BoxVolume>()!));
        Assert.Equal(1, boxLog.Entries(platformVolume));
        Assert.Equal(1, boxLog.Exits(platformVolume));
    }

    /// <summary>
    /// Three kinds of volume that stay put, so that the hammer's movement alone has to bring the
    /// pair to notice.
    /// </summary>
    public enum Target
    {
        StaticVolume,
        SleepingBody,
        IdleKinematicBody,
    }

    [Theory]
    [InlineData(Target.StaticVolume)]
    [InlineData(Target.SleepingBody)]
    [InlineData(Target.IdleKinematicBody)]
    public void MovingTrigger_ReportsVolumesThatDoNotMove(Target kind)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        PhysicsScene.StaticBox(rt, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        Volume still = kind switch
        {
            Target.StaticVolume => PhysicsScene.StaticBox(rt, "Still", new Vector3(0f, 0.2f, 2f), new Vector3(0.4f, 0.4f, 0.4f)).GetComponent<BoxVolume>()!,
            Target.SleepingBody => PhysicsScene.BodyBox(rt, "Still", new Vector3(0f, 0.2f, 2f), new Vector3(0.4f, 0.4f, 0.4f)).GetComponent<BoxVolume>()!,
            _ => PhysicsScene.BodyBox(rt, "Still", new Vector3(0f, 0.2f, 2f), new Vector3(0.4f, 0.4f, 0.4f), kinematic: true).GetComponent<BoxVolume>()!,
        };
        var stillLog = still.Owner.AddComponent<TriggerRecorder>();
        // Its underside at y 0.15 clears the floor, so the still volume is the only thing it
        // sweeps through.
        var hammer = PhysicsScene.BodyBox(rt, "Hammer", new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.3f, 0.3f), kinematic: true);
        var hammerVolume = hammer.GetComponent<BoxVolume>()!;
        hammerVolume.IsTrigger = true;
        var hammerLog = hammer.Owner.AddComponent<TriggerRecorder>();
        if (kind == Target.SleepingBody)
        {
            // Waits for sleep before the hammer sets off; otherwise the case would test a body
            // that is still awake.
            Assert.True(rt.StepUntil(() => still.GetComponent<Body>()!.IsSleeping, 2000, 0.02f), "the box never fell asleep");
        }

        for (var i = 1; i <= 100; i++)
        {
            // The still volume spans z 1.8 to 2.2 and the hammer reaches 0.15 either way, so they
            // overlap from i = 42 (front at 1.83) until i = 59 (back at 2.21), well before the
            // loop ends.
            hammer.MovePosition(new Vector3(0f, 0.3f, i * 0.04f));
            rt.PhysicsSteps(1);
        }

        Assert.Equal(1, hammerLog.Entries(still));
        Assert.Equal(1, hammerLog.Exits(still));
        Assert.Equal(1, stillLog.Entries(hammerVolume));
        Assert.Equal(1, stillLog.Exits(hammerVolume));
    }

    [Fact]
    public void StaticTrigger_IgnoresStaticVolumesAroundIt()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var finish = PhysicsScene.StaticBox(rt, "Finish", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        var log = finish.AddComponent<TriggerRecorder>();
        // Reaches up to y 0.1 while the trigger starts at y 0, so the two do overlap; silence
        // comes from neither having a body, not from a gap.
        PhysicsScene.StaticBox(rt, "LastPlatform", new Vector3(0f, -0.1f, 0f), new Vector3(2f, 0.4f, 2f));
        rt.PhysicsSteps(10);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void ThrowingTriggerHandler_IsLogged_AndTheOthersStillHearIt()
    {
        using var scene = new LavaScene();
        scene.LavaLog.ThrowOnEntry = true;
        // A second recorder on the same object as the throwing one, to show that the exception
        // doesn't cut off delivery to its neighbours.
        var second = scene.Lava.AddComponent<TriggerRecorder>();
        scene.StepFootTo(2f);
        scene.StepFootTo(4f);

        // Only the entry handler throws, so the later exit adds no second exception.
        Assert.Single(scene.Test.Messages(LogKind.Exception));
        Assert.Equal(1, second.Entries(scene.FootVolume));
        Assert.Equal(1, second.Exits(scene.FootVolume));
        Assert.Equal(1, scene.FootLog.Exits(scene.LavaVolume));
    }

    [Fact]
    public void DisabledReceiver_HearsNothing()
    {
        using var scene = new LavaScene();
        // Switches off the listener, not the lava's volume, so the overlap still happens and the
        // foot's own recorder hears it.
        scene.LavaLog.Enabled = false;
        scene.StepFootTo(2f);

        Assert.Empty(scene.LavaLog.Events);
        Assert.Single(scene.FootLog.Events);
    }
}
