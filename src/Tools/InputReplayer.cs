using Wobble.Engine.Core;
using Wobble.Engine.Hosting;

namespace Wobble.Game.Tools;

/// <summary>
/// Plays an <see cref="InputRecording"/> back on a runtime without a window: each recorded frame's
/// input is queued before the frame runs with the recorded frame time, for as many frames as the
/// recorded run lasted. Physics and every random draw are deterministic, so the run ends as the
/// recorded one did.
/// </summary>
public static class InputReplayer
{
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
            runtime.RunFrame(delta);
        }
        runtime.Shutdown();
        return frame;
    }
}
