/*
 * Covers LevelDocument, the in-memory level behind the editor. Edits go through Place, Move,
 * Resize, Replace, Duplicate, Delete or Change, which snap and limit values and then put a new
 * level snapshot on the undo history. Tests compare snapshots by reference to prove that undo and
 * redo return the very same objects. They also follow Version, which moves on with every real
 * change, and Dirty, which depends on whether the current snapshot is the saved one.
 */
using System.Numerics;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.Levels.Editing;

/// <summary>The edited level: its edits, their history, and what they keep within the file's limits.</summary>
public sealed class LevelDocumentTests
{
    /// <summary>Three plain platforms 0.3 m apart, the spawn on the first, the finish on the last: every rule kept.</summary>
    private static LevelData Course() => LevelFixture.Course((-1, 2), (2.3f, 4.3f), (4.6f, 6.6f));

    private static EntryRef P(int i) => new(EntryKind.Platform, i);

    [Fact]
    public void LevelMadeByEdits_SavesAndReadsBackToTheSameEntries()
    {
        var doc = new LevelDocument(Course(), "// a test course");
        // x 0.04 snaps to 0 and z 7.33 to 7.3, while the asked height of 3 is ignored for a new
        // platform.
        var placed = doc.Place(EntryKind.Platform, new Vector3(0.04f, 3f, 7.33f));
        Assert.Equal(P(3), placed);
        // Snapped, its top level with the spawn, the new platform's size.
        Assert.Equal(new PlatformData { Position = new Vector3(0, -0.25f, 7.3f), Size = LevelDocument.NewPlatformSize }, doc.EntryOf(placed));
        doc.Move(placed, new Vector3(0.26f, -0.27f, 8.07f));
        // Rounding the centre's height to 0.1 would give -0.3; it comes out at -0.25, which keeps
        // the top, half of 0.5 above it, at 0.
        Assert.Equal(new Vector3(0.3f, -0.25f, 8.1f), doc.PositionOf(placed));
        doc.Resize(placed, new Vector3(2.04f, 0.7f, 1.26f));
        var resized = (PlatformData)doc.EntryOf(placed);
        Assert.Equal(new Vector3(2, 0.7f, 1.3f), resized.Size);
        // A resize holds the top surface still and moves the centre: at 0.7 high the centre drops
        // to -0.35.
        Assert.Equal(0f, resized.Position.Y + resized.Size.Y / 2, 4);
        var copy = doc.Duplicate(placed);
        Assert.Equal(P(4), copy);
        // The copy goes one platform length plus the gap further along z, so it does not overlap
        // its source.
        Assert.Equal(8.1f + 1.3f + LevelDocument.DUPLICATE_GAP, doc.PositionOf(copy).Z, 4);
        var hammer = doc.Place(EntryKind.Hazard, new Vector3(0, 0, 5));
        var checkpoint = doc.Place(EntryKind.Checkpoint, new Vector3(0, 0, 3.3f));
        doc.Place(EntryKind.Decoration, new Vector3(-4, -2.6f, 3));
        doc.Place(EntryKind.Grid, new Vector3(4, -2.6f, 6));
        doc.Place(EntryKind.Finish, new Vector3(0, 0, 9.9f));
        Assert.True(doc.Delete(P(1)));
        // Three to begin with, one placed and one duplicated make five, less the one deleted.
        Assert.Equal(4, doc.Level.Platforms.Count);
        Assert.Equal(new EntryRef(EntryKind.Hazard, 0), hammer);
        // Indexes count within a kind, so deleting a platform leaves the checkpoint's reference
        // valid.
        Assert.Equal(new Vector3(0, 0, 3.3f), doc.EntryOf(checkpoint));
        Assert.Equal(new Vector3(0, 0, 9.9f), doc.Level.Finish);

        var text = LevelFileWriter.Write(doc.Level, doc.Header);
        LevelAssert.SameEntries(doc.Level, LevelFileReader.Read("test.json", text));
        Assert.Equal("// a test course", LevelFileWriter.HeaderOf(text));
    }

