/*
 * Checks that FindFirst and FindAll give the live components of a class in creation order,
 * whatever was asked before. The tests put a question between changes on purpose, since an answer
 * remembered from the last question could then be stale. Changes covered are adding, disabling,
 * deactivating the owner and destroying, the last of which needs a step to take effect. Further
 * tests keep classes and runtimes apart and cover classes without subclasses.
 */
using Wobble.Engine.Core;

namespace Wobble.Engine.Tests.Core;

public sealed class FindFirstTests
{
    private class Marker : Component;

    private sealed class SpecialMarker : Marker;

    // Asked after every change, as a handler asks each frame: a remembered answer must never outlive the change.
    [Fact]
    public void FindFirst_FollowsEveryChange_WhenAskedBetweenThem()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        Assert.Null(rt.FindFirst<Marker>());

        var first = rt.CreateObject("first").AddComponent<Marker>();
        Assert.Same(first, rt.FindFirst<Marker>());

        var holder = rt.CreateObject("second");
        var second = holder.AddComponent<SpecialMarker>();
        // The subclass matches as well, but the component created earlier is the answer.
        Assert.Same(first, rt.FindFirst<Marker>());
        Assert.Same(second, rt.FindFirst<SpecialMarker>());

        first.Enabled = false;
        Assert.Same(second, rt.FindFirst<Marker>());
        first.Enabled = true;
        // Enabling again restores the old place: the order is that of creation, not of enabling.
        Assert.Same(first, rt.FindFirst<Marker>());

        first.Owner.SetActive(false);
        Assert.Same(second, rt.FindFirst<Marker>());
        holder.SetActive(false);
        Assert.Null(rt.FindFirst<Marker>());
        Assert.Null(rt.FindFirst<SpecialMarker>());

        // Only the component is destroyed next, so its object stays and can take another one
        // below. The first marker's owner is still inactive, hence the null after the step.
        holder.SetActive(true);
        rt.Destroy(second);
        rt.Step();
        Assert.Null(rt.FindFirst<Marker>());

        var third = holder.AddComponent<Marker>();
        Assert.Same(third, rt.FindFirst<Marker>());
        first.Owner.SetActive(true);
        // Older than the third, so it leads again as soon as its owner is active.
        Assert.Same(first, rt.FindFirst<Marker>());
    }

    /// <summary>
    /// Each type argument makes a separate component class, which gives many classes without
    /// declaring them one by one.
    /// </summary>
    private sealed class Probe<TKind> : Component;

    // Each class asked about has a place of its own in every runtime: many classes, two runtimes side by side.
    [Fact]
    public void FindFirst_KeepsEachClassAndEachRuntimeApart()
    {
        using var a = new TestRuntime().WithEmptyScene();
        using var b = new TestRuntime().WithEmptyScene();
        var inA = new List<Component>
        {
            a.Runtime.CreateObject("p0").AddComponent<Probe<byte>>(), a.Runtime.CreateObject("p1").AddComponent<Probe<short>>(),
            a.Runtime.CreateObject("p2").AddComponent<Probe<int>>(), a.Runtime.CreateObject("p3").AddComponent<Probe<long>>(),
        };
        var inB = b.Runtime.CreateObject("q").AddComponent<Probe<int>>();
        // The second round repeats the questions after all the classes have been asked about, so a
        // place that was overwritten or moved in the first round shows up, for nulls as well.
        for (var round = 0; round < 2; round++)
        {
            Assert.Same(inA[0], a.Runtime.FindFirst<Probe<byte>>());
            Assert.Same(inA[1], a.Runtime.FindFirst<Probe<short>>());
            Assert.Same(inA[2], a.Runtime.FindFirst<Probe<int>>());
            Assert.Same(inA[3], a.Runtime.FindFirst<Probe<long>>());
            Assert.Same(inB, b.Runtime.FindFirst<Probe<int>>());
            // The other runtime has such a component, so an answer leaking across would not be
            // null.
            Assert.Null(b.Runtime.FindFirst<Probe<byte>>());
            // Enough other classes that the places run past the first ones made.
            Assert.Null(a.Runtime.FindFirst<Probe<Probe<byte>>>());
            Assert.Null(a.Runtime.FindFirst<Probe<Probe<short>>>());
            Assert.Null(a.Runtime.FindFirst<Probe<Probe<int>>>());
            Assert.Null(a.Runtime.FindFirst<Probe<Probe<long>>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(int, int)>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(int, long)>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(long, int)>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(long, long)>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(byte, int)>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(byte, long)>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(short, int)>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(short, long)>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(int, byte)>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(int, short)>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(long, byte)>>());
            Assert.Null(a.Runtime.FindFirst<Probe<(long, short)>>());
        }
        // This class has been answered with null twice by now; the addition must replace that
        // answer in this runtime and leave the other one at null.
        var late = a.Runtime.CreateObject("late").AddComponent<Probe<(long, short)>>();
        Assert.Same(late, a.Runtime.FindFirst<Probe<(long, short)>>());
        Assert.Null(b.Runtime.FindFirst<Probe<(long, short)>>());
    }

    [Fact]
    public void FindAll_IntoAList_ReplacesItsContentWithTheLiveOnesInCreationOrder()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var first = rt.CreateObject("first").AddComponent<Marker>();
        var off = rt.CreateObject("off").AddComponent<Marker>();
        var special = rt.CreateObject("special").AddComponent<SpecialMarker>();
        off.Enabled = false;
        // Starts with three stale entries, more than will be found, so both appending and
        // overwriting only the front would fail.
        var found = new List<Marker> { special, special, special };
        rt.FindAll(found);
        Assert.Equal(new Marker[] { first, special }, found);
        // The overload that returns a new list must agree with the one that fills a given list.
        Assert.Equal(rt.FindAll<Marker>(), found);
        first.Owner.SetActive(false);
        rt.FindAll(found);
        Assert.Equal(new Marker[] { special }, found);
    }

    // A class without subclasses is looked for among its own: creation order, destroyed ones gone, new ones found.
    [Fact]
    public void FindFirst_OfAClassWithoutSubclasses_FollowsItsOwnComponents()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        // A component of the base class must not count as one of the subclass.
        rt.CreateObject("plain").AddComponent<Marker>();
        Assert.Null(rt.FindFirst<SpecialMarker>());
        var first = rt.CreateObject("first").AddComponent<SpecialMarker>();
        var second = rt.CreateObject("second").AddComponent<SpecialMarker>();
        Assert.Same(first, rt.FindFirst<SpecialMarker>());
        var all = new List<SpecialMarker>();
        rt.FindAll(all);
        Assert.Equal([first, second], all);

        // Destroys the whole object here, but only the component further down, so that
        // second.Owner can still take a new one.
        rt.Destroy(first.Owner);
        rt.Step();
        Assert.Same(second, rt.FindFirst<SpecialMarker>());
        rt.Destroy(second);
        rt.Step();
        Assert.Null(rt.FindFirst<SpecialMarker>());
        rt.FindAll(all);
        // Finding nothing empties the list; the two entries from before must not remain.
        Assert.Empty(all);
        var third = second.Owner.AddComponent<SpecialMarker>();
        Assert.Same(third, rt.FindFirst<SpecialMarker>());
    }
}
