/*
 * Checks that levels survive being turned into text and back. The usual path is a LevelData, or a
 * shipped file read into one, passed through LevelFileWriter.Write, read again by LevelFileReader,
 * and compared by LevelAssert.SameEntries. The opening comment travels apart from the level:
 * HeaderOf takes it from the text and Write is handed it back. The tests share no state and can
 * run in any order.
 */
using System.Globalization;
using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Tweening;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Core.Runs;
using Wobble.Game.LevelObjects;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.Levels.Editing;

/// <summary>The writer: what it writes reads back to the same entries, notes and all.</summary>
public sealed class LevelFileWriterTests
{
    [Fact]
    public void ShippedLevels_AreAllThere()
    {
        // The round-trip theory below draws its cases from this same list, so a lost file would
        // only mean one case fewer there. The fixed count turns that into a failure, and has to
        // change when a level is added or removed.
        Assert.Equal(15, LevelAssert.ShippedFiles().Count);
    }

    [Theory]
    [MemberData(nameof(LevelAssert.ShippedFiles), MemberType = typeof(LevelAssert))]
    public void ShippedLevel_WrittenAndReadBack_GivesTheSameEntries_AndKeepsItsNote(string name)
    {
        var text = File.ReadAllText(Path.Combine(LevelAssert.ShippedFolder, name));
        var level = LevelFileReader.Read(name, text);
        // The level read from the text does not carry its note into Write, so the note is taken
        // from the raw text. Null here would mean a shipped level without an opening note, which
        // fails the test.
        var header = LevelFileWriter.HeaderOf(text);
        Assert.NotNull(header);
        var written = LevelFileWriter.Write(level, header);
        LevelAssert.SameEntries(level, LevelFileReader.Read(name, written));
        Assert.Equal(header, LevelFileWriter.HeaderOf(written));
        // Written again from what it reads back, the text is the same: nothing drifts save after save.
        Assert.Equal(written, LevelFileWriter.Write(LevelFileReader.Read(name, written), LevelFileWriter.HeaderOf(written)));
        // One entry a line, as the shipped files have them.
        var lines = written.Split('\n');
        // A line counts once however many platforms it holds, so two entries sharing a line would
        // leave the total short. The match includes the space after the colon, so the writer's
        // spacing is pinned too.
        Assert.Equal(level.Platforms.Count, lines.Count(l => l.TrimStart().StartsWith("{\"type\": \"plain\"", StringComparison.Ordinal)
            || l.TrimStart().StartsWith("{\"type\": \"lava\"", StringComparison.Ordinal) || l.TrimStart().StartsWith("{\"type\": \"crumbling\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void EveryField_RoundTrips()
    {
        // Thirds, 1e-5 and negative sizes are here because rounding or clamping in the writer or
        // the reader would show up as a difference.
        var level = new LevelData
        {
            FileName = "all.json",
            AmbientCount = 2,
            Spawn = new Vector3(0.3f, 0.1f, -0.7f),
            Par = new ParTimes(40.5f, 41f, 99.25f),
            Platforms =
            [
                new PlatformData { Kind = PlatformKind.Crumbling, Position = new Vector3(0, -0.15f, 0.5f), Size = new Vector3(2.6f, 0.5f, 1f / 3f) },
                new PlatformData { Kind = PlatformKind.Lava, Position = new Vector3(1e-5f, -0.15f, 2f), Size = new Vector3(2, 0.5f, 0.4f) },
                new PlatformData
                {
                    Kind = PlatformKind.Plain, Position = new Vector3(0, -0.15f, 4), Size = new Vector3(2, 0.5f, 2),
                    Move = new MoveData { Kind = MoverKind.MoveOnLine2, DeltaA = new Vector3(0, 0, -0.15f), DeltaB = new Vector3(0.1f, 0, 0.3f), Speed = 0.37f, Loop = LoopKind.Restart, Ease = Ease.OutBack, Delay = 1.25f },
                },
            ],
            Hazards =
            [
                new HazardData { Type = HazardType.Hammer, Mode = HammerMode.Trigger, Position = new Vector3(0, 1, 3), Yaw = -12.5f, Period = 9.5f, Phase = 0.1f, Length = 3.2f, Amplitude = 80 },
                new HazardData { Type = HazardType.Geyser, Position = new Vector3(0, -0.3f, 3.37f), Period = 5, Phase = 2, Height = 2.4f },
            ],
            Checkpoints = [new Vector3(0, 0.1f, 4)],
            Finish = new Vector3(0, 0.1f, 4.5f),
            Decoration =
            [
                new DecorationData { Shape = "capsule", Position = new Vector3(-3, 1, 2), Size = new Vector3(1.6f, 1.6f, 1.6f), Color = Color.FromHex("#3FBF5F80"), Rotate = true },
                new DecorationData { Shape = "box", Position = new Vector3(3, -2.6f, 9), Size = new Vector3(-1, 2, 1), Color = Color.FromHex("#000000") },
            ],
            Grids =
            [
                new GridData
                {
                    // The negative spacing and the count of -3 must come back as they are, not
                    // clamped. The second grid leaves its settings at their defaults and has an
                    // empty item list.
                    Position = new Vector3(5, -2, 10), Spacing = new Vector2(1.5f, -2), Constraint = Constraint.FixedRowCount, ConstraintCount = -3,
                    AdjustLocalScale = false, LocalScale = new Vector3(0.5f, 2, 1),
                    Items = [new DecorationData { Shape = "sphere", Size = new Vector3(1, 2, 3), Color = Color.FromHex("#FFE14D") }, new DecorationData { Shape = "cylinder" }],
                },
                new GridData { Position = Vector3.Zero, Items = [] },
            ],
        };
        var written = LevelFileWriter.Write(level);
        LevelAssert.SameEntries(level, LevelFileReader.Read("all.json", written));
        // A grid's items stand where the grid puts them: written once, with no position of their own.
        Assert.Equal(3 + 2 + 1 + 1 + 2 + 2, written.Split("\"position\"").Length - 1);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0.25f)]
    [InlineData(1f / 3f)]
    [InlineData(1.8543858410060765f)]
    [InlineData(1e-7f)]
    [InlineData(9999.999f)]
    [InlineData(123456.789f)]
    [InlineData(16777217f)]
    [InlineData(float.Epsilon)]
    public void Numbers_AreTheShortestThatReadBackTheSame(float value)
    {
        var text = LevelFileWriter.Num(value);
        // Parsed as a double and then narrowed, so the text must still land on the same float
        // after both roundings. 16777217 is no float: that case really tests 16777216.
        Assert.Equal(value, (float)double.Parse(text, CultureInfo.InvariantCulture));
        Assert.True(text.Length <= value.ToString("R", CultureInfo.InvariantCulture).Length, text);
    }

    /// <summary>
    /// The cases set the header's limits: it may stand before or just inside the brace, a block
    /// comment comes back as // lines, a blank line ends it, and a comment after a field gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("{\n  // teaches the step\n  // and the long step\n  \"ambientCount\": 0\n}", "// teaches the step\n// and the long step")]
    [InlineData("// before the brace\n{ \"ambientCount\": 0 }", "// before the brace")]
    [InlineData("{ /* a block\n   of notes */\n  \"ambientCount\": 0 }", "// a block\n// of notes")]
    [InlineData("{\n  \"ambientCount\": 0 // a note on a field\n}", null)]
    [InlineData("{\n  // the opening note\n\n  // a note further down\n  \"spawn\": [0, 0, 0]\n}", "// the opening note")]
    [InlineData("{ \"ambientCount\": 0 }", null)]
    public void HeaderOf_FindsTheOpeningCommentBlock(string text, string? header)
    {
        Assert.Equal(header, LevelFileWriter.HeaderOf(text));
    }

    [Fact]
    public void Header_ThatIsNotAllComment_CannotBreakTheFile()
    {
        var level = LevelFixture.Course((-1, 2), (2.3f, 4), (4.3f, 6));
        // Written as it stands, the bare brace on the second line would close the object early.
        // Each line lacking // is given it, and the third, which has it, is not given a second.
        var written = LevelFileWriter.Write(level, "a note\n}\n// and a comment");
        LevelAssert.SameEntries(level, LevelFileReader.Read("test.json", written));
        Assert.Equal("// a note\n// }\n// and a comment", LevelFileWriter.HeaderOf(written));
    }
}