    [Fact]
    public void UndoAndRedo_GoBackToTheExactEarlierSnapshots_WithinTheBound()
    {
        var doc = new LevelDocument(Course(), historyLimit: 3);
        var versions = new List<LevelData> { doc.Level };
        for (var i = 0; i < 5; i++)
        {
            // The platform starts at z 0.5 and goes to 0.6, 0.7 and on to 1.0, so all five moves
            // are real changes and real steps.
            doc.Move(P(0), new Vector3(0, -0.25f, 0.5f + 0.1f * (i + 1)));
            versions.Add(doc.Level);
        }
        Assert.Equal(3, doc.UndoCount);
        Assert.Equal("Move platforms[0]", doc.UndoLabel);
        // versions[5] is the current level, so the first undo gives versions[4]; with three steps
        // kept, the last reachable one is versions[2].
        for (var i = 4; i >= 2; i--)
        {
            Assert.True(doc.Undo());
            Assert.Same(versions[i], doc.Level);
        }
        // The bound: the two oldest steps are gone.
        Assert.False(doc.CanUndo);
        Assert.False(doc.Undo());
        Assert.Same(versions[2], doc.Level);
        Assert.True(doc.Redo());
        Assert.True(doc.Redo());
        Assert.Same(versions[4], doc.Level);
        // Two redos bring the level from versions[2] to versions[4], which leaves one step still
        // to redo.
        Assert.Equal("Move platforms[0]", doc.RedoLabel);

        // A new change after an undo drops the redo side.
        doc.Delete(P(2));
        Assert.False(doc.CanRedo);
        Assert.Null(doc.RedoLabel);
        Assert.False(doc.Redo());
        Assert.True(doc.Undo());
        Assert.Same(versions[4], doc.Level);
    }

    [Fact]
    public void Version_ChangesOnEveryEditUndoAndRedo_AndNeverRepeats_WhileDirtyFollowsTheSavedSnapshot()
    {
        var doc = new LevelDocument(Course());
        var seen = new HashSet<int> { doc.Version };
        Assert.False(doc.Dirty);
        doc.Move(P(1), new Vector3(0, -0.25f, 3.4f));
        // Add returns false for a number already seen, so this fails if a version is ever used
        // twice.
        Assert.True(seen.Add(doc.Version));
        Assert.True(doc.Dirty);
        doc.Undo();
        Assert.True(seen.Add(doc.Version));
        // Back on the saved snapshot the document is clean, even though its version number is new.
        Assert.False(doc.Dirty);
        doc.Redo();
        Assert.True(seen.Add(doc.Version));
        doc.MarkSaved();
        Assert.False(doc.Dirty);
        doc.Undo();
        Assert.True(seen.Add(doc.Version));
        // MarkSaved moved the saved point to the redone level, so the same undo that made the
        // document clean before now makes it dirty.
        Assert.True(doc.Dirty);
        // An edit that changes nothing is no step and no version.
        doc.Resize(P(1), new Vector3(2, 0.5f, 1.8f));
        doc.Move(P(1), new Vector3(0, -0.25f, 3.4f));
        var grid = doc.Place(EntryKind.Grid, new Vector3(4, -2, 3));
        // The edits above were real changes that set the stage; from here on neither number may
        // move.
        var (version, steps) = (doc.Version, doc.UndoCount);
        var items = (GridData)doc.EntryOf(grid);
        // The copied list is a different object with equal items. Plain record equality would see
        // a change, so the items have to be compared by content.
        doc.Replace(grid, items with { Items = items.Items.ToList() }, "Set grid");
        doc.Resize(P(1), new Vector3(2, 0.5f, 1.8f));
        // Differs as asked but snaps back to 0, -0.25 and 3.4, where the platform already is.
        doc.Move(P(1), new Vector3(0.01f, -0.24f, 3.42f));
        doc.Replace(P(1), doc.EntryOf(P(1)), "Set type");
        Assert.Equal(version, doc.Version);
        Assert.Equal(steps, doc.UndoCount);
    }

