/*
 * Checks that downloads recorded from one WebClient can be replayed in another with the same
 * outcome at the same moment. The nested Answers class plays both parts: it collects each
 * WebAnswer during a recording and hands them back by index during a replay. Moments are counted
 * in looks, meaning reads of IsDone, or in frames when a routine waits for the request. Before a
 * replay the tests change what the server would answer, and afterwards they compare its connection
 * count, so a replay that went to the network would show.
 */
using System.Collections;
using System.Text;
using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Platform;

/// <summary>A run's downloads kept as they ended, and given back to a second run without the network.</summary>
public sealed class WebAnswersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the connection count starts
    /// at zero every time.
    /// </summary>
    private readonly MisbehavingServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>Keeps what it is told (a recording), or gives back what it was given (a replay).</summary>
    private sealed class Answers(IReadOnlyDictionary<int, WebAnswer>? given = null) : IWebAnswers
    {
        /// <summary>
        /// Filled in the order in which the client reports answers, which need not be the order of
        /// their indexes.
        /// </summary>
        public readonly List<WebAnswer> Seen = new();

        /// <summary>
        /// Matches by index alone and ignores the address. Null means that nothing is stored, as
        /// for every request of a recording.
        /// </summary>
        public WebAnswer? Answer(int index, string address) => given is null ? null : given.GetValueOrDefault(index);

        /// <summary>
        /// Implemented explicitly because the class already has a field called Seen, and a public
        /// method could not share that name.
        /// </summary>
        void IWebAnswers.Seen(WebAnswer answer) => Seen.Add(answer);
    }

    /// <summary>
    /// Counts the reads of IsDone up to and including the first that returns true: false, false,
    /// true gives 3. The count starts at 1 because the loop condition has already looked once
    /// before the body runs.
    /// </summary>
    private static int LooksUntilDone<T>(WebRequest<T> request) where T : class
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        var looks = 1;
        while (!request.IsDone && DateTime.UtcNow < limit)
        {
            looks++;
            Thread.Sleep(3);
        }
        Assert.True(request.IsDone, $"{request.Url} did not end");
        return looks;
    }

    /// <summary>
    /// Flattens a result and its error into one text, so requests from two clients can be compared.
    /// A texture is reduced to its size, and a failed image starts with a bare "x" because its
    /// width and height are null.
    /// </summary>
    private static string Outcome(object request) => request switch
    {
        WebRequest<string> text => $"{text.Result}|{text.Error}",
        WebRequest<UiTexture> image => $"{image.Result?.Width}x{image.Result?.Height}|{image.Error}",
        _ => throw new ArgumentException("a request of another kind"),
    };

    [Theory]
    [InlineData("/ok", false)]
    [InlineData("/500", false)]
    [InlineData("/stall", false)]
    [InlineData("/png-small", true)]
    [InlineData("/png-60000", true)]
    [InlineData("/png-5mib", true)]
    [InlineData("/garbage-body", true)]
    public void ARecordedAnswer_IsGivenBackWithoutTheNetwork_AtTheLookThatSawItEnd(string path, bool picture)
    {
        var kept = new Answers();
        string recorded;
        int looks;
        // The short time-out lets /stall end with an error after half a second, so a failure made
        // by the client itself is recorded and replayed too.
        using (var recording = new WebClient(_server.Address, timeoutSeconds: 0.5) { Answers = kept })
        {
            object request = picture ? recording.GetImage(path) : recording.GetText(path);
            looks = picture ? LooksUntilDone((WebRequest<UiTexture>)request) : LooksUntilDone((WebRequest<string>)request);
            recorded = Outcome(request);
        }
        var answer = Assert.Single(kept.Seen);
        // The client's own count of looks has to agree with the count made here, since the replay
        // is timed by it.
        Assert.Equal((0, path, looks), (answer.Index, answer.Address, answer.Looks));
        var asked = _server.Requests;

        // Now the server answers every address at once and alike: the replay must not hear it.
        _server.Route(path, MisbehavingServer.Body(200, "text/plain", Encoding.UTF8.GetBytes("another answer")));
        // The key is 0 because the replaying client numbers its requests from the start again.
        using var replay = new WebClient(_server.Address, timeoutSeconds: 0.5) { Answers = new Answers(new Dictionary<int, WebAnswer> { [0] = answer }) };
        object again = picture ? replay.GetImage(path) : replay.GetText(path);
        var done = new List<bool>();
        for (var look = 1; look <= looks; look++)
        {
            done.Add(picture ? ((WebRequest<UiTexture>)again).IsDone : ((WebRequest<string>)again).IsDone);
        }
        // With 3 recorded looks the replay must give false, false, true; ending at an earlier look
        // fails the test just as a later one does.
        Assert.Equal([.. Enumerable.Repeat(false, looks - 1), true], done);
        Assert.Equal(recorded, Outcome(again));
        Assert.Equal(asked, _server.Requests);
    }

    [Fact]
    public void Answers_AreNumberedInTheOrderTheRequestsStarted_WhateverOrderTheyEndIn()
    {
        // The delay makes the request that starts first end last.
        _server.Route("/late", async (s, socket, token) =>
        {
            await Task.Delay(300, token);
            await MisbehavingServer.Body(200, "text/plain", "late"u8.ToArray())(s, socket, token);
        });
        var kept = new Answers();
        using var client = new WebClient(_server.Address, timeoutSeconds: 5) { Answers = kept };
        var late = client.GetText("/late");
        var soon = client.GetText("/ok");
        LooksUntilDone(soon);
        LooksUntilDone(late);
        // The list follows the order of ending, while the index follows the order of starting, so
        // index 1 comes before index 0.
        Assert.Equal([(1, "/ok", "hello"), (0, "/late", "late")], kept.Seen.Select(a => (a.Index, a.Address, Encoding.UTF8.GetString(a.Body!))));
    }

    [Fact]
    public void AnAnswerThatNeverCame_KeepsTheRequestUnderWay()
    {
        // A look count of int.MaxValue puts the end beyond any look this test makes.
        var never = new WebAnswer(0, "/ok", null, "still under way", int.MaxValue);
        using var client = new WebClient(_server.Address) { Answers = new Answers(new Dictionary<int, WebAnswer> { [0] = never }) };
        var request = client.GetText("/ok");
        // The wait has to return although the request is not done; otherwise the test would hang
        // here.
        client.WaitForRequests();
        Assert.False(request.IsDone);
        Assert.Equal(0, _server.Requests);
    }

    private sealed class Downloader : Component
    {
        /// <summary>
        /// Stays at -1 until the routine resumes; Play uses that to know when to stop stepping.
        /// </summary>
        public long ResumedAt = -1;
        public string Got = "";

        public IEnumerator Fetch(string path)
        {
            var request = Runtime.Web.GetText(path);
            // Yielding the request suspends the routine until it is done, so the next line notes
            // the frame of resumption.
            yield return request;
            ResumedAt = Runtime.Time.FrameCount;
            Got = $"{request.Result}|{request.Error}";
        }
    }

    /// <summary>
    /// Frames run without waiting for downloads (as a window's do), so a slow answer comes some frames
    /// late; the replay's routine resumes in the same frame though its answer is there at once.
    /// </summary>
    [Fact]
    public void ARoutine_ResumesInTheRecordedFrame_ThoughTheAnswerComesSoonerOrNever()
    {
        _server.Route("/slow", async (s, socket, token) =>
        {
            await Task.Delay(250, token);
            await MisbehavingServer.Body(200, "text/plain", "slow"u8.ToArray())(s, socket, token);
        });
        (long Frame, string Got) Play(IWebAnswers answers)
        {
            // Each run has a runtime of its own, which makes the frame numbers of the two runs
            // comparable.
            using var t = new TestRuntime().WithEmptyScene();
            t.Runtime.Web = new WebClient(_server.Address, timeoutSeconds: 5) { Answers = answers };
            var worker = t.Runtime.CreateObject("w").AddComponent<Downloader>();
            worker.StartRoutine(worker.Fetch("/slow"));
            var limit = DateTime.UtcNow.AddSeconds(20);
            while (worker.ResumedAt < 0 && DateTime.UtcNow < limit)
            {
                t.Runtime.Step();
                Thread.Sleep(2);
            }
            return (worker.ResumedAt, worker.Got);
        }
        var kept = new Answers();
        var recorded = Play(kept);
        Assert.Equal("slow|", recorded.Got);
        // 250 ms of frames at 2 ms or more each: the answer came many frames after the request.
        Assert.InRange(recorded.Frame, 5, long.MaxValue);
        var asked = _server.Requests;
        // From here on the server would never answer this path, so the text "slow" can come from
        // the recording alone.
        _server.Route("/slow", async (_, _, token) => await Task.Delay(Timeout.Infinite, token));

        var replayed = Play(new Answers(kept.Seen.ToDictionary(a => a.Index)));

        Assert.Equal(recorded, replayed);
        Assert.Equal(asked, _server.Requests);
    }
}
