/*
 * Runs LevelRules.Check on the shipped levels and on a four-platform course built in code.
 * Course() is the fair starting point, and Variant() turns a name into that course with a change
 * made through With() or a record copy. The theories pass those names around and look at Fair and
 * at the wording of Problems. The remaining tests check the measurements behind the verdicts: the
 * gaps between platforms, the travel of a moving platform and the room around a hazard. The
 * numbers in the expected messages follow from the course's coordinates, so moving a platform in
 * Course() changes many of them.
 */
using System.Numerics;
using Wobble.Engine.Tweening;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Rules;

namespace Wobble.Game.Tests.Levels;

/// <summary>The layout rules, on every shipped level and on a small course broken one way at a time.</summary>
public sealed class LevelRulesTests
{
    /// <summary>
    /// Level numbers start at 1 and the file list at 0, hence the subtraction below. The problems
    /// are joined into the failure message, so a broken level shows all that is wrong with it in
    /// one run.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlaythroughTests.ShippedLevels), MemberType = typeof(PlaythroughTests))]
    public void ShippedLevel_KeepsEveryRule(int level)
    {
        using var f = new GameFixture();
        var file = GameScenes.LevelFiles(f.Runtime)[level - 1];
        var check = LevelRules.Check(LevelFileReader.Read(Path.GetFileName(file), f.Runtime.Assets.LoadText(file)));
        Assert.True(check.Fair, string.Join("\n", check.Problems));
    }

    /// <summary>
    /// The counts are lower bounds: more levels may be added, but there must be 15 in all and 5 for
    /// each of the AmbientCount values 0, 1 and 2, which stand for the themes here.
    /// </summary>
    [Fact]
    public void ShippedLevels_AreFifteen_FivePerTheme()
    {
        using var f = new GameFixture();
        var themes = GameScenes.LevelFiles(f.Runtime)
            .Select(file => LevelFileReader.Read(Path.GetFileName(file), f.Runtime.Assets.LoadText(file)).AmbientCount)
            .ToList();
        Assert.True(themes.Count >= 15, $"{themes.Count} levels");
        Assert.All(new[] { 0, 1, 2 }, theme => Assert.True(themes.Count(t => t == theme) >= 5, $"theme {theme}: {themes.Count(t => t == theme)} levels"));
    }

    // Spawn at 0; platforms -1..2.5, 2.8..4.8, 5.1..6.4, 6.8..10; gaps 0.3, 0.3, 0.4; a checkpoint at 4, the finish at 9.5.
    private static LevelData Course() => new()
    {
        FileName = "test.json",
        Spawn = Vector3.Zero,
        Platforms = [Plain(-1, 2.5f), Plain(2.8f, 4.8f), Plain(5.1f, 6.4f), Plain(6.8f, 10)],
        Hazards = [],
        Checkpoints = [new Vector3(0, 0, 4)],
        Finish = new Vector3(0, 0, 9.5f),
        Decoration = [],
    };

    /// <summary>
    /// Takes the two z edges and works out centre and length: Plain(5.1, 6.4) is centred on z 5.75
    /// and 1.3 m long. With a height of 0.5, the centre at y -0.25 puts the top at y 0, level with
    /// the spawn point.
    /// </summary>
    private static PlatformData Plain(float near, float far) => new()
    {
        Kind = PlatformKind.Plain,
        Position = new Vector3(0, -0.25f, (near + far) / 2),
        Size = new Vector3(2, 0.5f, far - near),
    };

    /// <summary>
    /// Swaps one platform in a copy of the list and leaves the given level as it was. The index
    /// counts from 0, as in the "platforms[2]" of the messages. The change may ignore the platform
    /// it is given and return a new one.
    /// </summary>
    private static LevelData With(LevelData level, int index, Func<PlatformData, PlatformData> change)
    {
        var platforms = level.Platforms.ToList();
        platforms[index] = change(platforms[index]);
        return level with { Platforms = platforms };
    }

