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
        Assert.Same(first, rt.FindFirst<Marker>());
        Assert.Same(second, rt.FindFirst<SpecialMarker>());

        first.Enabled = false;
        Assert.Same(second, rt.FindFirst<Marker>());
        first.Enabled = true;
        Assert.Same(first, rt.FindFirst<Marker>());

        first.Owner.SetActive(false);
        Assert.Same(second, rt.FindFirst<Marker>());
        holder.SetActive(false);
        Assert.Null(rt.FindFirst<Marker>());
        Assert.Null(rt.FindFirst<SpecialMarker>());

        holder.SetActive(true);
        rt.Destroy(second);
        rt.Step();
        Assert.Null(rt.FindFirst<Marker>());

        var third = holder.AddComponent<Marker>();
        Assert.Same(third, rt.FindFirst<Marker>());
        first.Owner.SetActive(true);
        Assert.Same(first, rt.FindFirst<Marker>());
    }
}
