/*
 * Checks which systems the runtime calls in each stage of a frame, and in what order. Small
 * systems write a line to a shared list from each hook they override, and the whole list is
 * compared after a frame. The remaining tests look at the order of the runtime's system list:
 * built-in systems follow a stated order whatever order they are made in, systems added by a
 * caller come after them, and a replaced web client keeps its position.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Drawing;

namespace Wobble.Engine.Tests.Core;

public sealed class SystemStageTests
{
    /// <summary>
    /// Overrides a hook for every stage under test, so a missing or extra call shows up as a
    /// missing or extra line.
    /// </summary>
    private class Recording : EngineSystem
    {
        public Recording(List<string> log, string name)
        {
            Log = log;
            Name = name;
        }

        public List<string> Log { get; }

        public string Name { get; }

        protected internal override void OnInput() => Log.Add(Name + " input");

        protected internal override void OnPhysicsStep(float step) => Log.Add(Name + " step");

        protected internal override void OnDeferred(float scaledDelta, float unscaledDelta) => Log.Add(Name + " deferred");

        protected internal override void OnCollectDraw(DrawList draw) => Log.Add(Name + " draw");

        protected internal override void OnDrawSkipped() => Log.Add(Name + " skipped");
    }

    // Its hooks come from the class above: it takes part in every stage as that class does.
    private sealed class Inheriting(List<string> log) : Recording(log, "inheriting");

    /// <summary>
    /// Overrides one hook only, so it must add a line in the deferred stage and be absent from the
    /// others.
    /// </summary>
    private sealed class DeferredOnly(List<string> log) : EngineSystem
    {
        protected internal override void OnDeferred(float scaledDelta, float unscaledDelta) => log.Add("deferred only");
    }

    [Fact]
    public void EachStage_RunsTheHooksOfTheSystemsThatHaveThem_InTheOrderTheyWereAdded()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var log = new List<string>();
        rt.AddSystem(new Recording(log, "first"));
        rt.AddSystem(new DeferredOnly(log));
        rt.AddSystem(new Inheriting(log));
        // A 0.02 s frame is long enough for one physics step. Stages run one after another across
        // all systems, so both input lines come before the first step line.
        rt.RunFrame(0.02f);
        Assert.Equal(
        [
            "first input", "inheriting input", "first step", "inheriting step", "first deferred", "deferred only",
            "inheriting deferred", "first draw", "inheriting draw",
        ], log);

        log.Clear();
        // With drawing off, the skipped hook runs where the draw hook did, and a system gets one
        // or the other. The shorter 0.01 s frame brings no physics step, so no step lines are
        // expected either.
        rt.CollectsDraw = false;
        rt.RunFrame(0.01f);
        Assert.Equal(["first input", "inheriting input", "first deferred", "deferred only", "inheriting deferred", "first skipped", "inheriting skipped"], log);
    }

    /// <summary>
    /// Each row names systems in the order they are made. The last makes only two, to show that the
    /// order holds when others are absent.
    /// </summary>
    [Theory]
    [InlineData("Ui Web Sound Rendering Physics Tweens")]
    [InlineData("Sound Ui Physics Tweens Rendering Web")]
    [InlineData("Tweens Physics Rendering Sound Web Ui")]
    [InlineData("Physics Sound")]
    public void EngineSystems_TakeTheirStatedPlace_WhicheverIsMadeFirst(string made)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var log = new List<string>();
        // Added before any built-in system exists, yet it must end up last.
        var mine = rt.AddSystem(new DeferredOnly(log));
        foreach (var name in made.Split(' '))
        {
            // Reading the property is what makes the system, so the value is discarded. The cast
            // gives the switch a common type for its arms.
            _ = name switch
            {
                "Ui" => (EngineSystem)rt.Ui,
                "Web" => rt.Web,
                "Sound" => rt.Sound,
                "Rendering" => rt.Rendering,
                "Physics" => rt.Physics,
                "Tweens" => rt.Tweens,
                _ => throw new ArgumentException(name),
            };
        }
        // The stated order, reduced to the types present. The count check that follows fails if a
        // system made above is missing from that order, which would otherwise drop out of the
        // expectation unnoticed.
        var expected = Runtime.SystemOrder.Where(type => rt.Systems.Any(system => system.GetType() == type)).ToList();
        Assert.Equal(made.Split(' ').Length, expected.Count);
        Assert.Equal([.. expected, typeof(DeferredOnly)], rt.Systems.Select(system => system.GetType()));
        Assert.Same(mine, rt.Systems[^1]);
    }

    [Fact]
    public void ANewWebClient_TakesTheOldOnesPlace()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        // Made in the order tweens, web, interface, the reverse of their places, so the result
        // cannot come from creation order.
        _ = rt.Tweens;
        var old = rt.Web;
        _ = rt.Ui;
        using var replacement = new Wobble.Engine.Platform.WebClient(contentServer: null);
        // The new client goes into the old one's slot between the two others, and the old one
        // leaves the list.
        rt.Web = replacement;
        Assert.Equal([typeof(Wobble.Engine.Ui.UiSystem), typeof(Wobble.Engine.Platform.WebClient), typeof(Wobble.Engine.Tweening.TweenSystem)],
            rt.Systems.Select(system => system.GetType()));
        Assert.Same(replacement, rt.Systems[1]);
        Assert.DoesNotContain(old, rt.Systems);
    }
}
