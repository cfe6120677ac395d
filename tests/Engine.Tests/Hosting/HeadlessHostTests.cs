using Wobble.Engine.Hosting;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    // Nobody sees a headless host's frames, so it skips the draw list; the interface is laid out as
    // often as when drawing, since layout decides what a press hits and how buttons look.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void HeadlessHost_CollectsTheDrawListOnlyWhenAsked_AndLaysOutAsOftenEitherWay(bool collects, int meshes)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var visual = rt.CreateObject("box").AddComponent<MeshVisual>();
        visual.Materials = [new Material("Body", Color.Red)];
        var before = rt.Ui.LayoutPass;

        new HeadlessHost(rt) { CollectsDraw = collects }.Run(maxFrames: 3, maxSeconds: null);

        Assert.Equal(meshes, rt.Draw.Meshes.Count);
        Assert.Equal(before + 6, rt.Ui.LayoutPass);
    }
}
