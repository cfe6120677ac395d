/*
 * Runs the clip encoder against a real ffmpeg and checks what ends up on disk. The encoding tests
 * follow one order: construct the encoder with a folder and a base name, submit frames, then await
 * FinishAsync, which ends the work and yields the paths of video and picture. Feed supplies the
 * frames, and Probe reads the finished video back with ffprobe, so size, codec and length are
 * confirmed by a second program. Files go below _root, which Dispose removes; xUnit builds a new
 * instance for each test, so no test sees another's clips.
 */
using System.Diagnostics;
using System.Globalization;
using Wobble.Engine.Platform;

namespace Wobble.Engine.Tests.Platform.Clips;

public sealed class ClipEncoderTests : IDisposable
{
    /// <summary>
    /// A frame is 64 × 48 pixels of 4 bytes, 12288 bytes in all, which Feed fills completely.
    /// </summary>
    private const int Width = 64;
    private const int Height = 48;

    private readonly string _root = Directory.CreateTempSubdirectory("wobble-clip-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>Frames of a bar that moves across, so that each differs; waits for a buffer as the maker does between frames.</summary>
    private static void Feed(ClipEncoder encoder, int frames)
    {
        // Started once, so the 60 seconds cover the whole feed and not each single frame.
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            byte[]? frame;
            // RentFrame gives null while no buffer is free, so this polls; the time limit turns an
            // encoder that stopped taking frames into a failed test instead of a hang.
            while ((frame = encoder.RentFrame()) is null)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"no free frame buffer after {i} frames");
                Thread.Sleep(1);
            }
            for (var p = 0; p < Width * Height; p++)
            {
                // Pixels are counted row by row: p = 130 is column 2 of row 2.
                var x = p % Width;
                // The bar spans five columns either side of its centre: frame 10 lights columns 5
                // to 15. It is cut off at the edges, and frame 64 starts again at column 0.
                var on = Math.Abs(x - i % Width) < 6;
                frame[p * 4] = (byte)(on ? 250 : 20);
                // The row shades the second byte; the last row gives 47 × 5 = 235, which still
                // fits a byte.
                frame[p * 4 + 1] = (byte)(p / Width * 5);
                frame[p * 4 + 2] = 90;
                frame[p * 4 + 3] = 255;
            }
            encoder.Submit(frame);
        }
    }

    private static Dictionary<string, string> Probe(string file)
    {
        var start = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false, RedirectStandardError = true };
        // The output form nw=1 drops the section wrappers and leaves plain key=value lines, which
        // the parsing below relies on.
        foreach (var a in (string[])["-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,codec_name:format=duration,format_name", "-of", "default=nw=1", file])
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Read before waiting: a program whose output pipe fills up would block, and the wait
        // would then run out.
        var text = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "ffprobe did not finish");
        // Splits at the first '=' only, so a value may hold more of them; lines without one are
        // dropped.
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => p[1].Trim());
    }

    [EncoderFact]
    public async Task Frames_BecomeAWebmOfTheirSizeAndLength_AndASmallGif_WithNothingLeftBehind()
    {
        // Neither folder exists yet, so the encoder has to make the whole chain itself.
        var folder = Path.Combine(_root, "clips", "deeper");
        using var encoder = new ClipEncoder(ProcessRunner.Find("ffmpeg")!, folder, "wobble-walk-20270101-120000", Width, Height, 30, bottomUp: true);
        Feed(encoder, 75);
        var (video, picture) = await encoder.FinishAsync().WaitAsync(TimeSpan.FromMinutes(2));

        Assert.Equal(Path.Combine(folder, "wobble-walk-20270101-120000.webm"), video);
        var facts = Probe(video);
        Assert.Contains("webm", facts["format_name"]);
        Assert.Equal("vp8", facts["codec_name"]);
        Assert.Equal(Width.ToString(CultureInfo.InvariantCulture), facts["width"]);
        Assert.Equal(Height.ToString(CultureInfo.InvariantCulture), facts["height"]);
        // 75 frames at 30 a second last 2.5 seconds; the margin is three frames each way.
        Assert.InRange(double.Parse(facts["duration"], CultureInfo.InvariantCulture), 2.4, 2.6);
        Assert.Equal(Path.Combine(folder, "wobble-walk-20270101-120000.gif"), picture);
        Assert.InRange(new FileInfo(picture!).Length, 1, ClipEncoder.PictureLimitBytes - 1);
        Assert.Equal(75, encoder.FramesWritten);
        // Only the two files: the encoder's own folder went with it.
        Assert.Equal(2, Directory.GetFileSystemEntries(folder).Length);
    }

    [EncoderFact]
    public async Task AClipsName_TakenOrPlantedAsALink_IsNeverWrittenThrough()
    {
        var folder = Path.Combine(_root, "clips");
        Directory.CreateDirectory(folder);
        var elsewhere = Path.Combine(_root, "precious.txt");
        File.WriteAllText(elsewhere, "keep me");
        // The link's target exists, so opening clip.webm for writing would overwrite the text that
        // is compared at the end.
        File.CreateSymbolicLink(Path.Combine(folder, "clip.webm"), elsewhere);
        File.WriteAllText(Path.Combine(folder, "clip.gif"), "an older picture");
        using var encoder = new ClipEncoder(ProcessRunner.Find("ffmpeg")!, folder, "clip", Width, Height, 30, bottomUp: false);
        Feed(encoder, 20);
        var (video, picture) = await encoder.FinishAsync().WaitAsync(TimeSpan.FromMinutes(2));

        // Both files move on to the same free name, so a video and its picture still belong
        // together.
        Assert.Equal(Path.Combine(folder, "clip-2.webm"), video);
        Assert.Equal(Path.Combine(folder, "clip-2.gif"), picture);
        Assert.Equal("keep me", File.ReadAllText(elsewhere));
        Assert.Equal("an older picture", File.ReadAllText(Path.Combine(folder, "clip.gif")));
    }

    [EncoderFact]
    public async Task AnEncoderThatFails_SaysSo_AndLeavesNoFile()
    {
        // An odd width is refused by the encoder's pixel format: ffmpeg ends with an error.
        var folder = Path.Combine(_root, "clips");
        // The width passed is 0. The constructor and Submit must still return normally; the
        // failure comes out of FinishAsync as an IOException.
        using var encoder = new ClipEncoder(ProcessRunner.Find("ffmpeg")!, folder, "clip", 0, Height, 30, bottomUp: false);
        encoder.Submit(new byte[16]);
        var error = await Assert.ThrowsAsync<IOException>(() => encoder.FinishAsync().WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.Contains("encoder", error.Message);
        // Listing a missing folder throws, so this also needs the folder itself to be there, only
        // empty.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void AFolderThatCannotBeMade_IsAnIoError_BeforeAnythingStarts()
    {
        // A regular file stands where a parent folder would be needed, so creating the folder
        // fails. That comes before the program is used, which is why a plain Fact will do without
        // ffmpeg installed.
        var file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "not a folder");
        Assert.ThrowsAny<IOException>(() => new ClipEncoder("ffmpeg", Path.Combine(file, "clips"), "clip", Width, Height, 30, bottomUp: false));
    }

    /// <summary>
    /// Month, day and hour have one digit here, which shows that each is padded with a zero.
    /// </summary>
    [Fact]
    public void ClipNames_CarryTheDateAndTime() =>
        Assert.Equal("wobble-walk-20270103-054730", ClipEncoder.NameFor(new DateTime(2027, 1, 3, 5, 47, 30)));
}
