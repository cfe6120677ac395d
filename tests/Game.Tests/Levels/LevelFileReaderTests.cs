/*
 * Pins down what the level file reader accepts, which defaults it fills in, and the exact wording
 * of its refusals. Two sound files, Good and WithHazards, are the base: the tests read them as
 * they are for the defaults, or swap one fragment for a broken one and expect a LevelFileError.
 * Messages have a fixed shape: file name, then the entry such as platforms[1] or
 * platforms[2].move, then the field and the rule. Other tests cover input that is missing, is not
 * JSON or has the wrong root.
 */
using System.Numerics;
using Wobble.Engine.Tweening;
using Wobble.Game.Core.Levels;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Tests.Levels;

public sealed class LevelFileReaderTests
{
    /// <summary>
    /// The base for the first set of refusals. It has three platforms, the fewest a level may have,
    /// and a comment line, so the reader must accept comments in JSON. Several fields are left out
    /// on purpose: deltaA, loop and delay of the mover, the hammer's mode and the par times.
    /// Replacements match exact text, so reformatting a line here can break the cases that quote
    /// it.
    /// </summary>
    private const string Good = """
        {
          // a small course
          "ambientCount": 1,
          "spawn": [0, 0, 0],
          "platforms": [
            { "type": "plain", "position": [0, -0.25, 0], "size": [2, 0.5, 2] },
            { "type": "lava", "position": [0, -0.25, 2.5], "size": [2, 0.5, 1] },
            { "type": "plain", "position": [0, -0.25, 4], "size": [2, 0.5, 1],
              "move": { "kind": "MoveOnLine", "deltaB": [0, 0, 1], "speed": 1.5, "ease": "Linear" } }
          ],
          "checkpoints": [ { "position": [0, 0, 2.5] } ],
          "finish": { "position": [0, 0, 4] },
          "hazards": [ { "type": "hammer", "position": [0, 1, 2.5], "period": 3 } ],
          "decoration": [ { "shape": "sphere", "position": [3, 1, 1], "color": "#FF8800", "rotate": true } ]
        }
        """;

    [Fact]
    public void GoodFile_IsReadWithItsDefaults()
    {
        var level = LevelFileReader.Read("WK_level_07.json", Good);
        Assert.Equal(1, level.AmbientCount);
        Assert.Equal([PlatformKind.Plain, PlatformKind.Lava, PlatformKind.Plain], level.Platforms.Select(p => p.Kind));
        var move = level.Platforms[2].Move!;
        Assert.Equal(MoverKind.MoveOnLine, move.Kind);
        // From here to the hammer's mode, the values checked are not in the file. A mover starts
        // from a zero deltaA, loops as PingPong without delay, and a hammer swings unless told
        // otherwise.
        Assert.Equal(Vector3.Zero, move.DeltaA);
        Assert.Equal(LoopKind.PingPong, move.Loop);
        Assert.Equal(0f, move.Delay);
        Assert.Equal(HammerMode.Swing, level.Hazards[0].Mode);
        Assert.Equal(new Vector3(0, 0, 4), level.Finish);
        Assert.True(level.Decoration[0].Rotate);
        // Par times are optional, and a level without them has null rather than zeros.
        Assert.Null(level.Par);
        // Equal gold and silver times are accepted, since the rule is only that times must not
        // fall. 61.5 shows that fractions of a second are kept.
        var timed = LevelFileReader.Read("WK_level_07.json", Good.Replace("\"ambientCount\": 1,", "\"ambientCount\": 1, \"par\": [40, 40, 61.5],"));
        Assert.Equal(new Wobble.Game.Core.Runs.ParTimes(40, 40, 61.5f), timed.Par);
    }