    [Fact]
    public void Drag_OfManyMoves_IsOneUndoStep()
    {
        var doc = new LevelDocument(Course());
        var start = doc.Level;
        var drag = new object();
        for (var i = 1; i <= 30; i++)
        {
            // Moves that share a key fold into one step, and the 30 moves end at 5.6 + 1.5 = 7.1.
            doc.Move(P(2), new Vector3(0, -0.25f, 5.6f + 0.05f * i), drag);
        }
        Assert.Equal(7.1f, doc.PositionOf(P(2)).Z, 4);
        Assert.Equal(1, doc.UndoCount);
        var dragged = doc.Level;
        // Another drag, even of the same entry, is a step of its own.
        doc.Move(P(2), new Vector3(0, -0.25f, 7.5f), new object());
        doc.Move(P(2), new Vector3(0, -0.25f, 7.7f), "resize-handle");
        doc.Resize(P(2), new Vector3(2, 0.5f, 2.5f), "resize-handle");
        // The long drag, the move with a fresh key, and the move and resize that share the text
        // key make three steps.
        Assert.Equal(3, doc.UndoCount);
        doc.Undo();
        doc.Undo();
        Assert.Same(dragged, doc.Level);
        doc.Undo();
        Assert.Same(start, doc.Level);
        // After an undo, the same key starts a new step rather than folding into an undone one.
        doc.Move(P(2), new Vector3(0, -0.25f, 6), drag);
        doc.Move(P(2), new Vector3(0, -0.25f, 6.2f), drag);
        Assert.Equal(1, doc.UndoCount);
        doc.MarkSaved();
        doc.Move(P(2), new Vector3(0, -0.25f, 6.4f), drag);
        // Saving ends the folding even for the same key. Otherwise the step would swallow the
        // saved state and undo could not return to it.
        Assert.Equal(2, doc.UndoCount);
        doc.Undo();
        Assert.False(doc.Dirty);
    }

