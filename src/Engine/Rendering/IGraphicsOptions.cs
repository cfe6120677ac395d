namespace Wobble.Engine.Rendering;

/// <summary>
/// The window's graphics settings as the player changes them in the game: a window host provides
/// them (<see cref="Core.Runtime.Graphics"/>), a headless run has none. Each change is kept for the next
/// start; all but the edge smoothing apply at once.
/// </summary>
public interface IGraphicsOptions
{
    /// <summary>4× multisampling of the window's edges; a change applies from the next start.</summary>
    bool Smoothing { get; set; }

    /// <summary>Whether the window runs with the multisampling it has now (it differs from <see cref="Smoothing"/> until a restart).</summary>
    bool SmoothingNow { get; }

    bool VSync { get; set; }

    /// <summary>The most frames a second, 0 for no cap.</summary>
    int FrameCap { get; set; }

    /// <summary>The 3D scene's resolution against the window's, 0.5 to 1, or 0 to choose it by the frame time.</summary>
    float RenderScale { get; set; }

    /// <summary>The share the scene is drawn at now (what an automatic scale chose).</summary>
    float RenderScaleNow { get; }

    bool Fullscreen { get; set; }
}
