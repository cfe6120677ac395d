using Wobble.Engine.Logging;
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;

namespace Zellhub;

/// <summary>A video ad: played with the game's video player, its countdown following the video.</summary>
public sealed partial class AdOverlay
{
    private VideoPlayer? _video;
    private AdCreative? _creative;
    private UiRawImage? _image;
    private UiTexture? _still;
    private AdVideoFrames? _frames;
    private float _videoSeconds;

    /// <summary>The video playing in the overlay, if the ad has one and it plays (or is getting ready).</summary>
    public VideoPlayer? Video => _video;

    /// <summary>Whether the video (not its stand-in picture) is on screen.</summary>
    public bool IsPlayingVideo { get; private set; }

    private void StartVideo(string address, string? decoderProgram)
    {
        _video = _image!.AddComponent<VideoPlayer>();
        if (decoderProgram is not null)
        {
            _video.DecoderProgram = decoderProgram;
        }
        _video.IsLooping = false;
        _video.FramePool = _frames!.Pool;
        _video.Url = address;
        _video.Prepare();
        if (_video.Error.Length > 0)
        {
            FallBackToPicture();
        }
    }

    /// <summary>Holds the countdown while the video gets ready, then counts the video's frames down to its end.</summary>
    private void FollowVideo()
    {
        var video = _video!;
        if (video.Error.Length > 0)
        {
            FallBackToPicture();
            return;
        }
        if (!IsPlayingVideo)
        {
            if (!video.IsPrepared)
            {
                return;
            }
            var target = _frames!.Target(video.Width, video.Height);
            video.TargetTexture = target;
            _image!.Texture = target;
            Refit();
            _videoSeconds = CountdownSeconds(video.Duration > 0 ? video.Duration : _creative!.Seconds);
            _left = _videoSeconds;
            IsPlayingVideo = true;
            video.Play();
        }
        _left = _videoSeconds - (float)video.PlayedSeconds;
        if (video.IsFinished || _left <= 0f)
        {
            RunOut();
            return;
        }
        ShowCountdown();
    }

    /// <summary>The video cannot play (no decoder, a failed download, a broken file): the picture stays, with the creative's seconds.</summary>
    private void FallBackToPicture()
    {
        var video = _video!;
        _video = null;
        Log.Warning($"Zellhub: the video of ad '{_creative!.Id}' does not play ({video.Error}); showing its picture");
        if (IsPlayingVideo)
        {
            // Broken off mid-way: the picture runs out the rest of the countdown.
            _image!.Texture = _still;
            Refit();
            IsPlayingVideo = false;
        }
        Runtime.Destroy(video);
    }
}