    /// <summary>
    /// Both ends are z offsets from where the platform stands: Ride(-0.15, 0.15) takes the platform
    /// at 5.1..6.4 as far as 4.95 and 6.55.
    /// </summary>
    private static MoveData Ride(float a, float b, Ease ease = Ease.InOutSine) => new() { Kind = MoverKind.MoveOnLine, DeltaA = new Vector3(0, 0, a), DeltaB = new Vector3(0, 0, b), Ease = ease };

    /// <summary>
    /// Sets one offset alone. A slide of 0.15 m under a platform 0.4 m long leaves the 0.25 m of
    /// footing that the broken variant is told about.
    /// </summary>
    private static MoveData Slide(float a) => new() { Kind = MoverKind.MoveOnLine2, DeltaA = new Vector3(0, 0, a) };

    /// <summary>
    /// The expected distances put a geyser's reach at 0.22 m either side of its vent: one at 6.6
    /// covers 6.38 to 6.82.
    /// </summary>
    private static HazardData Geyser(float z) => new() { Type = HazardType.Geyser, Position = new Vector3(0, -0.3f, z), Period = 5 };

    private static HazardData Hammer(float z) => new() { Type = HazardType.Hammer, Mode = HammerMode.Trigger, Position = new Vector3(0, 1.15f, z), Period = 11 };

