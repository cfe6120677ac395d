/*
 * Checks that the rule checker behind LevelDocument.Problems blames the right entries. A valid
 * three-platform course gets one harmful edit, and the resulting problem must be found by its
 * words, name the expected entries and appear under ProblemsOf for those entries alone. Further
 * tests cover packaged levels, a level stripped of all it can lose, and the caching of results per
 * document version.
 */
using System.Numerics;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.Levels.Editing;

/// <summary>The problems of the edited level: each broken rule and limit on the entries it names.</summary>
public sealed class LevelDocumentProblemsTests
{
    /// <summary>
    /// The platforms leave gaps of 0.3 m, from 2 to 2.3 and from 4.3 to 4.6, which the rules
    /// accept.
    /// </summary>
    private static LevelData Course() => LevelFixture.Course((-1, 2), (2.3f, 4.3f), (4.6f, 6.6f));

    private static EntryRef P(int i) => new(EntryKind.Platform, i);

    [Theory]
    [MemberData(nameof(LevelAssert.ShippedFiles), MemberType = typeof(LevelAssert))]
    public void ShippedLevel_OpensWithNoProblems(string name)
    {
        var doc = new LevelDocument(LevelFileReader.ReadFile(name, Path.Combine(LevelAssert.ShippedFolder, name)));
        Assert.Empty(doc.Problems);
    }

    /// <summary>An edit that breaks one thing, the entries the problem must land on, and words its message holds.</summary>
    [Theory]
    [InlineData("gap", "platforms[1],platforms[2]", "a gap of 0.8 m")]
    [InlineData("spawn off", "spawn", "spawn: z -3")]
    [InlineData("long lava", "platforms[1]", "a lava strip 2 m long")]
    [InlineData("hammer without run-up", "hazards[0],platforms[0]", "of plain, still platform before it")]
    [InlineData("checkpoint past the finish", "checkpoints[0]", "is not between the spawn point and the finish")]
    [InlineData("finish behind", "finish,spawn", "must lie ahead of the spawn point")]
    [InlineData("too many platforms", "platforms[2000]", "'platforms' may hold at most 2000 entries, this one has 2001")]
    [InlineData("too few platforms", "", "a level needs at least 3 platforms, this one has 2")]
    public void Problem_LandsOnTheEntriesItNames(string edit, string entries, string words)
    {
        var doc = new LevelDocument(Course());
        // The course starts without problems, so whatever is found later comes from the edit.
        Assert.Empty(doc.Problems);
        switch (edit)
        {
            case "gap":
                // The platform is 2 m long, so centred on 6.1 it begins at 5.1; the one before
                // ends at 4.3, which leaves 0.8 m.
                doc.Move(P(2), new Vector3(0, -0.25f, 6.1f));
                break;
            case "spawn off":
                doc.Move(EntryRef.Spawn, new Vector3(0, 0, -3));
                break;
            case "long lava":
                doc.Replace(P(1), (PlatformData)doc.EntryOf(P(1)) with { Kind = PlatformKind.Lava }, "Set type");
                break;
            case "hammer without run-up":
                // The first platform begins at z -1, so a hammer at 0.3 has just 1.3 m of it as
                // run-up.
                doc.Place(EntryKind.Hazard, new Vector3(0, 0, 0.3f));
                break;
            case "checkpoint past the finish":
                // z 6.3 is still on the last platform, which ends at 6.6, so it is the finish that
                // the checkpoint has passed.
                doc.Place(EntryKind.Checkpoint, new Vector3(0, 0, 6.3f));
                break;
            case "finish behind":
                doc.Place(EntryKind.Finish, new Vector3(0, 0, -0.5f));
                break;
            case "too many platforms":
                // Three platforms plus 1998 copies make 2001; the first one too many has index
                // 2000, and that is the entry named.
                doc.Change("Place many", l => l with { Platforms = l.Platforms.Concat(Enumerable.Repeat(l.Platforms[2], LevelFileReader.MAX_PLATFORMS - 2)).ToList() });
                break;
            case "too few platforms":
                // The shortage belongs to the level as a whole, so its problem names no entry.
                doc.Delete(P(1));
                break;
        }
        var named = entries.Length == 0 ? [] : entries.Split(',').Select(n => EntryRef.Parse(n)!.Value).ToList();
        // An edit may break more than one rule, so only problems with the expected words are
        // counted, and there must be exactly one.
        var problem = Assert.Single(doc.Problems, p => p.Message.Contains(words, StringComparison.Ordinal));
        Assert.Equal(named.Select(e => e.ToString()).Order(), problem.Entries.Select(e => e.ToString()).Order());
        foreach (var e in doc.Entries)
        {
            // Checked for entries that are not named too: the problem must not show up on them.
            Assert.Equal(named.Contains(e), doc.ProblemsOf(e).Contains(problem));
        }
    }

    [Fact]
    public void LevelWithEverythingDeleted_StillGetsItsProblems()
    {
        var doc = new LevelDocument(Course());
        doc.Place(EntryKind.Hazard, new Vector3(0, 0, 3));
        doc.Place(EntryKind.Checkpoint, new Vector3(0, 0, 3));
        doc.Place(EntryKind.Grid, new Vector3(0, 0, 3));
        // Deleting shifts later indexes down, so the list is copied first and walked from the end.
        // Going forward, platforms[2] would no longer exist once 0 and 1 were deleted.
        foreach (var e in doc.Entries.Where(doc.CanDelete).Reverse().ToList())
        {
            Assert.True(doc.Delete(e), e.ToString());
        }
        Assert.Equal([EntryRef.Spawn, EntryRef.Finish], doc.Entries);
        Assert.Contains(doc.Problems, p => p.Entries.Count == 0 && p.Message.Contains("at least 3 platforms", StringComparison.Ordinal));
        Assert.Contains(doc.ProblemsOf(EntryRef.Spawn), p => p.Message.StartsWith("spawn: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Problems_AreWorkedOutOncePerVersion()
    {
        var doc = new LevelDocument(Course());
        var first = doc.Problems;
        Assert.Same(first, doc.Problems);
        doc.ProblemsOf(P(0));
        // Three reads of the same version, two of the list and one by entry, cost a single check.
        Assert.Equal(1, doc.ProblemChecks);
        doc.Move(P(2), new Vector3(0, -0.25f, 7));
        Assert.NotEmpty(doc.ProblemsOf(P(2)));
        Assert.NotEmpty(doc.Problems);
        Assert.Equal(2, doc.ProblemChecks);
        doc.Undo();
        Assert.Empty(doc.Problems);
        // Undo brings back an earlier level but under a new version, so the problems are worked
        // out again rather than taken from the first check.
        Assert.Equal(3, doc.ProblemChecks);
    }
}
