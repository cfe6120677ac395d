using Wobble.Engine.Core;

namespace Wobble.Engine.Hosting;

/// <summary>
/// Runs the frame loop with a fixed frame time and no window or sound device, as fast as it can:
/// the same game the window shows, for tests, tools and <c>--headless</c>. Web requests under way are
/// waited for before each frame, so downloads finish at the same frame in every run.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>The fixed frame time of a headless run: 1/60 s.</summary>
    public const float FrameTime = 1f / 60f;

    private readonly Runtime _runtime;

    public HeadlessHost(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>
    /// Whether frames still collect their draw list (nothing shows it here); false by default, which
    /// saves the drawing work of every frame and changes nothing else of the run.
    /// </summary>
    public bool CollectsDraw { get; init; }

    /// <summary>Called before every frame (scripted input, the bot, captures).</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    /// <summary>
    /// Runs until the game quits, <paramref name="maxFrames"/> frames have run, or
    /// <paramref name="maxSeconds"/> of game time have passed; then shuts the runtime down cleanly.
    /// </summary>
    public void Run(long? maxFrames, double? maxSeconds)
    {
        long frames = 0;
        _runtime.CollectsDraw = CollectsDraw;
        while (!_runtime.QuitRequested)
        {
            if (maxFrames is long limit && frames >= limit)
            {
                break;
            }
            if (maxSeconds is double seconds && _runtime.Time.UnscaledTime >= seconds - 1e-9)
            {
                break;
            }
            BeforeFrame?.Invoke(_runtime);
            _runtime.GetSystem<Platform.WebClient>()?.WaitForRequests();
            _runtime.RunFrame(FrameTime);
            frames++;
        }
        _runtime.Shutdown();
    }
}
