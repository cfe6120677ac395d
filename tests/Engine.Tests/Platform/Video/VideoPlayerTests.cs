/*
 * Covers the parts of video playing that can be checked without a real video. The first test
 * drives a VideoPlayer component inside a test runtime and expects Prepare to refuse; the others
 * call static methods with fixed text, to check the reading of the probe's answer, the poster
 * address and the decoder's arguments.
 */
using Wobble.Engine.Platform;

namespace Wobble.Engine.Tests.Platform;

public sealed class VideoPlayerTests
{
    /// <summary>
    /// Each row fails for one reason: the first three by their address, the fourth by being
    /// offline, and the last by a decoder path that does not exist.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", false, "ffmpeg", "not a video address")]
    [InlineData("concat:/a|/b", false, "ffmpeg", "not a video address")]
    [InlineData("", false, "ffmpeg", "not a video address")]
    [InlineData("/promo/vid/a.mp4", true, "ffmpeg", "offline")]
    [InlineData("/promo/vid/a.mp4", false, "/nonexistent/ffmpeg", "no video decoder")]
    public void Prepare_RefusesWhatItCannotPlay_WithAReason(string url, bool offline, string decoder, string reason)
    {
        using var t = new TestRuntime().WithEmptyScene();
        t.Runtime.Web = new WebClient(new Uri("http://127.0.0.1:9/"), offline);
        var player = t.Runtime.CreateObject("v").AddComponent<VideoPlayer>();
        player.DecoderProgram = decoder;
        player.Url = url;
        player.Prepare();
        t.Runtime.Step();
        Assert.False(player.IsPrepared);
        Assert.Contains(reason, player.Error);
        // Play after a refused Prepare must leave the player stopped.
        player.Play();
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// The rate is a fraction: 30000/1001 is 29.97 to two places. 0/0 gives no rate, so 25 is used
    /// and the video is still accepted, while a refused answer reports 0 for size and rate.
    /// </summary>
    [Theory]
    [InlineData("320,180,20/1", 320, 180, 20.0, "")]
    [InlineData("640,360,30000/1001\n", 640, 360, 29.97, "")]
    [InlineData("64,64,0/0", 64, 64, 25.0, "")]
    [InlineData("4096,2160,25/1", 0, 0, 0.0, "larger than 2048x2048")]
    [InlineData("garbage", 0, 0, 0.0, "could not be read")]
    [InlineData("-5,10,25/1", 0, 0, 0.0, "could not be read")]
    public void Probe_ReadsSizeAndRate_AndRefusesHugeOrGarbledAnswers(string output, int width, int height, double rate, string error)
    {
        var result = VideoProbe.Parse(output);
        Assert.Equal((width, height), (result.Width, result.Height));
        Assert.Equal(rate, result.FrameRate, 2);
        Assert.Contains(error, result.Error);
    }

    /// <summary>
    /// A length that is missing, negative or not a number becomes 0, meaning unknown; it is no
    /// error, so the video stays playable.
    /// </summary>
    [Theory]
    [InlineData("320,180,20/1\n3.000000\n", 3.0)]
    [InlineData("320,180,20/1\nN/A", 0.0)]
    [InlineData("320,180,20/1\n-2", 0.0)]
    [InlineData("320,180,20/1", 0.0)]
    public void Probe_ReadsTheLengthFromItsSecondLine_OrLeavesItUnknown(string output, double duration)
    {
        var result = VideoProbe.Parse(output);
        Assert.Equal(string.Empty, result.Error);
        Assert.Equal(duration, result.Duration, 3);
    }

    /// <summary>
    /// Only an ending in the last part of the path is replaced. The dots in "a.b" and "x.y" belong
    /// to folders and stay, a name without an ending gains .png, and the query is kept.
    /// </summary>
    [Theory]
    [InlineData("/promo/vid/a.mp4", "/promo/vid/a.png")]
    [InlineData("http://h/x/a.b/clip.webm?v=2", "http://h/x/a.b/clip.png?v=2")]
    [InlineData("http://h/x.y/clip", "http://h/x.y/clip.png")]
    public void PosterAddress_IsTheSameAddressEndingInPng(string video, string poster)
    {
        Assert.Equal(poster, VideoPlayer.PosterAddress(video));
    }

    [Fact]
    public void TheDecoder_OnlyAcceptsWebProtocols()
    {
        var args = VideoDecoder.Arguments(new Uri("http://127.0.0.1:1/a.mp4"));
        // A value directly follows its option, hence the + 1. The list keeps ffmpeg from opening
        // local files, even when the fetched media refers to them.
        Assert.Equal("http,https,tcp,tls", args[args.IndexOf("-protocol_whitelist") + 1]);
        Assert.Equal("http://127.0.0.1:1/a.mp4", args[args.IndexOf("-i") + 1]);
    }
}
