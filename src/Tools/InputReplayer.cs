using Wobble.Engine.Core;
using Wobble.Engine.Hosting;
using Wobble.Engine.Platform;

namespace Wobble.Game.Tools;

/// <summary>
/// Plays an <see cref="InputRecording"/> back on a runtime without a window: each recorded frame's
/// input is queued before the frame runs with the recorded frame time, for as many frames as the
/// recorded run lasted, and each download gets the answer the recorded run got, seen at the same
/// moment. Physics and every random draw are deterministic, so the run ends as the recorded one did,
/// whatever the network and the machine's load.
/// </summary>
public static class InputReplayer
{
    /// <summary>
    /// Gives <paramref name="runtime"/>'s downloads the recorded answers from its first request on; a
    /// recording of the first format has none, and its downloads ask the network again.
    /// </summary>
    public static void Attach(Runtime runtime, InputRecording recording)
    {
        if (recording.HasWebAnswers)
        {
            runtime.Web.Answers = new RecordedAnswers(recording.WebAnswers, runtime);
        }
    }

    /// <summary>Runs the recording, then shuts the runtime down; answers the frames run.</summary>
    public static long Run(Runtime runtime, InputRecording recording)
    {
        var total = recording.FramesToRun;
        var delta = HeadlessHost.FrameTime;
        var next = 0;
        long frame = 0;
        for (; frame < total && !runtime.QuitRequested; frame++)
        {
            if (next < recording.Frames.Count && recording.Frames[next].Frame == frame)
            {
                var input = recording.Frames[next++];
                delta = input.Delta ?? delta;
                input.ApplyTo(runtime);
            }
            // Recorded answers are there at once; without them, as a headless run waits.
            runtime.Web.WaitForRequests();
            runtime.RunFrame(delta);
        }
        runtime.Shutdown();
        return frame;
    }

    /// <summary>
    /// The recorded run's answers, by request number. A request the recorded run never saw end stays
    /// under way; one for another address than the recorded run asked for fails, told once: the replay
    /// has gone its own way.
    /// </summary>
    private sealed class RecordedAnswers(Dictionary<int, WebAnswer> answers, Runtime runtime) : IWebAnswers
    {
        private bool _told;

        public WebAnswer? Answer(int index, string address)
        {
            if (!answers.TryGetValue(index, out var answer))
            {
                return new WebAnswer(index, address, null, "still under way when the recorded run ended", int.MaxValue);
            }
            if (answer.Address == address)
            {
                return answer;
            }
            if (!_told)
            {
                _told = true;
                runtime.Logger.Warning($"Replay: download {index} asks for {address}, the recorded run's asked for {answer.Address}; the replay has gone its own way");
            }
            return new WebAnswer(index, address, null, "not the recorded run's download", 1);
        }

        public void Seen(WebAnswer answer)
        {
        }
    }
}