    /// <summary>
    /// Each case gives the fragment to find in Good, its replacement, and the start of the expected
    /// message. Names must match exactly: "linear", "3" and "Restart, PingPong" are refused,
    /// although Enum.TryParse would take the last two. The finish must lie strictly ahead of the
    /// spawn, so z 0 against z 0 fails as z -1 does. A size of -1e400 is reported as out of range
    /// rather than as not positive, so the range check comes first.
    /// </summary>
    [Theory]
    [InlineData("\"ambientCount\": 1,", "", "WK_level_07.json: level: 'ambientCount' is missing")]
    [InlineData("\"ambientCount\": 1,", "\"ambientCount\": \"one\",", "WK_level_07.json: level: 'ambientCount' must be a whole number")]
    [InlineData("\"ambientCount\": 1,", "\"ambientCount\": 5,", "WK_level_07.json: level: 'ambientCount' must be from 0 to 2")]
    [InlineData("\"ambientCount\": 1,", "\"ambientCount\": 1, \"gravity\": 3,", "WK_level_07.json: level: 'gravity' is not a known field")]
    [InlineData("\"type\": \"lava\"", "\"type\": \"ice\"", "WK_level_07.json: platforms[1]: 'type' 'ice' is not a platform type")]
    [InlineData("\"size\": [2, 0.5, 1] },", "\"size\": [2, 0.5] },", "WK_level_07.json: platforms[1]: 'size' must be a list of three numbers")]
    [InlineData("\"size\": [2, 0.5, 1] },", "\"size\": [2, 0, 1] },", "WK_level_07.json: platforms[1]: 'size' every side must be greater than 0")]
    [InlineData("\"position\": [0, -0.25, 2.5], ", "", "WK_level_07.json: platforms[1]: 'position' is missing")]
    [InlineData("\"ease\": \"Linear\"", "\"ease\": \"Wobbly\"", "WK_level_07.json: platforms[2].move: 'ease' 'Wobbly' is not an ease")]
    [InlineData("\"ease\": \"Linear\"", "\"ease\": \"linear\"", "WK_level_07.json: platforms[2].move: 'ease' 'linear' is not an ease")]
    [InlineData("\"ease\": \"Linear\"", "\"ease\": \"3\"", "WK_level_07.json: platforms[2].move: 'ease' '3' is not an ease")]
    [InlineData("\"ease\": \"Linear\"", "\"ease\": \"Linear\", \"loop\": \"Restart, PingPong\"", "WK_level_07.json: platforms[2].move: 'loop' 'Restart, PingPong' is not a loop kind (None, Restart, PingPong)")]
    [InlineData("\"speed\": 1.5", "\"speed\": 0", "WK_level_07.json: platforms[2].move: 'speed' must be greater than 0")]
    [InlineData("\"kind\": \"MoveOnLine\"", "\"kind\": \"Teleport\"", "WK_level_07.json: platforms[2].move: 'kind' 'Teleport' is not a mover")]
    [InlineData("\"finish\": { \"position\": [0, 0, 4] }", "\"finish\": { \"position\": [0, 0, -1] }", "WK_level_07.json: finish: 'position' the finish (z -1) must lie ahead of the spawn point (z 0)")]
    [InlineData("\"finish\": { \"position\": [0, 0, 4] }", "\"finish\": { \"position\": [0, 0, 0] }", "WK_level_07.json: finish: 'position' the finish (z 0) must lie ahead of the spawn point (z 0)")]
    [InlineData("\"finish\": { \"position\": [0, 0, 4] },", "", "WK_level_07.json: level: 'finish' is missing")]
    [InlineData("\"type\": \"hammer\"", "\"type\": \"cannon\"", "WK_level_07.json: hazards[0]: 'type' 'cannon' is not a hazard type")]
    [InlineData("\"color\": \"#FF8800\"", "\"color\": \"orange\"", "WK_level_07.json: decoration[0]: 'color' 'orange' is not a colour")]
    [InlineData("\"rotate\": true", "\"rotate\": 1", "WK_level_07.json: decoration[0]: 'rotate' must be true or false")]
    // Finite but absurd numbers break the physics or the tweens later, far from the file.
    [InlineData("\"size\": [2, 0.5, 1] },", "\"size\": [2, 0.5, 3e38] },", "WK_level_07.json: platforms[1]: 'size' every number must be from -1000 to 1000")]
    // Numbers too large for a float, or even a double, are out of range like any other.
    [InlineData("\"size\": [2, 0.5, 1] },", "\"size\": [2, 0.5, 1e308] },", "WK_level_07.json: platforms[1]: 'size' every number must be from -1000 to 1000")]
    [InlineData("\"size\": [2, 0.5, 1] },", "\"size\": [-1e400, 0.5, 1] },", "WK_level_07.json: platforms[1]: 'size' every number must be from -1000 to 1000")]
    [InlineData("\"speed\": 1.5", "\"speed\": 1e308", "WK_level_07.json: platforms[2].move: 'speed' must be at most 1000")]
    [InlineData("\"period\": 3", "\"period\": 1e308", "WK_level_07.json: hazards[0]: 'period' must be from 0.1 to 600 seconds")]
    [InlineData("\"position\": [0, -0.25, 2.5]", "\"position\": [0, -1e30, 2.5]", "WK_level_07.json: platforms[1]: 'position' every number must be from -10000 to 10000")]
    [InlineData("\"spawn\": [0, 0, 0]", "\"spawn\": [0, 0, -2e5]", "WK_level_07.json: level: 'spawn' every number must be from -10000 to 10000")]
    [InlineData("\"finish\": { \"position\": [0, 0, 4] }", "\"finish\": { \"position\": [0, 0, 4e12] }", "WK_level_07.json: finish: 'position' every number must be from -10000 to 10000")]
    [InlineData("\"checkpoints\": [ { \"position\": [0, 0, 2.5] } ]", "\"checkpoints\": [ { \"position\": [1e6, 0, 2.5] } ]", "WK_level_07.json: checkpoints[0]: 'position' every number must be from -10000 to 10000")]
    [InlineData("\"speed\": 1.5", "\"speed\": 3e38", "WK_level_07.json: platforms[2].move: 'speed' must be at most 1000")]
    [InlineData("\"deltaB\": [0, 0, 1]", "\"deltaB\": [0, 0, 1e9]", "WK_level_07.json: platforms[2].move: 'deltaB' every number must be from -1000 to 1000")]
    [InlineData("\"ease\": \"Linear\"", "\"ease\": \"Linear\", \"delay\": 1e20", "WK_level_07.json: platforms[2].move: 'delay' must be from 0 to 3600")]
    [InlineData("\"period\": 3", "\"period\": 3e38", "WK_level_07.json: hazards[0]: 'period' must be from 0.1 to 600 seconds")]
    [InlineData("\"period\": 3", "\"period\": 0.001", "WK_level_07.json: hazards[0]: 'period' must be from 0.1 to 600 seconds")]
    [InlineData("\"period\": 3", "\"period\": 3, \"phase\": 1e10", "WK_level_07.json: hazards[0]: 'phase' must be from 0 to 3600")]
    [InlineData("\"period\": 3", "\"period\": 3, \"yaw\": 1e7", "WK_level_07.json: hazards[0]: 'yaw' must be from -360 to 360")]
    [InlineData("\"position\": [3, 1, 1]", "\"position\": [3, 1, 1], \"size\": [1, 2e9, 1]", "WK_level_07.json: decoration[0]: 'size' every number must be from -1000 to 1000")]
    // A key given twice: which one wins depends on the reader, so neither does.
    [InlineData("\"type\": \"lava\"", "\"type\": \"plain\", \"type\": \"lava\"", "WK_level_07.json: platforms[1]: 'type' is given twice")]
    [InlineData("\"speed\": 1.5", "\"speed\": 1.5, \"speed\": 0.2", "WK_level_07.json: platforms[2].move: 'speed' is given twice")]
    [InlineData("\"finish\": { \"position\": [0, 0, 4] },", "\"finish\": { \"position\": [0, 0, 4] }, \"platforms\": [],", "WK_level_07.json: level: 'platforms' is given twice")]
    [InlineData("\"finish\": { \"position\": [0, 0, 4] }", "\"finish\": { \"position\": [0, 0, 4], \"position\": [0, 0, 9] }", "WK_level_07.json: finish: 'position' is given twice")]
    [InlineData("\"rotate\": true", "\"rotate\": true, \"color\": \"#000000\"", "WK_level_07.json: decoration[0]: 'color' is given twice")]
    [InlineData("\"ambientCount\": 1,", "\"ambientCount\": 1, \"par\": [40, 50],", "WK_level_07.json: level: 'par' must be a list of three times in seconds [gold, silver, bronze]")]
    [InlineData("\"ambientCount\": 1,", "\"ambientCount\": 1, \"par\": [40, \"50\", 60],", "WK_level_07.json: level: 'par' must be a list of three times in seconds [gold, silver, bronze]")]
    [InlineData("\"ambientCount\": 1,", "\"ambientCount\": 1, \"par\": [50, 40, 60],", "WK_level_07.json: level: 'par' the times must not fall: gold, then silver, then bronze")]
    [InlineData("\"ambientCount\": 1,", "\"ambientCount\": 1, \"par\": [0, 40, 60],", "WK_level_07.json: level: 'par' every time must be above 0 and at most 3600 seconds")]
    [InlineData("\"ambientCount\": 1,", "\"ambientCount\": 1, \"par\": [40, 50, 1e308],", "WK_level_07.json: level: 'par' every time must be above 0 and at most 3600 seconds")]
    public void BrokenFile_IsRefused_NamingFileEntryAndField(string replace, string with, string message)
    {
        // string.Replace returns the text unchanged when nothing matches, and the sound file would
        // then be read without an error. This check points to the outdated fragment instead of a
        // puzzling missing exception. Every match is replaced, so a fragment has to be unique:
        // "size": [2, 0.5, 1] }, with its closing brace fits platforms[1] only, because
        // platforms[2] goes on with a mover.
        Assert.Contains(replace, Good);
        var error = Assert.Throws<LevelFileError>(() => LevelFileReader.Read("WK_level_07.json", Good.Replace(replace, with)));
        // Only the start is compared, because a message may go on with a list of the allowed
        // names, as the loop case shows with (None, Restart, PingPong).
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void TooFewPlatforms_AreRefused()
    {
        // Cuts out the last platform together with the comma before it, so the rest is still valid
        // JSON and the count is the only thing wrong. The indentation has to match the text in
        // Good exactly, or nothing is removed.
        var two = Good.Replace("""
            ,
                { "type": "plain", "position": [0, -0.25, 4], "size": [2, 0.5, 1],
                  "move": { "kind": "MoveOnLine", "deltaB": [0, 0, 1], "speed": 1.5, "ease": "Linear" } }
            """, "");
        var error = Assert.Throws<LevelFileError>(() => LevelFileReader.Read("a.json", two));
        Assert.Equal("a.json: level: 'platforms' a level needs at least 3 platforms, this one has 2", error.Message);
    }

    /// <summary>
    /// Three ways to fail before any field is looked at: no text at all, JSON that stops halfway,
    /// and valid JSON whose root is a list instead of an object. Each must end in a LevelFileError
    /// that starts with the file name, not in the parser's own exception.
    /// </summary>
    [Theory]
    [InlineData(null, "a.json: the file could not be read")]
    [InlineData("{ \"spawn\": [0, 0, ", "a.json: not valid JSON (line 1, ")]
    [InlineData("[]", "a.json: level: the level must be an object")]
    public void UnreadableFile_IsRefused(string? text, string message)
    {
        var error = Assert.Throws<LevelFileError>(() => LevelFileReader.Read("a.json", text));
        Assert.StartsWith(message, error.Message);
    }

    /// <summary>
    /// Columns count characters from 1. In the first case two spaces, "spawn", a colon, a space and
    /// [0, 0 fill columns 1 to 16, and after a space the unexpected 0 stands in column 18. In the
    /// third, ü is one character but two bytes in UTF-8, so a count of bytes would give 24 where an
    /// editor shows 23.
    /// </summary>
    [Theory]
    [InlineData("  \"spawn\": [0, 0 0]\n", "line 7, column 18")]
    [InlineData("  \"ambientCount\": 1,, \n", "line 7, column 21")]
    [InlineData("  \"ambientCount\": \"ü\" \"spawn\": 1\n", "line 7, column 23")]
    public void BadJson_IsPlacedAsAnEditorCounts_WithoutTheParsersOwnCount(string seventh, string place)
    {
        var text = "{\n\n\n\n\n  \"finish\": 1,\n" + seventh + "}\n";
        var error = Assert.Throws<LevelFileError>(() => LevelFileReader.Read("a.json", text));
        Assert.StartsWith($"a.json: not valid JSON ({place}): ", error.Message);
        // System.Text.Json adds its own LineNumber and BytePositionInLine to its messages, both
        // counted from 0. Left in, they would contradict the place given in front.
        Assert.DoesNotContain("LineNumber", error.Message);
        Assert.DoesNotContain("BytePosition", error.Message);
    }

    /// <summary>
    /// The base for hazards and grids. The hammer is set to trigger and has no period, the geyser
    /// gives every field of its own, and the grid has no localScale, so both given and default
    /// values can be read from one file. The grid's spacing has two numbers where positions and
    /// sizes have three. As with Good, the tests quote fragments of this text exactly.
    /// </summary>
    private const string WithHazards = """
        {
          "ambientCount": 0,
          "spawn": [0, 0, 0],
          "platforms": [
            { "type": "plain", "position": [0, -0.25, 0], "size": [2, 0.5, 2] },
            { "type": "crumbling", "position": [0, -0.25, 2.5], "size": [2, 0.5, 1] },
            { "type": "plain", "position": [0, -0.25, 4], "size": [2, 0.5, 1] }
          ],
          "finish": { "position": [0, 0, 4] },
          "hazards": [
            { "type": "hammer", "mode": "trigger", "position": [0, 1, 2.5], "length": 2.5, "amplitude": 70 },
            { "type": "geyser", "position": [0, -0.3, 3.3], "period": 4, "phase": 1, "height": 3 }
          ],
          "grids": [
            { "position": [3, 0, 2], "spacing": [1, 0.5], "constraint": "FixedRowCount", "constraintCount": 0,
              "adjustLocalScale": false, "items": [ { "shape": "box", "color": "#FF0000" }, { "shape": "sphere" } ] }
          ]
        }
        """;

    [Fact]
    public void HazardAndGridFields_AreRead_WithTheirDefaults()
    {
        var level = LevelFileReader.Read("WK_level_08.json", WithHazards);
        var hammer = level.Hazards[0];
        // The file gives this hammer no period, so the 2 is the default; mode, length and
        // amplitude come from the file.
        Assert.Equal((HammerMode.Trigger, 2.5f, 70f, 2f), (hammer.Mode, hammer.Length, hammer.Amplitude, hammer.Period));
        var geyser = level.Hazards[1];
        Assert.Equal((4f, 1f, 3f), (geyser.Period, geyser.Phase, geyser.Height));
        var grid = Assert.Single(level.Grids);
        // A constraintCount of 0 is passed on as it stands, not refused or raised to 1.
        Assert.Equal((Constraint.FixedRowCount, 0, false), (grid.Constraint, grid.ConstraintCount, grid.AdjustLocalScale));
        Assert.Equal(new Vector2(1, 0.5f), grid.Spacing);
        // The file has no localScale, and a missing one reads as 1 on each axis.
        Assert.Equal(Vector3.One, grid.LocalScale);
        Assert.Equal(["box", "sphere"], grid.Items.Select(i => i.Shape));
        // Taking the fields out shows their defaults: length 3 and amplitude 60 for a hammer. The
        // comma in front goes with them, so the JSON stays valid.
        var plain = LevelFileReader.Read("a.json", WithHazards.Replace(", \"length\": 2.5, \"amplitude\": 70", ""));
        Assert.Equal((3f, 60f), (plain.Hazards[0].Length, plain.Hazards[0].Amplitude));
        // Without its height the geyser gets 2.5, not the 3 written in the file.
        Assert.Equal(2.5f, LevelFileReader.Read("a.json", WithHazards.Replace(", \"height\": 3", "")).Hazards[1].Height);
    }

    /// <summary>
    /// Fields belong to a hazard type: a mode on a geyser or a height on a hammer is refused, even
    /// though the name is known elsewhere. A phase of -1 is told it must be at least 0, whereas one
    /// far too large gets the whole range, 0 to 3600. Grid items may not carry a position, because
    /// the grid places them, and an error in one names both levels, as in grids[0].items[1]. The
    /// quoted "1" is refused as a constraint, as numerals are for an ease.
    /// </summary>
    [Theory]
    [InlineData("\"period\": 4, \"phase\": 1,", "\"mode\": \"swing\",", "WK_level_08.json: hazards[1]: 'mode' is not a field of a geyser")]
    [InlineData("\"length\": 2.5,", "\"height\": 2,", "WK_level_08.json: hazards[0]: 'height' is not a field of a hammer")]
    [InlineData("\"amplitude\": 70", "\"amplitude\": 120", "WK_level_08.json: hazards[0]: 'amplitude' must be from 5 to 85")]
    [InlineData("\"length\": 2.5", "\"length\": 0.2", "WK_level_08.json: hazards[0]: 'length' must be from 0.5 to 10")]
    [InlineData("\"height\": 3", "\"height\": \"tall\"", "WK_level_08.json: hazards[1]: 'height' must be a number")]
    [InlineData("\"phase\": 1", "\"phase\": -1", "WK_level_08.json: hazards[1]: 'phase' must be at least 0")]
    [InlineData("\"FixedRowCount\"", "\"FixedDiagonal\"", "WK_level_08.json: grids[0]: 'constraint' 'FixedDiagonal' is not a constraint")]
    [InlineData("\"FixedRowCount\"", "\"1\"", "WK_level_08.json: grids[0]: 'constraint' '1' is not a constraint (FixedColumnCount, FixedRowCount)")]
    [InlineData("\"spacing\": [1, 0.5]", "\"spacing\": [1, 0.5, 2]", "WK_level_08.json: grids[0]: 'spacing' must be a list of two numbers")]
    [InlineData("\"constraintCount\": 0", "\"constraintCount\": 1.5", "WK_level_08.json: grids[0]: 'constraintCount' must be a whole number")]
    [InlineData("\"constraintCount\": 0", "\"constraintCount\": 2000000000", "WK_level_08.json: grids[0]: 'constraintCount' must be from -10000 to 10000")]
    [InlineData("\"spacing\": [1, 0.5]", "\"spacing\": [1, 1e308]", "WK_level_08.json: grids[0]: 'spacing' every number must be from -1000 to 1000")]
    [InlineData("\"length\": 2.5", "\"length\": 1e308", "WK_level_08.json: hazards[0]: 'length' must be from 0.5 to 10")]
    [InlineData("\"spacing\": [1, 0.5]", "\"spacing\": [1, 3e38]", "WK_level_08.json: grids[0]: 'spacing' every number must be from -1000 to 1000")]
    [InlineData("\"adjustLocalScale\": false", "\"adjustLocalScale\": false, \"localScale\": [1, 1, 1e30]", "WK_level_08.json: grids[0]: 'localScale' every number must be from -1000 to 1000")]
    [InlineData("\"height\": 3", "\"height\": 3, \"height\": 4", "WK_level_08.json: hazards[1]: 'height' is given twice")]
    [InlineData("{ \"shape\": \"sphere\" }", "{ \"shape\": \"sphere\", \"shape\": \"box\" }", "WK_level_08.json: grids[0].items[1]: 'shape' is given twice")]
    [InlineData("\"adjustLocalScale\": false", "\"adjustLocalScale\": \"no\"", "WK_level_08.json: grids[0]: 'adjustLocalScale' must be true or false")]
    [InlineData("{ \"shape\": \"sphere\" }", "{ \"shape\": \"sphere\", \"position\": [0, 0, 0] }", "WK_level_08.json: grids[0].items[1]: 'position' is set by the grid")]
    [InlineData("{ \"shape\": \"sphere\" }", "{ \"shape\": \"cone\" }", "WK_level_08.json: grids[0].items[1]: 'shape' 'cone' is not a shape")]
    [InlineData(", \"items\": [ { \"shape\": \"box\", \"color\": \"#FF0000\" }, { \"shape\": \"sphere\" } ]", "", "WK_level_08.json: grids[0]: 'items' is missing")]
    public void BrokenHazardOrGrid_IsRefused_NamingFileEntryAndField(string replace, string with, string message)
    {
        // Guards against a fragment that no longer occurs in WithHazards, which would leave the
        // file sound and the case without its error.
        Assert.Contains(replace, WithHazards);
        var error = Assert.Throws<LevelFileError>(() => LevelFileReader.Read("WK_level_08.json", WithHazards.Replace(replace, with)));
        // The file name passed to Read is the one the message must open with; no such file has to
        // exist, since the text is handed over directly.
        Assert.StartsWith(message, error.Message);
    }
}