    /// <summary>
    /// Pairs of asked and expected size: too small, negative or NaN gives the minimum, too large or
    /// infinite the maximum, and the rest snaps, such as 1.26 to 1.3.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Sizes => new()
    {
        { new Vector3(0.01f, 0.5f, -3), new Vector3(LevelDocument.MIN_SIZE, 0.5f, LevelDocument.MIN_SIZE) },
        { new Vector3(5000, 0.44f, 1.26f), new Vector3(LevelFileReader.MAX_SIZE, 0.4f, 1.3f) },
        { new Vector3(float.NaN, float.PositiveInfinity, 2), new Vector3(LevelDocument.MIN_SIZE, LevelFileReader.MAX_SIZE, 2) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Resize_SnapsAndKeepsWithinTheLimits(Vector3 asked, Vector3 size)
    {
        var doc = new LevelDocument(Course());
        doc.Resize(P(1), asked);
        var platform = (PlatformData)doc.EntryOf(P(1));
        Assert.Equal(size, platform.Size);
        Assert.Equal(0f, platform.Position.Y + platform.Size.Y / 2, 3);
        Assert.Equal(3.3f, platform.Position.Z, 4);
        // Reading back without an exception is the check here, since the reader refuses values
        // outside its limits.
        LevelFileReader.Read("test.json", LevelFileWriter.Write(doc.Level));
    }

    [Fact]
    public void Edits_StayWithinWhatTheFileHolds()
    {
        var doc = new LevelDocument(Course());
        doc.Move(P(0), new Vector3(1e6f, float.NaN, -2e5f));
        // Coordinates beyond the range are cut to its ends, while NaN leaves the old height of
        // -0.25 in place.
        Assert.Equal(new Vector3(LevelFileReader.MAX_POSITION, -0.25f, -LevelFileReader.MAX_POSITION), doc.PositionOf(P(0)));
        var geyser = doc.Place(EntryKind.Hazard, new Vector3(0, 0, 2.15f));
        doc.Replace(geyser, new HazardData { Type = HazardType.Geyser, Position = new Vector3(0, -0.3f, 2.15f), Period = 0, Phase = -1, Length = 7, Amplitude = 3, Height = 40 }, "Set geyser");
        // Period, phase and height are pulled into range, while the length and amplitude given for
        // the geyser go back to the record's defaults.
        Assert.Equal(new HazardData { Type = HazardType.Geyser, Position = new Vector3(0, -0.3f, 2.15f), Period = LevelFileReader.MIN_PERIOD, Phase = 0, Height = 10 }, doc.EntryOf(geyser));
        var box = doc.Place(EntryKind.Decoration, new Vector3(3, 0, 3));
        doc.Replace(box, new DecorationData { Shape = "cone", Position = new Vector3(3, 0, 3), Color = new Engine.Mathematics.Color(0.1234f, 2f, -1f, 0.5f) }, "Set colour");
        var decoration = (DecorationData)doc.EntryOf(box);
        Assert.Equal("box", decoration.Shape);
        // Channels are limited to 0 to 1 and rounded to bytes: 0.1234 × 255 is about 31, hex 1F,
        // and 0.5 becomes 128, hex 80.
        Assert.Equal(Engine.Mathematics.Color.FromHex("#1FFF0080"), decoration.Color);
        // Whatever the edits made is read back as it is.
        LevelAssert.SameEntries(doc.Level, LevelFileReader.Read("test.json", LevelFileWriter.Write(doc.Level)));
        Assert.Throws<ArgumentException>(() => doc.Replace(P(1), new Vector3(1, 2, 3), "Wrong"));
    }

    [Fact]
    public void SpawnAndFinish_CanBeMovedButNeverDuplicatedOrDeleted()
    {
        var doc = new LevelDocument(Course());
        foreach (var marker in new[] { EntryRef.Spawn, EntryRef.Finish })
        {
            Assert.False(doc.CanDelete(marker));
            Assert.False(doc.Delete(marker));
            Assert.Equal(marker, doc.Duplicate(marker));
        }
        // The refused deletions and duplications above must leave no step in the history.
        Assert.False(doc.CanUndo);
        Assert.Equal(EntryRef.Spawn, doc.Place(EntryKind.Spawn, new Vector3(0, 0, 0.52f)));
        Assert.Equal(new Vector3(0, 0, 0.5f), doc.Level.Spawn);
        Assert.Equal("Move spawn", doc.UndoLabel);
        // The course has platforms 0 to 2, so deleting index 3 returns false instead of throwing.
        Assert.False(doc.Delete(new EntryRef(EntryKind.Platform, 3)));
    }

    [Theory]
    [InlineData(5.04f, 0.1f, 5f)]
    [InlineData(-0.26f, 0.1f, -0.3f)]
    [InlineData(3.66f, 0.1f, 3.7f)]
    [InlineData(1.3f, 0.25f, 1.25f)]
    [InlineData(1.3f, 0f, 1.3f)]
    public void Snap_RoundsToTheNearestStep(float value, float step, float snapped)
    {
        // Compared without tolerance, so the result must be the very float of the literal. For 1.3
        // at step 0.25, 5.2 steps round to 5, giving 1.25; a step of 0 turns snapping off.
        Assert.Equal(snapped, LevelDocument.Snap(value, step));
    }

    [Fact]
    public void SelectionBoxes_HoldWhatTheEntryReaches()
    {
        var doc = new LevelDocument(Course());
        // The first platform runs from z -1 to 2, hence a length of 3.
        Assert.Equal(new Vector3(2, 0.5f, 3), doc.SizeOf(P(0)));
        var hammer = doc.Place(EntryKind.Hazard, new Vector3(0, 0, 2.15f));
        var h = (HazardData)doc.EntryOf(hammer);
        var reach = doc.SizeOf(hammer);
        // The head swings across the course: its box spans the swing, centred on where it passes lowest.
        Assert.True(reach.X > 2 * h.Length * MathF.Sin(h.Amplitude * MathF.PI / 180), reach.ToString());
        Assert.True(reach.Z < 1, reach.ToString());
        doc.Replace(hammer, h with { Yaw = 90 }, "Turn");
        // A quarter turn swaps the axes, so the wide side of the box now lies along z; 0.01 allows
        // for rounding.
        Assert.True(doc.SizeOf(hammer).Z > reach.X - 0.01f, doc.SizeOf(hammer).ToString());
        Assert.Equal(LevelDocument.MarkerSize.X, doc.SizeOf(EntryRef.Finish).X);
        Assert.All(doc.Entries, e => Assert.True(doc.Exists(e), e.ToString()));
        // The spawn, three platforms, the hammer and the finish.
        Assert.Equal(1 + 3 + 1 + 1, doc.Entries.Count());
    }
}
