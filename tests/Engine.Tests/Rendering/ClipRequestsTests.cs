/*
 * Checks how ClipRequests answers a request for a clip: the job either fails at once with a reason
 * or waits until TakeWaiting hands it over, and a request made while a job is unfinished returns
 * that same job. Both tests enable and fill History first, because a request without enough
 * snapshots fails.
 */
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Tests.Rendering;

public sealed class ClipRequestsTests
{
    /// <summary>
    /// In the third case a single snapshot counts as nothing kept, although the maker is ready.
    /// </summary>
    [Theory]
    [InlineData(ClipAvailability.NoWindow, 30, ClipState.Failed, ClipFailure.NoWindow)]
    [InlineData(ClipAvailability.NoEncoder, 30, ClipState.Failed, ClipFailure.NoEncoder)]
    [InlineData(ClipAvailability.Ready, 1, ClipState.Failed, ClipFailure.NothingKept)]
    [InlineData(ClipAvailability.Ready, 30, ClipState.Waiting, ClipFailure.None)]
    public void ARequest_WaitsForTheMaker_OrFailsAtOnceSayingWhy(ClipAvailability availability, int snapshots, ClipState state, ClipFailure failure)
    {
        var clips = new ClipRequests { Availability = availability };
        clips.History.Enabled = true;
        var list = new DrawList();
        for (var i = 0; i < snapshots; i++)
        {
            // Snapshots are stamped a thirtieth of a second apart, so 30 of them run from 0 to
            // 29/30.
            clips.History.Record(list, i / 30.0);
        }
        var job = clips.Request("/clips");
        Assert.Equal(state, job.State);
        Assert.Equal(failure, job.Failure);
        // A job that has already failed must not be handed out, so TakeWaiting gives null for it.
        Assert.Same(state == ClipState.Waiting ? job : null, clips.TakeWaiting());
    }

    [Fact]
    public void WhileAClipIsBeingMade_AnotherRequestAnswersTheSameJob()
    {
        var clips = new ClipRequests { Availability = ClipAvailability.Ready };
        clips.History.Enabled = true;
        clips.History.Record(new DrawList(), 0);
        clips.History.Record(new DrawList(), 0.1);
        var first = clips.Request("/clips");
        Assert.Same(first, clips.Request("/clips"));
        // Finishing the job frees the place, so the next request gets a new one.
        first.Done("/clips/a.webm", null);
        Assert.NotSame(first, clips.Request("/clips"));
    }
}
