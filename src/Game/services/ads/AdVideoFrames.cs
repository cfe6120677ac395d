using Wobble.Engine.Platform;
using Wobble.Engine.Ui;

namespace Zellhub;

/// <summary>
/// The frame memory a network's video ads share: the decoder's buffers and the texture the frames are
/// shown in. The same ad comes back at every lose screen, so each showing reuses the last one's.
/// </summary>
public sealed class AdVideoFrames
{
    private UiTexture? _target;

    /// <summary>The decoders' frame buffers.</summary>
    public VideoFramePool Pool { get; } = new();

    /// <summary>A blank texture of the video's size: the last showing's when its size matches.</summary>
    public UiTexture Target(int width, int height)
    {
        if (_target is { Pixels: { } pixels } last && last.Width == width && last.Height == height && last.Format == UiPixelFormat.Rgba32)
        {
            // Blank again (and uploaded again), so the last ad's final frame does not flash up.
            Array.Clear(pixels);
            last.SetPixels(pixels);
            return last;
        }
        _target = UiTexture.CreateTarget(width, height);
        return _target;
    }
}
