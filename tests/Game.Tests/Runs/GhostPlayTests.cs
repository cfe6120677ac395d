/*
 * Checks that the ghost has no effect on play. One test lets the bot play level 1 three times,
 * first to record a best run and then from two copies of that data folder, with and without the
 * run, and compares the outcomes and the stores left behind. The other counts the bytes allocated
 * on its own thread while a run is recorded and a stored one replayed. The data folder is what
 * carries a run from one fixture to the next.
 */
using Wobble.Engine.Audio;
using Wobble.Game.Audio;
using Wobble.Game.Core;
using Wobble.Game.Core.Runs;
using Wobble.Game.Tests.Levels;
using Wobble.Game.Tools;

namespace Wobble.Game.Tests.Runs;

/// <summary>The ghost is only looked at: play with it is play without it, and showing it costs no garbage.</summary>
[Collection(SoloCollection.Name)]
public sealed class GhostPlayTests
{
    /// <summary>The bot plays level 1 from the store in <paramref name="data"/>; answers its outcome and the store it left.</summary>
    private static (string Outcome, string Store, bool Ghost) PlayLevel1(string data)
    {
        using var f = new GameFixture(configure: app => app with { DataDirectory = data }, serveContent: true);
        GameScenes.Register(f.Runtime);
        f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, 0);
        f.Runtime.Scenes.LoadFirst();
        var bot = Autoplay.Attach(f.Runtime, stopAtFinish: true);
        var ghost = false;
        Assert.True(f.PlayUntil(() =>
        {
            // Asked in each frame, because there may be no keeper until the level is loaded; one
            // sighting of a ghost is enough.
            ghost |= RunKeeper.Instance?.Ghost is not null;
            return f.Runtime.QuitRequested;
        }, maxFrames: 60 * 300), "the bot ended the run");
        var keeper = RunKeeper.Instance;
        Assert.True(keeper is { HasFinished: true }, $"the run was timed to its finish ({bot.Outcome}; keeper {keeper?.HasStarted} {keeper?.HasFinished} {keeper?.level})");
        // The best run is written on a worker, and the caller looks for its file next; there is no
        // task to wait for when the finish started no save.
        keeper!.PendingSave?.Wait();
        // Writes the store out now, because its file is read on the next line while the fixture is
        // still alive.
        f.Runtime.Store.Persist();
        return (bot.Outcome, File.ReadAllText(Path.Combine(data, "store.json")), ghost);
    }

    [Fact]
    public void Bot_PlaysTheSameWalk_WithTheBestRunsGhostShownOrNot()
    {
        var root = Directory.CreateTempSubdirectory("wobble-ghost-").FullName;
        try
        {
            var first = Path.Combine(root, "first");
            var (recorded, _, firstGhost) = PlayLevel1(first);
            Assert.False(firstGhost);
            Assert.True(File.Exists(BestRunFile.PathFor(first, "WK_level_01")), "the finish was kept as the best run");

            // The same start twice: once with the run folder (a ghost walks), once without.
            var with = Path.Combine(root, "with");
            var without = Path.Combine(root, "without");
            CopyFolder(first, with);
            CopyFolder(first, without);
            // The run folder is the one difference between the two starts. Both stores are
            // deleted, so neither replay carries over counts or settings from the recording run.
            Directory.Delete(Path.Combine(without, BestRunFile.FolderName), recursive: true);
            File.Delete(Path.Combine(with, "store.json"));
            File.Delete(Path.Combine(without, "store.json"));

            var a = PlayLevel1(with);
            var b = PlayLevel1(without);
            Assert.True(a.Ghost, "the ghost walked");
            Assert.False(b.Ghost);
            Assert.Equal(b.Outcome, a.Outcome);
            // The recording run had no ghost either, so all three outcomes must agree, down to the
            // time in the text.
            Assert.Equal(recorded, a.Outcome);
            // Compares the whole text of the two stores, so anything the ghost's presence wrote
            // there would show.
            Assert.Equal(b.Store, a.Store);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Walks the files and creates folders as they are needed, so empty folders are not copied.
        // File.Copy refuses to overwrite, so the target must not hold the same files yet.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void SteadyFrames_WhileRecordingAndShowingTheGhost_AllocateNoManagedBytes()
    {
        using var f = new GameFixture(serveContent: true);
        // One sample rate's worth for each of 60 seconds, so the ghost has a run of a full minute
        // to walk.
        var best = BestRunTestRuns.Swinging("WK_level_01", samples: 60 * RunKeeper.SAMPLE_RATE);
        // Saved before the scene loads, so that the keeper finds it; null means that the save
        // reported no error.
        Assert.Null(BestRunFile.Save(f.App.DataDirectory, best));
        GameScenes.Register(f.Runtime);
        f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, 0);
        f.Runtime.Scenes.LoadFirst();
        // The start screen's warm-up, as for the standing figure: the level loaded, downloads in, music made.
        Frames(f, 1200);
        // A sound is made on its first use, and that would allocate if it fell within the measured
        // frames, so they are all made beforehand.
        foreach (var name in SoundLibrary.Names)
        {
            Assert.True(SoundLibrary.Get(name).SampleCount > 0);
        }
        // Play begins: the clock runs, the figure is recorded and the ghost walks its run.
        Wobble.Game.Ui.GUIController.Instance.ShowScreen<Wobble.Game.Ui.ScreenGameplay>(true);
        // Play runs for 50 s before measuring, so that whatever its start allocates is over by
        // then.
        Frames(f, 3000);
        var keeper = RunKeeper.Instance!;
        Assert.True(keeper.HasStarted);
        Assert.NotNull(keeper.Ghost);

        var samples = keeper.Track.SampleCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(f, 1200);
        // The difference is taken before any assertion runs, since the assertions may allocate
        // themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // Shows that recording went on while the bytes were counted: 1200 frames of 1/60 s are 20
        // s, or 600 samples at 30 a second, give or take one for where the stretch begins and
        // ends.
        Assert.InRange(keeper.Track.SampleCount, samples + 599, samples + 601);
    }

    private static void Frames(GameFixture f, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Waiting ahead of each frame ties the arrival of downloads to the frame count and not
            // to the speed of the machine.
            f.Runtime.Web.WaitForRequests();
            f.Runtime.RunFrame(1f / 60f);
        }
    }
}