    /// <summary>
    /// Attributes cannot hold a LevelData, so the theories name a variant and it is built here from
    /// a fresh Course(). Some sums behind the messages: a ride of 0.5 takes platform 2 to 6.9, 0.1
    /// m into the one starting at 6.8; a centre at y -0.4 puts a top at -0.15; a finish at 39 is 35
    /// m from the checkpoint at 4. A misspelt name throws instead of quietly testing the plain
    /// course.
    /// </summary>
    private static LevelData Variant(string name) => name switch
    {
        "course" => Course(),
        "geyser in the last gap" => Course() with { Hazards = [Geyser(6.6f)] },
        "small slide" => With(Course(), 2, p => p with { Move = Slide(0.05f) }),
        "gentle ride" => With(Course(), 2, p => p with { Move = Ride(-0.02f, 0.02f) }),
        "wide gap" => With(Course(), 2, p => Plain(5.3f, 6.4f)),
        "ride widens a gap" => With(Course(), 2, p => p with { Move = Ride(-0.15f, 0.15f) }),
        "ride runs into its neighbour" => With(Course(), 2, p => p with { Move = Ride(0, 0.5f) }),
        "slide leaves too little footing" => With(Course(), 2, p => Plain(5.2f, 5.6f) with { Move = Slide(0.15f) }),
        "long lava" => Course() with { Platforms = [.. Course().Platforms, Plain(10, 10.6f) with { Kind = PlatformKind.Lava }, Plain(10.6f, 12)] },
        "sunken platform" => With(Course(), 1, p => p with { Position = p.Position with { Y = -0.4f } }),
        "ride sideways" => With(Course(), 2, p => p with { Move = new MoveData { Kind = MoverKind.MoveOnLine, DeltaA = new Vector3(0.3f, 0, 0) } }),
        "narrow platform" => With(Course(), 1, p => p with { Size = p.Size with { X = 0.4f } }),
        "spawn over a gap" => Course() with { Spawn = new Vector3(0, 0, 2.6f) },
        "checkpoint over a gap" => Course() with { Checkpoints = [new Vector3(0, 0, 5)] },
        "checkpoint on a ride" => With(Course(), 2, p => p with { Move = Ride(-0.02f, 0.02f) }) with { Checkpoints = [new Vector3(0, 0, 5.6f)] },
        "finish on lava" => With(Course(), 3, p => p with { Kind = PlatformKind.Lava }),
        "long walk" => With(Course(), 3, p => Plain(6.8f, 40)) with { Finish = new Vector3(0, 0, 39) },
        "hammer with no run-up" => Course() with { Hazards = [Hammer(5.8f)] },
        "geyser after a crumbling platform" => With(Course(), 1, p => p with { Kind = PlatformKind.Crumbling }) with { Checkpoints = [], Hazards = [Geyser(6.6f)] },
        "geyser after a crumbling run-up" => With(Course(), 2, p => p with { Kind = PlatformKind.Crumbling }) with { Hazards = [Geyser(6.6f)] },
        "checkpoint just before a geyser" => Course() with { Hazards = [Geyser(4.95f)] },
        "checkpoint just after a geyser" => Course() with { Hazards = [Geyser(6.6f)], Checkpoints = [new Vector3(0, 0, 7)] },
        "geyser on a platform" => Course() with { Hazards = [Geyser(8.5f)] },
        "geyser off the middle of its gap" => Course() with { Hazards = [Geyser(6.48f)] },
        "geyser beside a ride" => With(Course(), 3, p => p with { Move = Ride(0, 0.03f) }) with { Hazards = [Geyser(6.6f)] },
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// These are changes that must stay allowed, so that a rule made too strict shows up. The
    /// gentle ride, for one, widens the last gap from 0.4 to 0.42 m, and the geyser stands exactly
    /// midway between 6.4 and 6.8.
    /// </summary>
    [Theory]
    [InlineData("course")]
    [InlineData("geyser in the last gap")]
    [InlineData("small slide")]
    [InlineData("gentle ride")]
    public void FairCourse_KeepsEveryRule(string variant)
    {
        var check = LevelRules.Check(Variant(variant));
        Assert.True(check.Fair, string.Join("\n", check.Problems));
    }

    /// <summary>
    /// The expected text is a fragment that must occur in at least one problem; a variant may break
    /// other rules as well. The distances count from a geyser's reach, not its vent: at 4.95 it
    /// starts 4.95 - 0.22 - 4 = 0.73 m after the checkpoint, and at 6.6 it ends 7 - 6.82 = 0.18 m
    /// before the one at 7.
    /// </summary>
    [Theory]
    [InlineData("wide gap", "platforms[1] to platforms[2]: a gap of 0.5 m at their furthest travel")]
    [InlineData("ride widens a gap", "platforms[2] to platforms[3]: a gap of 0.55 m at their furthest travel")]
    [InlineData("ride runs into its neighbour", "platforms[2] and platforms[3]: overlap by 0.1 m")]
    [InlineData("slide leaves too little footing", "platforms[2]: only 0.25 m of it stays under a foot")]
    [InlineData("long lava", "platforms[4]: a lava strip 0.6 m long")]
    [InlineData("sunken platform", "platforms[1]: its top is at y -0.15, not level with the spawn point")]
    [InlineData("ride sideways", "platforms[2]: moves across or up and down")]
    [InlineData("narrow platform", "platforms[1]: does not cover the feet's track")]
    [InlineData("spawn over a gap", "spawn: z 2.6 is not on a still, plain platform")]
    [InlineData("checkpoint over a gap", "checkpoints[0]: z 5 is not on a still, plain platform")]
    [InlineData("checkpoint on a ride", "checkpoints[0]: z 5.6 is not on a still, plain platform")]
    [InlineData("finish on lava", "finish: z 9.5 is not on a still, plain platform")]
    [InlineData("long walk", "checkpoints[0] to finish: 35 m, about 50 s of walking")]
    [InlineData("hammer with no run-up", "hazards[0] (hammer (trigger) at z 5.8): 0.4 m of plain, still platform before it (platforms[2])")]
    [InlineData("geyser after a crumbling platform", "at least 2.1 m to stop and wait on; a crumbling platform comes just before it")]
    [InlineData("geyser after a crumbling run-up", "the platform before it, platforms[2], is crumbling")]
    [InlineData("checkpoint just before a geyser", "hazards[0] (geyser at z 4.95): a checkpoint 0.73 m before its reach (at least 1 m before")]
    [InlineData("checkpoint just after a geyser", "hazards[0] (geyser at z 6.6): a checkpoint 0.18 m after its reach (at least 0.45 m after")]
    [InlineData("geyser on a platform", "hazards[0] (geyser at z 8.5): its vent is not in a gap")]
    [InlineData("geyser off the middle of its gap", "set the vent in the middle of its gap")]
    [InlineData("geyser beside a ride", "hazards[0] (geyser at z 6.6): 0 m from where a moving platform sweeps")]
    public void BrokenCourse_NamesTheRuleAndTheEntries(string variant, string expected)
    {
        var check = LevelRules.Check(Variant(variant));
        Assert.False(check.Fair);
        Assert.Contains(check.Problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The widths close in on the 0.34 m limit from both sides. The vent stays in the middle
    /// throughout, so a gap that is too narrow must be reported for its width and not for where the
    /// vent stands.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.32f, false)]
    [InlineData(0.34f, true)]
    [InlineData(0.4f, true)]
    [InlineData(0.45f, true)]
    public void AVentInTheMiddleOfItsGap_IsNeverTooFarOver_ANarrowGapIsNamedAsSuch(float width, bool fair)
    {
        // Half the width goes to each side of 6.6, so the middle never moves: a width of 0.3 gives
        // edges at 6.45 and 6.75.
        var platforms = Course().Platforms.Take(2).Concat([Plain(5.1f, 6.6f - width / 2), Plain(6.6f + width / 2, 10)]).ToList();
        var check = LevelRules.Check(Course() with { Platforms = platforms, Hazards = [Geyser(6.6f)] });
        Assert.DoesNotContain(check.Problems, p => p.Contains("middle of its gap", StringComparison.Ordinal));
        // Compares the two flags by hand because this form can print the problems when they
        // differ.
        Assert.True(fair == check.Fair, string.Join("\n", check.Problems));
        if (!fair)
        {
            Assert.Contains(check.Problems, p => p.Contains($"a gap {width:0.##} m wide (at least 0.34 m", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Platform 2 rides 0.15 m each way, so the gap of 0.3 m before it runs from 0.15 to 0.45 and
    /// the gap of 0.4 m after it from 0.25 to 0.55. It is widest on one side when it is narrowest
    /// on the other.
    /// </summary>
    [Fact]
    public void Gaps_AreMeasuredAtTheFurthestAndNearestTravel()
    {
        var check = LevelRules.Check(Variant("ride widens a gap"));
        var before = check.Gaps.Single(g => g.To == 2);
        var after = check.Gaps.Single(g => g.From == 2);
        Assert.Equal(0.45f, before.Widest, 3);
        Assert.Equal(0.15f, before.Narrowest, 3);
        Assert.Equal(0.55f, after.Widest, 3);
        Assert.Equal(0.25f, after.Narrowest, 3);
    }

    /// <summary>
    /// Low and High are offsets from the platform's resting place. OutBack runs about a tenth past
    /// its target, which on a 0.2 m ride is 0.02 m: up to 0.22 on the way out and down to -0.02 on
    /// the way back.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0.2f)]
    [InlineData(Ease.InOutSine, 0f, 0.2f)]
    [InlineData(Ease.OutBack, -0.02f, 0.22f)]
    public void Travel_CountsWhereAnEaseOvershoots(Ease ease, float low, float high)
    {
        // The way back runs the same ease from the other end, so an overshoot shows at both ends.
        var reach = PlatformReach.Of(Plain(0, 1) with { Move = Ride(0, 0.2f, ease) }, 0);
        Assert.Equal(low, reach.Low, 2);
        Assert.Equal(high, reach.High, 2);
    }

    [Fact]
    public void ReportsTheRoomAroundEachHazard()
    {
        var hazard = LevelRules.Check(Variant("geyser in the last gap")).Hazards.Single();
        Assert.Equal("geyser", hazard.Name);
        // The run-up goes from the near edge of the platform before the gap, at 5.1, to where the
        // geyser's reach begins, 6.6 - 0.22 = 6.38.
        Assert.Equal(6.38f - 5.1f, hazard.RunUp, 3);
        Assert.Equal(0.4f, hazard.VentGap!.Value, 3);
        // Measured from the checkpoint at z 4 to the start of the reach, 2.38 m.
        Assert.Equal(6.6f - 0.22f - 4f, hazard.Checkpoint!.Value, 3);
        // Null stands for no moving platform to measure to; this course has none.
        Assert.Null(hazard.Moving);
    }
}
