/*
 * Covers a best run from its file to the screen: encoding and decoding, saving on a worker,
 * refusal of damaged files, recording by the run keeper, replay by the ghost, and the medals and
 * time texts. The file tests work on made-up runs of a level called "test" and spoil them through
 * one shared helper. The play tests load a small course, walk it with real input and finish it
 * with a probe. A best run those tests need must be saved before the level loads, because the
 * keeper has it in hand as soon as the level is up.
 */
using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Engine.Logging;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Runs;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;
using Wobble.Game.Tests.LevelObjects;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.Runs;

/// <summary>A finished attempt kept as the level's best run, read back whole or moved aside, and replayed by the ghost.</summary>
public sealed class BestRunTests
{
    [Fact]
    public void ARunSavedOnAWorker_IsWhatTheNextReadOfItsLevelGets()
    {
        var folder = Directory.CreateTempSubdirectory("wobble-best-").FullName;
        try
        {
            // Each save is read at once, while its worker has barely started: a read that does not wait
            // for it sees the run before, or none.
            for (var i = 0; i < 6; i++)
            {
                // Each round's run is 400 samples shorter, so its finish time differs from the one
                // before (100 s, then about 86.7 s) and a stale read would fail the comparison.
                var run = BestRunTestRuns.Swinging("WK_level_04", samples: 3000 - 400 * i);
                var saving = BestRunFile.SaveInBackground(folder, run);
                Assert.Equal(run.FinishTime, BestRunFile.ReadFinishTime(folder, "WK_level_04"));
                Assert.Equal(run.FinishTime, BestRunFile.Load(folder, "WK_level_04")?.FinishTime);
                // The reads above must have waited for the worker, so the task is already complete
                // here without the test awaiting it.
                Assert.True(saving.IsCompleted);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void RunFile_ReadsBackItsTimesExactly_AndItsPosesWithinAMillimetre()
    {
        var run = BestRunTestRuns.Swinging();
        // Goes through bytes in memory, so the format is tested apart from the handling of files.
        var read = BestRunFile.Decode(BestRunFile.Encode(run), "WK_level_01");

        Assert.Equal(run.FinishTime, read.FinishTime);
        // Times must survive bit for bit, since a later finish is compared with them; poses are
        // merely looked at and may lose a little.
        Assert.Equal(run.CheckpointTimes, read.CheckpointTimes);
        Assert.Equal(run.Poses.SampleCount, read.Poses.SampleCount);
        for (var s = 0; s < run.Poses.SampleCount; s++)
        {
            for (var part = 0; part < RunParts.Count; part++)
            {
                run.Poses.SampleAt(s, part, out var p0, out var r0);
                read.Poses.SampleAt(s, part, out var p1, out var r1);
                Assert.True(Vector3.Distance(p0, p1) <= 0.001f, $"sample {s} part {part}: {p0} became {p1}");
                // A quaternion and its negative are the same rotation, hence the absolute value. A
                // dot product of 0.99999 is a turn of about half a degree.
                Assert.True(MathF.Abs(Quaternion.Dot(r0, r1)) > 0.99999f, $"sample {s} part {part}: {r0} became {r1}");
            }
        }
        // A walk's poses change little from one sample to the next: under two bytes a value, half a float's.
        var values = run.Poses.SampleCount * RunParts.Count * PoseTrack.FloatsPerPart;
        Assert.True(BestRunFile.Encode(run).Length < 2 * values, $"{BestRunFile.Encode(run).Length} bytes for {values} values");
    }

    /// <summary>
    /// Each name must have a branch in the Damage helper, which throws on one it does not know. The
    /// test of the record's time lists its cases by hand, so a name added here does not reach it.
    /// </summary>
    public static TheoryData<string> Damages() => new()
    {
        "empty", "cut in half", "last byte gone", "a byte flipped in the body", "not a run file", "a newer format",
        "another level's run", "a folder in its place", "too large", "poses of another figure",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedRunFile_IsMovedAsideWithOneLine_AndTheLevelPlaysWithoutAGhost(string damage)
    {
        using var game = new GameFixture();
        var path = BestRunFile.PathFor(game.App.DataDirectory, "test");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Damage(path, damage);

        // Loading is what moves the file aside; the null result lets the level go on without a
        // ghost.
        Assert.Null(BestRunFile.Load(game.App.DataDirectory, "test"));

        Assert.False(File.Exists(path) || Directory.Exists(path), "the damaged file is out of the way");
        // Looks for files and folders alike, because one of the damages is a folder and is moved
        // under the same kind of name.
        var aside = Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "test.run.broken-*");
        Assert.Single(aside);
        Assert.Single(game.Messages(LogKind.Error), m => m.Contains("moved to", StringComparison.Ordinal));
        Assert.Null(BestRunFile.Load(game.App.DataDirectory, "test"));
        // The second load finds nothing at the path, which is the ordinary state of a level
        // without a best run, so the log still holds the one error from the first load.
        Assert.Single(game.Messages(LogKind.Error));
    }

    /// <summary>Puts <paramref name="damage"/>'s file (from <see cref="Damages"/>) at <paramref name="path"/>: a run of level "test" spoilt so.</summary>
    private static void Damage(string path, string damage)
    {
        var good = BestRunFile.Encode(BestRunTestRuns.Swinging("test"));
        switch (damage)
        {
            case "a folder in its place":
                Directory.CreateDirectory(path);
                break;
            case "poses of another figure":
                // A track one part short encodes without trouble, so this file is sound in itself
                // and can be refused just for not fitting the figure.
                var track = new PoseTrack(RunParts.Count - 1, RunKeeper.SAMPLE_RATE);
                track.AddSample(new float[(RunParts.Count - 1) * PoseTrack.FloatsPerPart].Select((_, i) => i % 7 == 6 ? 1f : 0f).ToArray());
                File.WriteAllBytes(path, BestRunFile.Encode(new BestRun("test", track, 1f, [])));
                break;
            default:
                // These cases spoil the bytes of a good run or replace them altogether. The flip
                // in the middle leaves the opening intact, so the time can still be read while a
                // full load refuses the file; the flip at index 9 already spoils the opening.
                File.WriteAllBytes(path, damage switch
                {
                    "empty" => [],
                    "cut in half" => good[..(good.Length / 2)],
                    "last byte gone" => good[..^1],
                    "a byte flipped in the body" => Flip(good, good.Length / 2),
                    "not a run file" => "{ \"version\": 1 }"u8.ToArray(),
                    "a newer format" => Flip(good, 9),
                    "another level's run" => BestRunFile.Encode(BestRunTestRuns.Swinging("WK_level_02")),
                    "too large" => new byte[BestRunFile.MaxFileBytes + 1],
                    _ => throw new ArgumentException(damage),
                });
                break;
        }
    }

    /// <summary>
    /// The 10 s come from the made-up run's 300 samples at 30 a second, the 1 s from the time given
    /// to the run with a part missing. A file one byte short must answer null although its first
    /// bytes are untouched, so its length has to count as well.
    /// </summary>
    [Theory]
    [InlineData("whole", 10f)]
    [InlineData("empty", null)]
    [InlineData("cut in half", null)]
    [InlineData("last byte gone", null)]
    [InlineData("not a run file", null)]
    [InlineData("a newer format", null)]
    [InlineData("another level's run", null)]
    [InlineData("a folder in its place", null)]
    [InlineData("too large", null)]
    [InlineData("missing", null)]
    // Past the opening the time is not looked at: it shows until the level's start sets the file aside.
    [InlineData("a byte flipped in the body", 10f)]
    [InlineData("poses of another figure", 1f)]
    public void TheRecordsTime_ComesFromTheFilesOpeningAlone_AndLeavesTheFileWhereItIs(string damage, float? time)
    {
        using var game = new GameFixture();
        var path = BestRunFile.PathFor(game.App.DataDirectory, "test");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (damage == "whole")
        {
            File.WriteAllBytes(path, BestRunFile.Encode(BestRunTestRuns.Swinging("test")));
        }
        else if (damage != "missing")
        {
            Damage(path, damage);
        }

        Assert.Equal(time, BestRunFile.ReadFinishTime(game.App.DataDirectory, "test"));

        // Whatever was put at the path must still be there, and a missing file must not have been
        // created by the read.
        Assert.Equal(damage != "missing", File.Exists(path) || Directory.Exists(path));
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "test.run.broken-*"));
        Assert.Empty(game.Messages(LogKind.Error));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Works on a copy, so the caller's array stays whole. XOR with a non-zero value is certain
        // to change the byte: 0x01 becomes 0x5B.
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>Holds a step for <paramref name="seconds"/>, lets go and waits for the landing, calling <paramref name="watch"/> after every frame.</summary>
    private static void Step(LevelFixture f, float seconds, Action watch)
    {
        PlayerInput.Press();
        // The product is cut to whole frames: 0.45 s is held for 27.
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            f.Runtime.Step();
            watch();
        }
        PlayerInput.Release();
        // Stops as soon as the step has ended, or after 300 frames, so a figure that never lands
        // cannot hang the test.
        for (var i = 0; i < 300 && f.Walk.curStepState != StepState.None; i++)
        {
            f.Runtime.Step();
            watch();
        }
        // Three more frames let the figure settle before the next press.
        for (var i = 0; i < 3; i++)
        {
            f.Runtime.Step();
            watch();
        }
    }

    /// <summary>Walks <paramref name="steps"/> steps, then passes the checkpoint and the finish with a probe.</summary>
    private static void WalkToTheFinish(LevelFixture f, int steps, Action watch)
    {
        for (var i = 0; i < steps; i++)
        {
            Step(f, 0.45f, watch);
        }
        // Checked before the probe moves, so that a fall is reported as a fall and not as a finish
        // that never came.
        Assert.False(f.Level.isLose, "the walk stayed up");
        var part = new Probe(f.Runtime, "Player", figure: false);
        // The probe stands in for the figure at both triggers, so the walk need not cover the
        // whole course. The checkpoint comes first, so that the run holds its time when the finish
        // closes it. The watch callback is not called for these moves.
        part.MoveTo(f.Runtime.FindFirst<RespawnPoint>()!.Node.Position + new Vector3(0, 1, 0));
        part.Park();
        part.MoveTo(f.Runtime.FindFirst<FinishPoint>()!.Node.Position + new Vector3(0, 1, 0));
        Assert.True(f.Level.isFinish, "the finish was reached");
    }

    private static LevelData Course() => LevelFixture.Course(new Vector3(0, 0, 1.2f), (-1, 6));

    [Fact]
    public async Task FinishedWalk_IsKeptAsTheBestRun_AndItsGhostFollowsTheFigureWithinACentimetre()
    {
        using var f = new LevelFixture(Course());
        var keeper = RunKeeper.Instance!;
        Assert.True(keeper.HasStarted);
        // No run was saved before the load, so there is nothing to race: no best, no ghost and,
        // further down, no split at the checkpoint.
        Assert.Null(keeper.Best);
        Assert.Null(keeper.Ghost);
        // Every frame's clock and figure, as the player saw them.
        var live = new List<(float Clock, Vector3[] Parts)>();
        void Watch()
        {
            var root = f.Walk.Node;
            // The positions are copied at once by ToArray. A lazy query would look the parts up
            // later, when they had moved on, and the list would hold one pose over and over.
            live.Add((keeper.Clock, RunParts.Names.Select(n => root.Find(n)!.Position).ToArray()));
        }
        WalkToTheFinish(f, 6, Watch);
        Assert.Equal(1, keeper.CheckpointCount);
        Assert.Null(keeper.LastSplit);
        Assert.True(keeper.HasFinished && keeper.IsNewBest);
        // Waits for the worker to finish writing; a null result means that the save reported no
        // error.
        Assert.Null(await keeper.PendingSave!);

        var best = BestRunFile.Load(f.Game.App.DataDirectory, "test")!;
        Assert.Equal(keeper.Clock, best.FinishTime);
        Assert.Single(best.CheckpointTimes);
        Assert.Equal(1, f.Runtime.Store.GetInt("test_attempts", 0));

        // The ghost, placed at each watched frame's clock, stands where the figure stood: within a
        // centimetre at the frames the samples were taken, and between them within what the figure
        // itself moves in one physics step (frames and physics steps do not keep the same beat).
        var ghost = GhostFigure.Create(f.Runtime, best.Poses);
        var atSamples = 0f;
        var between = 0f;
        foreach (var (clock, parts) in live)
        {
            ghost.ShowAt(clock);
            // True when the clock falls on a sample: at 30 samples a second, 0.5 s gives 15.0 and
            // counts, while one frame later gives 15.5 and does not.
            var sampled = MathF.Abs(clock * RunKeeper.SAMPLE_RATE - MathF.Round(clock * RunKeeper.SAMPLE_RATE)) < 0.01f;
            for (var p = 0; p < parts.Length; p++)
            {
                var off = Vector3.Distance(parts[p], ghost.Owner.Node.Find(RunParts.Names[p])!.Position);
                // The strict measure grows at sampled frames alone; the loose one takes in each
                // watched frame, the sampled ones included.
                atSamples = sampled ? MathF.Max(atSamples, off) : atSamples;
                between = MathF.Max(between, off);
            }
        }
        // Keeps the comparison from passing on a few frames: six steps of 27 held and 3 settling
        // frames are at least 180, or 3 s at 60 a second.
        Assert.True(live[^1].Clock > 2f, "the walk lasted");
        Assert.True(atSamples < 0.01f, $"the ghost strayed {atSamples * 100:0.00} cm from the recorded poses");
        Assert.True(between < 0.05f, $"the ghost strayed {between * 100:0.00} cm from the figure between samples");
    }

    [Fact]
    public void SlowerFinish_KeepsTheStoredBest_AndItsSplitIsBehind()
    {
        var stored = BestRunTestRuns.Swinging("test", samples: 30);
        // Half a second to the finish and a quarter to the checkpoint cannot be matched by the
        // walk below, whose three steps take at least 90 frames, or 1.5 s.
        var fast = new BestRun("test", stored.Poses, 0.5f, [0.25f]);
        using var f = new LevelFixture(Course(), beforeLoad: g => BestRunFile.Save(g.App.DataDirectory, fast));
        var keeper = RunKeeper.Instance!;
        Assert.Equal(0.5f, keeper.Best!.FinishTime);
        Assert.NotNull(keeper.Ghost);

        WalkToTheFinish(f, 3, () => { });

        Assert.True(keeper.LastSplit > 0f, "reached later than the best run did");
        Assert.Equal(1, keeper.CheckpointCount);
        Assert.False(keeper.IsNewBest);
        // No save was even begun, so the stored file can be read right away without waiting for a
        // worker.
        Assert.Null(keeper.PendingSave);
        Assert.Equal(0.5f, BestRunFile.Load(f.Game.App.DataDirectory, "test")!.FinishTime);
        var times = f.Runtime.FindFirst<Wobble.Game.Ui.RunTimes>()!;
        // Gives the finish panel two frames to appear and fill in its texts.
        f.Runtime.Step(2);
        Assert.True(times.finishPanel!.ActiveSelf);
        Assert.False(times.newBest!.Owner.ActiveSelf);
        Assert.StartsWith("+", times.finishDiff!.Text, StringComparison.Ordinal);
        Assert.Equal(Wobble.Game.Ui.RunTimes.Behind, times.finishDiff.Color);
    }

    [Fact]
    public void GhostSwitch_InTheSettings_HidesAndShowsTheGhostAtOnce()
    {
        using var f = new LevelFixture(Course(), beforeLoad: g => BestRunFile.Save(g.App.DataDirectory, BestRunTestRuns.Swinging("test")));
        var ghost = RunKeeper.Instance!.Ghost!;
        // Gathered once and checked after each click, so the same visuals must be hidden and shown
        // again, not replaced by new ones.
        var visuals = ghost.Owner.GetComponentsInChildren<Wobble.Engine.Rendering.MeshVisual>();
        f.Runtime.Step(30);
        Assert.All(visuals, v => Assert.True(v.Visible));

        f.Gui.PushScreen<Wobble.Game.Ui.ScreenSettingsPopup>(true);
        f.Runtime.Step(2);
        var settings = f.Gui.FoundScreen<Wobble.Game.Ui.ScreenSettingsPopup>()!;
        // Raises the button's own click event, so the popup's handler does the switching and the
        // test does not set the preference itself.
        settings.ghostButton!.Clicked.Invoke();
        f.Runtime.Step(2);
        Assert.False(Prefs.IsGhost);
        Assert.False(settings.ghostOn!.ActiveSelf);
        Assert.All(visuals, v => Assert.False(v.Visible));

        settings.ghostButton.Clicked.Invoke();
        f.Runtime.Step(2);
        Assert.True(Prefs.IsGhost);
        Assert.All(visuals, v => Assert.True(v.Visible));
    }

    /// <summary>
    /// A par time is still met when equalled: with pars of 40, 50 and 60 s, 40 earns gold and 40.01
    /// silver, while 60.5 is past the last one and earns none.
    /// </summary>
    public static TheoryData<float, Medal> MedalCases() => new()
    {
        { 39.9f, Medal.Gold }, { 40f, Medal.Gold }, { 40.01f, Medal.Silver }, { 50f, Medal.Silver },
        { 59.99f, Medal.Bronze }, { 60f, Medal.Bronze }, { 60.5f, Medal.None },
    };

    [Theory]
    [MemberData(nameof(MedalCases))]
    public void FinishTime_EarnsTheMedalOfTheFirstParItMeets(float seconds, Medal medal) =>
        Assert.Equal(medal, new ParTimes(40f, 50f, 60f).MedalFor(seconds));

    /// <summary>
    /// Tenths are cut and not rounded, so 9.96 shows as 9.9 and the clock never runs ahead of the
    /// time played. Minutes appear from 60 s on, 754.5 being 12 * 60 + 34.5, and a negative time
    /// reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(9.96f, "9.9")]
    [InlineData(59.95f, "59.9")]
    [InlineData(60f, "1:00.0")]
    [InlineData(61.25f, "1:01.2")]
    [InlineData(754.5f, "12:34.5")]
    [InlineData(-3f, "0.0")]
    public void Clock_ReadsToTheTenthRoundedDown(float seconds, string text) => Assert.Equal(text, RunTimeText.Clock(seconds));

    /// <summary>
    /// Unlike the clock, a split goes to the nearest tenth: 0.86 becomes +0.9. The sign belongs to
    /// the rounded value, so -0.04 shows as +0.0 and not as a lead of nothing.
    /// </summary>
    [Theory]
    [InlineData(-1.24f, "-1.2")]
    [InlineData(0.86f, "+0.9")]
    [InlineData(0f, "+0.0")]
    [InlineData(-0.04f, "+0.0")]
    [InlineData(-65f, "-1:05.0")]
    public void Split_ShowsItsSignAlways(float seconds, string text) => Assert.Equal(text, RunTimeText.Split(seconds));
}
