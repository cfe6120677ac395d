/*
 * Checks a library of clips that are made by code on first use and then shared. The library is
 * filled with two small makers that count their calls, so the tests can tell a cached clip from
 * one made again. The other tests cover looking up a name in the library before the asset folder,
 * and writing the clips out as WAV files. Those work in a temporary folder, removed in a finally
 * block even when an assertion fails.
 */
using Wobble.Engine.Audio;
using Wobble.Engine.Content;

namespace Wobble.Engine.Tests.Audio;

public sealed class SynthLibraryTests
{
    /// <summary>
    /// Raised with Interlocked because a maker may run on a background thread.
    /// </summary>
    private int _made;

    /// <summary>
    /// The number that ends each entry equals the sample count its maker produces.
    /// </summary>
    private SynthLibrary Library() => new(
    [
        ("tone", () => Make("tone", 441), 441),
        ("hum", () => Make("hum", 882), 882),
    ]);

    private SoundClip Make(string name, int samples)
    {
        Interlocked.Increment(ref _made);
        var data = new float[samples];
        Array.Fill(data, 0.5f);
        return new SoundClip(name, data);
    }

    [Fact]
    public async Task EachClip_IsMadeOnce_WhetherAskedForAtOnceOrInTheBackground()
    {
        var library = Library();
        Assert.Equal(new[] { "tone", "hum" }, library.Names);
        // The clip made in the background must be the very instance that a later direct request
        // returns, not an equal copy.
        var background = await library.GetInBackground("hum")!;
        Assert.Same(background, library.Get("hum"));
        var tone = library.Get("tone");
        Assert.Equal(441, tone.SampleCount);
        Assert.Same(tone, library.Get("tone"));
        Assert.Equal(0.5f, tone.Samples[0]);
        // Two clips were asked for four times in all, yet each maker ran once.
        Assert.Equal(2, _made);
        // For an unknown name the background call returns null in place of a task, so callers must
        // check before awaiting. TryGet returns false, and Get throws with the name in its
        // message.
        Assert.Null(library.GetInBackground("none"));
        Assert.False(library.TryGet("none", out _));
        var error = Assert.Throws<ArgumentException>(() => library.Get("none"));
        Assert.Contains("'none'", error.Message);
    }

    [Fact]
    public void Resolve_PrefersTheLibraryName_OverAFileOfThatName()
    {
        var root = Directory.CreateTempSubdirectory("wobble-synth-").FullName;
        try
        {
            // This file shares its name with a library clip but has 10 samples, not 441, so the
            // wrong choice would give a different clip.
            File.WriteAllBytes(Path.Combine(root, "tone"), new SoundClip("file", new float[10]).ToWav());
            File.WriteAllBytes(Path.Combine(root, "door.wav"), new SoundClip("door", new float[4410]).ToWav());
            var library = Library();
            var assets = new AssetStore(root);
            Assert.Same(library.Get("tone"), library.Resolve(assets, "tone"));
            var door = library.Resolve(assets, "door.wav");
            Assert.Equal(4410, door!.SampleCount);
            // Clips read from files are also shared: the second lookup returns the same instance.
            Assert.Same(door, library.Resolve(assets, "door.wav"));
            Assert.Null(library.Resolve(assets, "none.wav"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void WriteAll_MakesTheFolder_AndWritesEveryClipThatReadsBack()
    {
        var root = Directory.CreateTempSubdirectory("wobble-synth-").FullName;
        try
        {
            // Two levels that do not exist yet, so WriteAll has to create the whole path. The
            // paths come back in library order, which makes index 1 the 882-sample hum.
            var folder = Path.Combine(root, "made", "here");
            var paths = Library().WriteAll(folder);
            Assert.Equal(new[] { Path.Combine(folder, "tone.wav"), Path.Combine(folder, "hum.wav") }, paths);
            Assert.Equal(882, SoundClip.FromWav("hum", File.ReadAllBytes(paths[1])).SampleCount);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
