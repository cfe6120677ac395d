/*
 * Drives video ads from loading to closing, with a content folder written for each test and served
 * to a real ad network object. VideoNetwork prepares the files, starts the network and records its
 * callbacks in order; Show loads a unit, waits until it is ready and returns the overlay. Tests
 * then pump frames until decoding, which runs at its own pace, reaches the state they need. They
 * cover the countdown, the reuse of textures and buffers, the fallback to a still picture and the
 * limits of the countdown.
 */
using Wobble.Engine.Logging;
using Wobble.Engine.Ui;
using Zellhub;

namespace Wobble.Game.Tests.Services;

/// <summary>Video ads over a loopback content server, decoded by the system's ffmpeg as in the game.</summary>
public sealed class AdVideoTests
{
    private sealed class VideoNetwork : IDisposable
    {
        /// <summary>
        /// Kit is made by its property initializer before this body runs, so its folder exists to
        /// be filled. The files, the content source and the decoder are all set before Initialize;
        /// a null decoder leaves the choice of program to the network.
        /// </summary>
        public VideoNetwork(string video, string? decoder = null)
        {
            var ads = Path.Combine(Kit.Folder, "ads");
            Directory.CreateDirectory(ads);
            var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "content", "ads");
            File.Copy(Path.Combine(shipped, "bubbles.mp4"), Path.Combine(ads, "clip.mp4"));
            File.Copy(Path.Combine(shipped, "bubbles.png"), Path.Combine(ads, "clip.png"));
            // Fixed bytes that form no video: each is i * 31 cut to eight bits, so index 9 gives
            // 279 - 256 = 23. The content is the same on each run.
            File.WriteAllBytes(Path.Combine(ads, "garbage.mp4"), [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 31))]);
            // The list's seconds (2) differ from the clip's length (4 s), so the countdown shows which one it follows.
            File.WriteAllText(Path.Combine(ads, "creatives.json"), $$"""
                { "units": { "rw": "rewarded", "in": "interstitial" },
                  "creatives": [ { "id": "clip", "formats": ["rewarded", "interstitial"], "image": "/ads/clip.png",
                                   "video": "{{video}}", "title": "Clip", "seconds": 2 } ] }
                """);
            Kit.Game.WithEmptyScene();
            Ads = Kit.Runtime.CreateObject("Ads").AddComponent<ZellAdNetwork>();
            Ads.content = new WebAdContent(Kit.Runtime.Web);
            Ads.decoderProgram = decoder;
            // Rewards and closings go into one list, so a test can check their order as well as
            // their number.
            Ads.RewardedRewardReceived += (u, r) => Events.Add($"reward {u}");
            Ads.RewardedHidden += u => Events.Add("hidden " + u);
            Ads.InterstitialHidden += u => Events.Add("hidden " + u);
            Ads.SetSdkKey(ZellAdsManager.BuildSdkKey);
            Ads.Initialize();
        }

        public KitFixture Kit { get; } = new();

        public ZellAdNetwork Ads { get; }

        public List<string> Events { get; } = new();

        /// <summary>
        /// Any unit other than "rw" is handled as an interstitial. The wait is needed because
        /// loading goes through the web client; showing follows only once the network reports the
        /// ad ready, which is why Showing can be taken as set.
        /// </summary>
        public AdOverlay Show(string unit)
        {
            if (unit == "rw")
            {
                Ads.LoadRewardedAd(unit);
                Assert.True(Kit.Pump(() => Ads.IsRewardedAdReady(unit)), "the ad did not load");
                Ads.ShowRewardedAd(unit);
            }
            else
            {
                Ads.LoadInterstitial(unit);
                Assert.True(Kit.Pump(() => Ads.IsInterstitialReady(unit)), "the ad did not load");
                Ads.ShowInterstitial(unit);
            }
            return Ads.Showing!;
        }

        /// <summary>
        /// The still picture and the video share this one image, so its texture changes when
        /// playback starts. Read it again after pumping instead of keeping an earlier result.
        /// </summary>
        public UiRawImage Screen(AdOverlay overlay) => overlay.Owner.Node.Find("Picture")!.Owner.GetComponent<UiRawImage>()!;

        public void Dispose() => Kit.Dispose();
    }

    [Theory]
    [InlineData("rw")]
    [InlineData("in")]
    public void AVideoAd_PlaysInTheOverlay_CountsDownTheVideosLength_AndEndsOnlyWithTheVideo(string unit)
    {
        using var n = new VideoNetwork("/ads/clip.mp4");
        var overlay = n.Show(unit);
        // A video that was given up also ends the wait, so a decoding failure shows up at once in
        // the next assertion and not as a timeout.
        Assert.True(n.Kit.Pump(() => overlay.Video is { FramesShown: >= 5 } || overlay.Video is null), "the video did not play");
        Assert.True(overlay.IsPlayingVideo, "the video fell back to its picture");
        var texture = n.Screen(overlay).Texture!;
        // The size tells the two sources apart: video frames are 270 by 480, the still is 540 by
        // 960.
        Assert.Equal((270, 480), (texture.Width, texture.Height));
        Assert.Contains(texture.Pixels!, b => b != 0);
        // Five frames at 15 a second take about 0.33 s, which leaves some 3.67 s of a 4 s clip. A
        // countdown from the listed 2 s could not reach the lower bound of 2.5.
        Assert.InRange(overlay.SecondsLeft, 2.5f, 4f);
        Assert.False(overlay.WasWatched);

        // The same early close has two results: a rewarded ad goes away without its reward, while
        // an interstitial ignores the request and stays. The rewarded case therefore needs a
        // second showing to reach the video's end.
        overlay.Close();
        if (unit == "rw")
        {
            // Closed part-way: hidden, and no reward.
            Assert.Equal(["hidden rw"], n.Events);
            overlay = n.Show(unit);
        }
        else
        {
            Assert.False(overlay.IsDestroyed);
            Assert.Empty(n.Events);
        }

        Assert.True(n.Kit.Pump(() => overlay.WasWatched), "the video did not end");
        // Watched as its last frame shows: 4 s at 15 frames a second; nothing comes after it.
        var video = overlay.Video!;
        Assert.Equal(60, video.FramesShown);
        Assert.Equal(4.0, video.PlayedSeconds, 2);
        // WasWatched turns true with the last frame, which can be before the player has stopped.
        // Waiting for IsFinished and counting again proves that no frame was added in between.
        Assert.True(n.Kit.Pump(() => video.IsFinished), "the video did not stop at its end");
        Assert.Equal(60, video.FramesShown);
        overlay.Close();
        // The list spans both showings: the first "hidden rw" is the early close, and the reward
        // of the second arrives before its own "hidden rw".
        Assert.Equal(unit == "rw" ? ["hidden rw", "reward rw", "hidden rw"] : ["hidden in"], n.Events);
        Assert.Empty(n.Kit.Game.Messages(LogKind.Warning));
    }

    [Fact]
    public void ShowingTheSameVideoAdAgain_ReusesTheLastShowingsPictureTextureAndFrameBuffers()
    {
        using var n = new VideoNetwork("/ads/clip.mp4");
        // Arrays are compared by identity, because the question is how many buffers exist and not
        // what they hold.
        var buffers = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        UiTexture? firstTarget = null;
        UiTexture? still = null;
        for (var showing = 0; showing < 3; showing++)
        {
            var overlay = n.Show("rw");
            // Assigned in the first showing only; later rounds compare their picture with that
            // same object, so a reloaded still would fail.
            still ??= overlay.Owner.Node.Find("Picture")!.Owner.GetComponent<UiRawImage>()!.Texture;
            Assert.Same(still, n.Screen(overlay).Texture);
            var seen = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
            Assert.True(n.Kit.Pump(() =>
            {
                // The condition doubles as a probe: each time it is asked, it notes the pixel
                // array now on the texture. Eight frames give all three arrays time to take their
                // turn.
                if (overlay.IsPlayingVideo && n.Screen(overlay).Texture?.Pixels is { } pixels)
                {
                    seen.Add(pixels);
                }
                return overlay.Video is null or { FramesShown: >= 8 };
            }), "the video did not play");
            Assert.True(overlay.IsPlayingVideo, "the video fell back to its picture");
            var target = n.Screen(overlay).Texture!;
            firstTarget ??= target;
            Assert.Same(firstTarget, target);
            if (showing == 0)
            {
                buffers.UnionWith(seen);
                // The shown texture's own and the decoder's two.
                Assert.Equal(3, buffers.Count);
            }
            else
            {
                // Later showings may present fewer of the arrays, but a newly allocated one would
                // fall outside the first showing's set and fail here.
                Assert.Subset(buffers, seen);
            }
            overlay.Close();
            // One of the three arrays stays with the texture, so two return to the pool. They come
            // back some time after Close, and the next showing must find them there to reuse them.
            Assert.True(n.Kit.Pump(() => n.Ads.VideoFrames.Pool.Count == 2), "the decoder's buffers did not come back");
        }
        Assert.Equal(["hidden rw", "hidden rw", "hidden rw"], n.Events);
    }

    /// <summary>
    /// Three ways to fail: the decoder program is absent, the video is absent, or its bytes are no
    /// video. Each must end in the same fallback, with a warning that names its own cause.
    /// </summary>
    [Theory]
    [InlineData("/ads/clip.mp4", "/nonexistent/ffmpeg", "no video decoder")]
    [InlineData("/ads/missing.mp4", null, "could not be read")]
    [InlineData("/ads/garbage.mp4", null, "could not be read")]
    public void AVideoAdThatCannotPlay_ShowsItsPictureForTheListedSeconds_AndTheLogSaysWhy(string video, string? decoder, string reason)
    {
        using var n = new VideoNetwork(video, decoder);
        var overlay = n.Show("rw");
        Assert.True(n.Kit.Pump(() => overlay.Video is null), "the overlay did not give up on the video");
        Assert.False(overlay.IsPlayingVideo);
        Assert.Contains(n.Kit.Game.Messages(LogKind.Warning), m =>
            m.Contains("the video of ad 'clip' does not play", StringComparison.Ordinal) && m.Contains(reason, StringComparison.Ordinal));
        var picture = n.Screen(overlay).Texture!;
        Assert.Equal((540, 960), (picture.Width, picture.Height));

        // The still runs on the listed 2 s: 1.8 s is too short and 1.8 + 0.3 = 2.1 s is enough.
        // The viewer still earns the reward, although no video played.
        n.Kit.Runtime.StepSeconds(1.8f);
        Assert.False(overlay.WasWatched);
        n.Kit.Runtime.StepSeconds(0.3f);
        Assert.True(overlay.WasWatched);
        overlay.Close();
        Assert.Equal(["reward rw", "hidden rw"], n.Events);
    }

    /// <summary>
    /// Finite lengths are clamped, so 600 gives the maximum. NaN and infinity give the minimum
    /// instead, which a plain clamp would not do: it would pass NaN through and turn infinity into
    /// the maximum.
    /// </summary>
    [Theory]
    [InlineData(4.0, 4.0f)]
    [InlineData(0.1, AdOverlay.MIN_SECONDS)]
    [InlineData(600.0, AdOverlay.MAX_SECONDS)]
    [InlineData(double.NaN, AdOverlay.MIN_SECONDS)]
    [InlineData(double.PositiveInfinity, AdOverlay.MIN_SECONDS)]
    public void TheCountdown_KeepsWithinItsBounds(double seconds, float countdown)
    {
        Assert.Equal(countdown, AdOverlay.CountdownSeconds(seconds));
    }
}
