/*
 * Checks that a static box volume's library body and managed memory are released once it is gone,
 * and that merely switching a volume off keeps its body. MakeAndEnd builds a crate, runs physics
 * steps so the body exists, applies one Ending and hands back only a weak reference. The first
 * test repeats that five times, comparing the body count with the one taken beforehand, then
 * collects garbage and expects the references to be dead. The second toggles one volume and counts
 * after each step.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Engine.Tests.Physics;

/// <summary>A static volume that goes for good takes its library body with it, however it went.</summary>
public sealed class VolumeLifetimeTests
{
    public enum Ending
    {
        Destroyed,
        SwitchedOffThenDestroyed,
        DeactivatedThenDestroyed,
        SwitchedOffThenComponentDestroyed,
        SwitchedOffThenSceneLoaded,
    }

    [Theory]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.SwitchedOffThenDestroyed)]
    [InlineData(Ending.DeactivatedThenDestroyed)]
    [InlineData(Ending.SwitchedOffThenComponentDestroyed)]
    [InlineData(Ending.SwitchedOffThenSceneLoaded)]
    public void StaticVolume_GoneForGood_LeavesNoLibraryBody_AndItsObjectCanBeCollected(Ending ending)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        rt.Scenes.Add("Next", _ => { });
        // The floor must survive the SwitchedOffThenSceneLoaded ending, otherwise the scene load
        // would remove its body too and the count would fall below the one taken here.
        PhysicsScene.StaticBox(rt, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f)).KeepAcrossSceneLoads();
        rt.PhysicsSteps(2);
        var before = rt.Physics.LibraryBodyCount;

        var gone = new List<WeakReference>();
        for (var round = 0; round < 5; round++)
        {
            gone.Add(MakeAndEnd(rt, ending));
            // Checked in each round, so a leak shows at the first crate rather than as a sum after
            // five.
            Assert.Equal(before, rt.Physics.LibraryBodyCount);
        }

        // The first collection queues unreachable objects that have finalizers, the wait lets
        // those run, and the second collection frees what they were still holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.IsAlive, "a destroyed crate is still held"));
    }

    [Fact]
    public void StaticVolume_SwitchedOffAndOn_KeepsItsOneLibraryBody()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        rt.PhysicsSteps(1);
        var before = rt.Physics.LibraryBodyCount;
        var volume = PhysicsScene.StaticBox(rt, "Crate", Vector3.Zero, Vector3.One).GetComponent<BoxVolume>()!;
        for (var i = 0; i < 3; i++)
        {
            rt.PhysicsSteps(1);
            Assert.Equal(before + 1, rt.Physics.LibraryBodyCount);
            volume.Enabled = false;
            rt.PhysicsSteps(1);
            Assert.Equal(before + 1, rt.Physics.LibraryBodyCount);
            volume.Enabled = true;
        }
        // No physics step runs after the last switch-on, so the volume has to be hit by a ray
        // straight away. The ray goes from y = 3 down to y = -2, through the crate at the origin.
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, 5f, -1, out var hit));
        Assert.Same(volume, hit.Volume);
    }

    // Apart, so no local of the test keeps the crate alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference MakeAndEnd(Runtime rt, Ending ending)
    {
        var crate = PhysicsScene.StaticBox(rt, "Crate", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var volume = crate.GetComponent<BoxVolume>()!;
        rt.PhysicsSteps(2);
        switch (ending)
        {
            case Ending.DeactivatedThenDestroyed:
                crate.SetActive(false);
                break;
            case Ending.Destroyed:
                break;
            default:
                volume.Enabled = false;
                break;
        }
        // Steps between the two switches let physics take in the switched-off state before the
        // object goes.
        rt.PhysicsSteps(2);
        switch (ending)
        {
            case Ending.SwitchedOffThenComponentDestroyed:
                rt.Destroy(volume);
                break;
            case Ending.SwitchedOffThenSceneLoaded:
                rt.Scenes.LoadNow("Next");
                break;
            default:
                rt.Destroy(crate);
                break;
        }
        rt.PhysicsSteps(2);
        // When just the component is destroyed the crate itself stays in the scene, so the volume
        // is the object that must become collectable.
        return new WeakReference(ending == Ending.SwitchedOffThenComponentDestroyed ? volume : crate);
    }
}
