namespace Wobble.Backend;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Game";

    /// <summary>A PNG file with an alpha channel shown as the window's icon; null, the default, leaves the system's.</summary>
    public string? IconFile { get; init; }

    /// <summary>The window the interface is designed for at a scale of 1 (a portrait phone's shape).</summary>
    public const int DesignedWidth = 540, DesignedHeight = 960;

    /// <summary>Width in pixels; portrait 540 by default.</summary>
    public int Width { get; init; } = DesignedWidth;

    /// <summary>Height in pixels; portrait 960 by default.</summary>
    public int Height { get; init; } = DesignedHeight;

    /// <summary>
    /// Size the window anew when the interface scale grows past 1 (see <see cref="RaylibHost"/>);
    /// false by default. Scripted and capture runs keep their window as it opened.
    /// </summary>
    public bool FollowInterfaceScale { get; init; }

    /// <summary>Where the window's top-left corner goes, when known from an earlier run.</summary>
    public (int X, int Y)? Position { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Run every frame with this frame time instead of the clock's (scripted input and captures stay
    /// deterministic); null follows the display.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>
    /// Draw only every this many frames (and every frame that takes a screenshot); 1, every frame, by
    /// default. Capture runs raise it: on a software-rendered virtual screen drawing is most of a
    /// frame's cost, and their pictures are all that matters.
    /// </summary>
    public int DrawEvery { get; init; } = 1;

    /// <summary>
    /// Wait for the display between frames, or with a <see cref="FixedFrameTime"/> pace the frames at
    /// it; true by default. False runs as fast as it can (benchmarks).
    /// </summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Feed the real mouse (position and left button) into the game; true by default. Scripted runs turn
    /// it off: the pointer then goes only where the script puts it, wherever the system's mouse rests.
    /// </summary>
    public bool FeedPointer { get; init; } = true;

    /// <summary>4× multisampling of the window's edges; true by default (it doubles the cost on software GL).</summary>
    public bool Multisampling { get; init; } = true;

    /// <summary>
    /// The 3D scene's resolution against the window's: 1 full (the default), down to 0.5, or 0 to
    /// choose it by the frame time (see <see cref="SceneScale"/>). The interface is always full size.
    /// </summary>
    public float RenderScale { get; init; } = 1f;

    /// <summary>
    /// The most frames a second, 0 for no cap; 0 by default (with vsync on, the display's rate caps it).
    /// Fixed-frame runs ignore it.
    /// </summary>
    public int FrameCap { get; init; }

    /// <summary>
    /// Write each frame's wall time in milliseconds to this file when the window closes; null, the
    /// default, keeps none.
    /// </summary>
    public string? FrameTimesFile { get; init; }

    /// <summary>
    /// Print the line <see cref="RaylibHost.FirstFrameShownLine"/> on standard output once the first
    /// frame is on screen (the start-up benchmark times it); false by default.
    /// </summary>
    public bool SayFirstFrameShown { get; init; }
}
