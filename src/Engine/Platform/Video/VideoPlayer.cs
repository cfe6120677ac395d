using Wobble.Engine.Core;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Platform;

/// <summary>
/// Plays a video from an http or https address into a texture at the video's size, decoded by the
/// system's ffmpeg through a pipe (frames arrive as RGBA rows). Without ffmpeg, offline, or for an
/// address that is not a web address, <see cref="Error"/> says why and nothing plays. Loops by default.
/// </summary>
public sealed class VideoPlayer : Component
{
    private static readonly TimeSpan ProbeWaitLimit = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan FrameWaitLimit = TimeSpan.FromSeconds(2);

    private Task<VideoProbe.Result>? _probe;
    private VideoDecoder? _decoder;
    private double _clock;
    private long _shownFrame = -1;

    /// <summary>The decoder program; "ffmpeg" on the PATH unless set.</summary>
    public string DecoderProgram { get; set; } = "ffmpeg";

    /// <summary>The probe program; "ffprobe" on the PATH unless set.</summary>
    public string ProbeProgram { get; set; } = "ffprobe";

    /// <summary>The video's address: an http or https address, or a path on the content server.</summary>
    public string Url { get; set; } = string.Empty;

    /// <summary>Starts again from the beginning at the end (default true).</summary>
    public bool IsLooping { get; set; } = true;

    /// <summary>True once the size is known and <see cref="Play"/> can start.</summary>
    public bool IsPrepared { get; private set; }

    /// <summary>Empty while all is well; otherwise why the video cannot play.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>Width in pixels, known once prepared.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels, known once prepared.</summary>
    public int Height { get; private set; }

    /// <summary>Frames a second, known once prepared.</summary>
    public double FrameRate { get; private set; }

    /// <summary>
    /// Where the decoder's frame buffers come from and go back to when the video stops; share one
    /// between players that show the same video again and again. A pool of this player's own by default.
    /// </summary>
    public VideoFramePool FramePool { get; set; } = new();

    /// <summary>The texture the frames are written into; it must have the video's size.</summary>
    public UiTexture? TargetTexture { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Frames shown so far.</summary>
    public long FramesShown { get; private set; }

    /// <summary>The video's length in seconds, known once prepared; 0 when the video does not tell it.</summary>
    public double Duration { get; private set; }

    /// <summary>Seconds of video shown so far (frames shown over the frame rate).</summary>
    public double PlayedSeconds => FrameRate > 0 ? FramesShown / FrameRate : 0;

    /// <summary>A video that does not loop has shown its last frame.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The picture shown in place of a video that cannot play: the same address ending in ".png".</summary>
    public static string PosterAddress(string videoAddress)
    {
        var query = videoAddress.IndexOfAny(['?', '#']);
        var path = query < 0 ? videoAddress : videoAddress[..query];
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        var stem = dot > slash ? path[..dot] : path;
        return stem + ".png" + (query < 0 ? string.Empty : videoAddress[query..]);
    }

    /// <summary>Finds the video's size; <see cref="IsPrepared"/> or <see cref="Error"/> tell when it is known.</summary>
    public void Prepare()
    {
        Stop();
        IsPrepared = false;
        IsFinished = false;
        FramesShown = 0;
        Duration = 0;
        Error = string.Empty;
        var web = Runtime.Web;
        var uri = web.Resolve(Url);
        if (web.IsOffline)
        {
            Error = WebClient.OfflineError;
        }
        else if (uri is null)
        {
            Error = $"not a video address: '{Url}'";
        }
        else if (VideoDecoder.FindProgram(DecoderProgram) is null || VideoDecoder.FindProgram(ProbeProgram) is null)
        {
            Error = $"no video decoder ({DecoderProgram} and {ProbeProgram} are not installed)";
        }
        else
        {
            _probe = Task.Run(() => VideoProbe.Run(VideoDecoder.FindProgram(ProbeProgram)!, uri));
        }
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            return;
        }
        IsPlaying = true;
        if (_decoder is null && TargetTexture is not null)
        {
            _decoder = new VideoDecoder(VideoDecoder.FindProgram(DecoderProgram) ?? DecoderProgram, Runtime.Web.Resolve(Url)!, Width, Height, IsLooping, FramePool);
            _clock = 0;
            _shownFrame = -1;
            IsFinished = false;
        }
    }

    public void Pause() => IsPlaying = false;

    protected internal override void OnFrame()
    {
        // Headless runs wait for the decoder, as they wait for downloads, so a video takes the same
        // frames in every run however busy the machine.
        var headless = Runtime.App.IsHeadless;
        if (headless && _probe is { IsCompleted: false } pending)
        {
            pending.Wait(ProbeWaitLimit);
        }
        if (_probe is { IsCompleted: true } probe)
        {
            _probe = null;
            var result = probe.IsCompletedSuccessfully ? probe.Result : new VideoProbe.Result(0, 0, 0, "the probe failed");
            if (result.Error.Length > 0)
            {
                Error = result.Error;
            }
            else
            {
                (Width, Height, FrameRate, Duration) = (result.Width, result.Height, result.FrameRate, result.Duration);
                IsPrepared = true;
            }
        }
        if (!IsPlaying || _decoder is null || TargetTexture is null)
        {
            return;
        }
        if (_decoder.Error.Length > 0)
        {
            Error = _decoder.Error;
            Stop();
            return;
        }
        _clock += Runtime.Time.UnscaledDeltaTime;
        var due = (long)(_clock * FrameRate);
        if (headless && due > _shownFrame)
        {
            _decoder.WaitForFrame(FrameWaitLimit);
        }
        if (due > _shownFrame && _decoder.TakeFrame() is { } pixels)
        {
            _decoder.ReturnFrame(TargetTexture.Pixels);
            TargetTexture.SetPixels(pixels);
            _shownFrame++;
            FramesShown++;
        }
        else if (_decoder.Ended && !_decoder.HasFrame)
        {
            // Ended is read before HasFrame: the last frame is handed over before the decoder says it has ended.
            IsFinished = true;
            Stop();
        }
    }

    protected internal override void OnDisabled() => IsPlaying = false;

    protected internal override void OnDestroyed() => Stop();

    protected internal override void OnQuit() => Stop();

    private void Stop()
    {
        IsPlaying = false;
        _decoder?.Dispose();
        _decoder = null;
    }
}
