/*
 * Drives the level editor as a player would and checks what it makes of the level, the screen and
 * the file. Each test opens its own EditorSession, whose Click, Drag and Key queue input and then
 * step the runtime, because input takes effect only when a frame runs. Results are read from the
 * document, the status line, the frame's draw lists and the saved file. An edit puts a new level
 * in the document, so a level or entry kept in a variable stays a snapshot to compare with later.
 */
using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Tests.Levels.Editor;

/// <summary>The level editor driven by pointer and keys on a headless runtime.</summary>
public sealed class LevelEditorTests
{
    /// <summary>
    /// The third of the starter level's three platforms. It keeps pointing at index 2, so once a
    /// test places a fourth it is no longer the last in the list.
    /// </summary>
    private static readonly EntryRef Last = new(EntryKind.Platform, 2);

    [Fact]
    public void Place_Move_Resize_Delete_UndoRedo_AndSave_ReadBackToTheSameEntries()
    {
        using var s = new EditorSession();
        s.Click("editor.platform");
        // A new platform goes to the end of the list: the starter holds indexes 0 to 2, so this
        // one is 3.
        var placed = new EntryRef(EntryKind.Platform, 3);
        Assert.Equal(4, s.Level.Platforms.Count);
        Assert.Equal(placed, s.Editor.Selected);
        var before = s.Level.Platforms[3];
        // The position is the box's centre, so half the height is added to get the top face. A
        // platform 0.5 high centred at y -0.25 has its top at 0, level with a spawn at 0.
        Assert.Equal(s.Level.Spawn.Y, before.Position.Y + before.Size.Y / 2, 3);

        // Dragged up the window: further along the course, on the grid, still on the feet's track.
        var at = s.Editor.ScreenPointOf(placed)!.Value;
        // Window y grows downward, so taking 40 pixels away moves the pointer up.
        s.Drag(at, at - new Vector2(0, 40));
        var moved = s.Level.Platforms[3];
        Assert.True(moved.Position.Z > before.Position.Z + 0.3f, $"moved from z {before.Position.Z} to {moved.Position.Z}");
        // The grid is 0.1 wide: a z of 9.4 equals its own rounding, while 9.37 would round to 9.4
        // and fail.
        Assert.Equal(MathF.Round(moved.Position.Z * 10) / 10, moved.Position.Z, 4);
        Assert.Equal(before.Position.Y, moved.Position.Y);
        Assert.Equal(before.Size, moved.Size);
        Assert.Equal("Move platforms[3]", s.Document.UndoLabel);

        // The far-end handle lengthens it; the near end stays put.
        var handle = s.Editor.HandlePoint(2)!.Value;
        s.Drag(handle, handle - new Vector2(0, 30));
        var resized = s.Level.Platforms[3];
        Assert.True(resized.Size.Z > moved.Size.Z + 0.2f, $"length {moved.Size.Z} became {resized.Size.Z}");
        // The near edge is the centre less half the length, so lengthening must shift the centre
        // by half the growth. From length 2 at z 9 to length 2.4, the centre goes to 9.2 and the
        // edge stays at 8.
        Assert.Equal(moved.Position.Z - moved.Size.Z / 2, resized.Position.Z - resized.Size.Z / 2, 3);
        Assert.Equal(moved.Size.X, resized.Size.X);

        // Both ways to redo are tried, Ctrl+Shift+Z and then Ctrl+Y, with an undo before each so
        // that there is something to redo.
        s.Key(Key.Z, control: true);
        Assert.Equal(moved, s.Level.Platforms[3]);
        s.Key(Key.Z, control: true, shift: true);
        Assert.Equal(resized, s.Level.Platforms[3]);
        s.Key(Key.Z, control: true);
        s.Key(Key.Y, control: true);
        Assert.Equal(resized, s.Level.Platforms[3]);

        s.Key(Key.Delete);
        Assert.Equal(3, s.Level.Platforms.Count);
        Assert.Null(s.Editor.Selected);
        s.Key(Key.Z, control: true);
        // Undoing a delete must restore the entry at its old index with its last size, not merely
        // bring the count back to four.
        Assert.Equal(resized, s.Level.Platforms[3]);

        Assert.True(s.Document.Dirty);
        s.Key(Key.S, control: true);
        Assert.False(s.Document.Dirty);
        var read = LevelFileReader.ReadFile("mine.json", s.FilePath);
        Assert.Equal(s.Level.Platforms, read.Platforms);
        Assert.Equal(s.Level.Spawn, read.Spawn);
        Assert.Equal(s.Level.Finish, read.Finish);
        Assert.Equal(s.Level.Checkpoints, read.Checkpoints);
        Assert.Equal(s.Level.Hazards, read.Hazards);
        // The note at the top of the starter file has to outlive a save, though it is no part of
        // the entries compared above.
        Assert.Contains("// A new level", File.ReadAllText(s.FilePath));
        // The save goes through a temporary file whose name starts with a dot. One left in the
        // folder would mean the write did not finish cleanly.
        Assert.DoesNotContain(Directory.GetFiles(s.Folder), f => Path.GetFileName(f).StartsWith('.'));
    }

    [Fact]
    public void AClickOnAnEntryOffTheGrid_SelectsIt_AndChangesNothing()
    {
        // Placed by hand at z 3.65, between two grid lines.
        using var s = new EditorSession("""
            {
              "ambientCount": 0,
              "spawn": [0, 0, 0],
              "platforms": [
                {"type": "plain", "position": [0, -0.25, 0.5], "size": [2.6, 0.5, 3.0]},
                {"type": "plain", "position": [0, -0.25, 3.65], "size": [2.6, 0.5, 3.0]},
                {"type": "plain", "position": [0, -0.25, 6.7], "size": [2.6, 0.5, 2.8]}
              ],
              "finish": {"position": [0, 0, 7.5]}
            }
            """);
        var entry = new EntryRef(EntryKind.Platform, 1);
        var before = s.Level;
        var at = s.Editor.ScreenPointOf(entry)!.Value;
        // Held a few frames, the pointer still.
        s.Drag(at, at, steps: 4);
        Assert.Equal(entry, s.Editor.Selected);
        // The same instance, not just equal values: a still pointer must not even produce a new
        // level. Snapping on press alone would have shifted z 3.65 to a grid line and left an undo
        // step.
        Assert.Same(before, s.Level);
        Assert.False(s.Document.Dirty);
        Assert.False(s.Document.CanUndo);
        // A real drag still moves it, onto the grid.
        s.Drag(at, at - new Vector2(0, 40));
        var z = s.Level.Platforms[1].Position.Z;
        // Snapping 3.65 by itself could reach 3.7 at most, so a z beyond that proves the drag
        // moved the platform.
        Assert.True(z > 3.7f, $"dragged to z {z}");
        Assert.Equal(MathF.Round(z * 10) / 10, z, 4);
    }

    [Fact]
    public void ThePanel_EditsTheSelectedEntrysFields()
    {
        // The expected figures are a placed entry's starting values plus the step of each press,
        // so changing a default or a step in the editor changes this table. Values reached by
        // arithmetic are compared within 1e-4.
        using var s = new EditorSession();
        // What to place, the panel's presses, and what they must have made of it.
        var cases = new (EntryKind Kind, string[] Presses, Func<object, bool> Check, string What)[]
        {
            (EntryKind.Platform, ["editor.field.type.more"], e => ((PlatformData)e).Kind == PlatformKind.Lava, "type"),
            (EntryKind.Platform, ["editor.field.moves.value", "editor.field.speed.more", "editor.field.to.more"],
                e => ((PlatformData)e).Move is { Speed: 2.1f, Kind: MoverKind.MoveOnLine } m && MathF.Abs(m.DeltaB.Z - 1.1f) < 1e-4f, "mover, speed and travel"),
            (EntryKind.Platform, ["editor.field.width.less"], e => MathF.Abs(((PlatformData)e).Size.X - 2.5f) < 1e-4f, "width"),
            (EntryKind.Hazard, ["editor.field.period.more", "editor.field.phase.more"], e => e is HazardData { Period: 3.5f, Phase: 0.1f }, "period and phase"),
            (EntryKind.Hazard, ["editor.field.amplitude.less", "editor.field.mode.more"], e => e is HazardData { Amplitude: 50f, Mode: HammerMode.Trigger }, "amplitude and mode"),
            (EntryKind.Hazard, ["editor.field.kind.more", "editor.field.height.more"], e => e is HazardData { Type: HazardType.Geyser, Height: 2.6f }, "kind and height"),
            (EntryKind.Decoration, ["colour3", "editor.field.shape.more", "editor.field.rotate.value"],
                e => e is DecorationData { Shape: "sphere", Rotate: true } d && d.Color == LevelEditor.Palette[3], "colour, shape and spin"),
        };
        foreach (var (kind, presses, check, what) in cases)
        {
            // Placing also selects the new entry, which is what makes the presses that follow act
            // on it.
            var entry = s.Editor.PlaceAhead(kind)!.Value;
            foreach (var press in presses)
            {
                s.Click(press);
            }
            // The entry is looked up again after the presses, since each edit replaces it in the
            // document.
            Assert.True(check(s.Document.EntryOf(entry)), $"{kind} {what}: {s.Document.EntryOf(entry)}");
        }
        // With nothing selected the panel edits the level's theme, wrapping round after the last.
        s.Key(Key.Escape);
        s.Click("editor.field.theme.more");
        Assert.Equal(1, s.Level.AmbientCount);
        // The first press down goes from 1 to 0 and the second wraps to the last theme.
        s.Click("editor.field.theme.less", times: 2);
        Assert.Equal(LevelFileReader.THEMES - 1, s.Level.AmbientCount);

        // Every press was one step of the history.
        var steps = cases.Sum(c => c.Presses.Length + 1) + 3;
        var undone = 0;
        while (s.Document.Undo())
        {
            undone++;
        }
        Assert.Equal(steps, undone);
    }

    [Fact]
    public void ABrokenRule_IsShownOnTheEntryItNames_AndGoesWithTheEdit()
    {
        using var s = new EditorSession();
        Assert.Empty(s.Document.Problems);
        s.Editor.Select(Last);
        // Five presses take the platform below what a rule allows. The test does not say which
        // rule, only that every problem found names this entry.
        s.Click("editor.field.length.less", times: 5);
        var problems = s.Document.ProblemsOf(Last);
        Assert.NotEmpty(problems);
        Assert.All(problems, p => Assert.Contains(Last, p.Entries));
        // The entry's box is drawn in the colour of a broken rule, and its message is in the panel and in the view.
        var box = s.Game.Runtime.Draw.WireBoxes.Where(b => b.Color == LevelEditor.BrokenColor).ToList();
        Assert.Contains(box, b => Vector3.Distance(b.Center, s.Level.Platforms[2].Position) < 1e-3f);
        var texts = string.Join(" ", s.Game.Runtime.Draw.UiCommands.Where(c => c.Text is not null).Select(c => c.Text));
        // Only the message's second word is looked for, so the check holds even when the text is
        // drawn in several pieces.
        Assert.Contains(problems[0].Message.Split(' ')[1], texts);

        // Five presses, five steps back.
        for (var i = 0; i < 5; i++)
        {
            s.Key(Key.Z, control: true);
        }
        // Nothing is left to undo after five steps, which also shows that selecting an entry is
        // not recorded in the history.
        Assert.False(s.Document.CanUndo);
        Assert.Empty(s.Document.Problems);
        Assert.DoesNotContain(s.Game.Runtime.Draw.WireBoxes, b => b.Color == LevelEditor.BrokenColor);
    }

    [Fact]
    public void P_PlaysTheLevelInTheGame_FromTheSelectedCheckpoint_AndEscComesBackWhereTheEditorWas()
    {
        using var s = new EditorSession();
        var rt = s.Game.Runtime;
        // The 3 key places a checkpoint and leaves it selected, and that selection decides where
        // play starts.
        s.Key(Key.D3);
        var checkpoint = s.Editor.Selected!.Value;
        Assert.Equal(EntryKind.Checkpoint, checkpoint.Kind);
        // Start point, camera and document are kept now, because playing switches to another scene
        // and coming back must restore the editor as it was.
        var at = s.Level.Checkpoints[0];
        var camera = s.Editor.Camera.Node.Position;
        var document = s.Document;

        s.Key(Key.P);
        rt.Step(30);
        Assert.Equal(LevelEditor.PLAY_PREFIX + "mine.json", rt.Scenes.ActiveScene);
        Assert.True(rt.IsPlaying);
        Assert.NotNull(LevelController.Instance);
        Assert.Equal(at, rt.FindFirst<LevelSettings>()!.playerSpawn!.Position);
        // Without a RunKeeper nothing records the attempt. The missing runs folder is checked
        // further down for the same reason.
        Assert.Null(Wobble.Game.Core.Runs.RunKeeper.Instance);

        s.Key(Key.Escape);
        rt.Step(3);
        Assert.Equal(LevelEditor.SCENE_PREFIX + "mine.json", rt.Scenes.ActiveScene);
        Assert.False(rt.IsPlaying);
        Assert.Null(LevelController.Instance);
        // The same document object has to come back, or the unsaved edits and the undo history
        // would be lost by trying the level.
        Assert.Same(document, s.Editor.Document);
        Assert.Equal(checkpoint, s.Editor.Selected);
        Assert.Equal(camera, s.Editor.Camera.Node.Position);
        Assert.True(s.Document.CanUndo);
        Assert.False(Directory.Exists(Path.Combine(s.Game.App.DataDirectory, "runs")), "a try-out keeps no run");

        // With nothing selected it plays from the spawn.
        s.Key(Key.Escape);
        s.Key(Key.P);
        rt.Step(30);
        Assert.Equal(s.Level.Spawn, rt.FindFirst<LevelSettings>()!.playerSpawn!.Position);

        // A level its own file would refuse is not played: two platforms are too few.
        s.Key(Key.Escape);
        rt.Step(3);
        // Delete, undo and delete again remove one platform in all, taking the level from three to
        // two. The entry is selected again before the second delete because that key acts on the
        // selection.
        s.Editor.Select(Last);
        s.Key(Key.Delete);
        s.Key(Key.Z, control: true);
        s.Editor.Select(Last);
        s.Key(Key.Delete);
        Assert.Equal(2, s.Level.Platforms.Count);
        s.Key(Key.P);
        rt.Step(3);
        // The refusal shows as no scene change and a status text giving the rule, so the player
        // stays in the editor with the level untouched.
        Assert.Equal(LevelEditor.SCENE_PREFIX + "mine.json", rt.Scenes.ActiveScene);
        Assert.False(s.Editor.Playing);
        Assert.Contains("at least 3 platforms", s.Editor.Status);
    }

    [Fact]
    public void AFileChangedOutside_IsShownAtOnceWithoutUnsavedEdits_AndAskedAboutWithThem()
    {
        using var s = new EditorSession();
        var theirs = Wobble.Game.Core.Levels.Own.UserLevels.STARTER.Replace("[0, 0, 7.8]", "[0, 0, 7.5]", StringComparison.Ordinal);
        // WriteOutside also steps past the editor's watch interval, so the change has been noticed
        // by the time it returns.
        s.WriteOutside(theirs);
        Assert.Equal(7.5f, s.Level.Finish.Z);
        Assert.False(s.Editor.ConflictAsked);
        Assert.False(s.Document.Dirty);

        s.Editor.Select(Last);
        // An unsaved edit is what turns the next outside change into a question. Until it is
        // answered the level in memory stays the same instance.
        s.Click("editor.field.width.less");
        var mine = s.Level;
        s.WriteOutside(theirs.Replace("[0, 0, 7.5]", "[0, 0, 7.6]", StringComparison.Ordinal));
        Assert.True(s.Editor.ConflictAsked);
        Assert.Same(mine, s.Level);
        s.Click("editor.loadtheirs");
        Assert.Equal(7.6f, s.Level.Finish.Z);
        // The width is the file's 2.6 again: loading theirs replaces the whole level and does not
        // merge the edit into it.
        Assert.Equal(2.6f, s.Level.Platforms[2].Size.X);
        // Loading theirs is itself a step of the history, so a wrong choice can be undone.
        s.Key(Key.Z, control: true);
        Assert.Equal(mine, s.Level);

        // Keep mine: the save writes over their file, and says it did.
        s.WriteOutside(theirs);
        Assert.True(s.Editor.ConflictAsked);
        // While the question is open a save writes nothing. Only after Keep mine does the same
        // shortcut overwrite the file.
        s.Key(Key.S, control: true);
        Assert.Equal(theirs, File.ReadAllText(s.FilePath));
        s.Click("editor.keepmine");
        s.Key(Key.S, control: true);
        Assert.Equal(mine.Platforms, LevelFileReader.ReadFile("mine.json", s.FilePath).Platforms);
        Assert.False(s.Editor.ConflictAsked);
    }

    [Fact]
    public void AnUnwritableFolder_IsToldAndLosesNothing_AndLeavingWithUnsavedEditsAsksTwice()
    {
        using var s = new EditorSession();
        s.Editor.Select(Last);
        s.Click("editor.field.width.less");
        var mine = s.Level;
        // The atomic write's temporary name taken by a folder: the write fails as in a folder that cannot be written.
        var blocker = Path.Combine(s.Folder, $".mine.json.{Environment.ProcessId}.tmp");
        Directory.CreateDirectory(blocker);
        var before = File.ReadAllText(s.FilePath);
        var result = s.Editor.Save();
        // The failure comes back as an outcome, not an exception. The edits stay unsaved in memory
        // and the file keeps its old text.
        Assert.Equal(SaveOutcome.Failed, result!.Outcome);
        Assert.Contains("mine.json", s.Editor.Status);
        Assert.True(s.Editor.StatusIsProblem);
        Assert.True(s.Document.Dirty);
        Assert.Same(mine, s.Level);
        Assert.Equal(before, File.ReadAllText(s.FilePath));

        Directory.Delete(blocker);
        s.Click("editor.save");
        // The status is passed as the failure message, so a save that still fails says why.
        Assert.False(s.Document.Dirty, s.Editor.Status);
        Assert.Equal(mine.Platforms, LevelFileReader.ReadFile("mine.json", s.FilePath).Platforms);

        s.Click("editor.field.width.less");
        // Three presses, three effects: the first clears the selection, the second warns of the
        // unsaved edit, and the third quits.
        s.Key(Key.Escape);
        s.Key(Key.Escape);
        Assert.False(s.Game.Runtime.QuitRequested);
        Assert.NotNull(s.Game.Runtime.FindFirst<LevelEditor>());
        s.Key(Key.Escape);
        Assert.True(s.Game.Runtime.QuitRequested, "leaving the editor of its own run quits");
    }

    /// <summary>A bot check that answers what it is told to, once it is let go.</summary>
    private sealed class HeldBotCheck(BotCheckAnswer answer) : ILevelBotCheck
    {
        /// <summary>
        /// Completed by the test. Until then CheckAsync stays pending, which keeps the editor in
        /// its running state for as long as the test needs.
        /// </summary>
        public readonly TaskCompletionSource Go = new();

        public LevelData? Asked { get; private set; }

        public async Task<BotCheckAnswer> CheckAsync(LevelData level, CancellationToken token)
        {
            // Recorded before the wait, so the test can read which level was handed over while the
            // check is still held. It is null until the check is asked.
            Asked = level;
            // Waiting with the token means a cancelled check ends at once, even if Go is never
            // completed.
            await Go.Task.WaitAsync(token);
            return answer;
        }
    }

    [Fact]
    public void CanTheBotFinishIt_RunsInTheBackground_AndShowsItsAnswerAndWhereTheBotStopped()
    {
        using var s = new EditorSession();
        var stop = new Vector3(0, 0, 3.9f);
        var check = new HeldBotCheck(new BotCheckAnswer(false, 12f, stop, "The bot fell at z 3.9 after 12 s."));
        // Given to the runtime before the button is pressed, so that the press reaches this check
        // and no real bot has to play.
        LevelBotChecks.Provide(s.Game.Runtime, check);
        s.Editor.Select(Last);
        s.Click("editor.field.width.less");
        s.Key(Key.Escape);
        s.Click("editor.botcheck");
        Assert.True(s.Editor.BotRunning);
        Assert.Same(s.Level, check.Asked);
        // The editor goes on while the bot plays.
        s.Click("editor.platform");
        Assert.Equal(4, s.Level.Platforms.Count);

        check.Go.SetResult();
        // The answer may arrive on another thread at no fixed frame, so frames are stepped until
        // the editor has taken it in. The ten seconds turn a lost answer into a failure instead of
        // a hang.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            s.Game.Runtime.Step();
            return !s.Editor.BotRunning;
        }, TimeSpan.FromSeconds(10)));
        // One more frame, so that the draw lists hold the answer and the sphere where the bot
        // stopped.
        s.Game.Runtime.Step();
        Assert.Equal("The bot fell at z 3.9 after 12 s.", s.Editor.BotAnswer);
        Assert.Contains(s.Game.Runtime.Draw.WireSpheres, w => w.Center == stop && w.Color == LevelEditor.BotColor);
        Assert.Contains(s.Game.Runtime.Draw.UiCommands, c => c.Text == "The bot fell at z 3.9 after 12 s.");

        // The next edit makes the answer old: it goes.
        s.Key(Key.Delete);
        // The platform placed during the check is still selected, so Delete is a real edit, and
        // both the text and the sphere must go.
        Assert.Null(s.Editor.BotAnswer);
        Assert.DoesNotContain(s.Game.Runtime.Draw.WireSpheres, w => w.Color == LevelEditor.BotColor);
    }

    /// <summary>
    /// The flag says whether the panel stands beside the level, as it does in the two wide windows
    /// but not in the two tall ones.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(480, 640, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    public void ThePanel_FitsTheWindow_WithNoTwoPressablesOverlapping(int width, int height, bool side)
    {
        using var s = new EditorSession();
        s.Game.Runtime.Input.WindowSize = new Vector2(width, height);
        var entry = s.Editor.PlaceAhead(EntryKind.Platform)!.Value;
        // Turning on the mover adds its fields to the panel, giving the long list checked below.
        s.Click("editor.field.moves.value");
        s.Game.Runtime.Step();
        Assert.Equal(side, s.Editor.Layout().Side);
        var view = s.Editor.ViewArea();
        // Whatever the panel needs, the level keeps half the width and three tenths of the height:
        // 240 by 192 in a 480 by 640 window.
        Assert.True(view.Width >= width * 0.5f && view.Height >= height * 0.3f, $"the level keeps room: {view}");
        var pressable = s.Editor.PressableWidgets();
        // Every field of a moving platform is there to press, inside the window, none over another.
        foreach (var field in new[] { "type", "x", "z", "width", "length", "height", "moves", "mover", "from", "to", "speed", "ease", "loop", "delay" })
        {
            Assert.Contains(pressable, w => w.Name == $"editor.field.{field}.more");
        }
        Assert.Contains(pressable, w => w.Name == "editor.delete");
        foreach (var (name, r) in pressable)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"{name} at {r} is outside {width}x{height}");
            // Two rectangles overlap only if they do so along both axes. The comparisons are
            // strict, so a button ending at x 100 may touch a view starting there.
            Assert.False(view.X < r.Right && r.X < view.Right && view.Y < r.Bottom && r.Y < view.Bottom, $"{name} at {r} covers the level's view {view}");
        }
        for (var i = 0; i < pressable.Count; i++)
        {
            // Starting after i compares each pair once and no widget with itself.
            for (var j = i + 1; j < pressable.Count; j++)
            {
                var (a, b) = (pressable[i].Rect, pressable[j].Rect);
                Assert.False(a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom, $"{pressable[i].Name} {a} overlaps {pressable[j].Name} {b}");
            }
        }
        Assert.Equal(entry, s.Editor.Selected);
    }

    [Fact]
    public void AShippedLevelOutsideARepository_IsEditedAndPlayed_ButNeverWritten()
    {
        using var s = new EditorSession();
        var text = File.ReadAllText(s.FilePath);
        LevelEditor.Open(s.Game.Runtime, s.FilePath, writable: false);
        s.Game.Runtime.Step(3);
        // Opening again puts an editor in the scene with writing turned off, so it is looked up in
        // the runtime instead of relying on the one the session opened first.
        var editor = s.Game.Runtime.FindFirst<LevelEditor>()!;
        Assert.False(editor.Writable);
        editor.Select(Last);
        s.Click("editor.field.width.less");
        // Editing is allowed and marks the document dirty. Only the save is refused, with a status
        // that points to the --edit option, and the file's text stays as it was.
        Assert.True(editor.Document!.Dirty);
        s.Key(Key.S, control: true);
        Assert.True(editor.StatusIsProblem);
        Assert.Contains("--edit N", editor.Status);
        Assert.Equal(text, File.ReadAllText(s.FilePath));
        Assert.True(editor.Document.Dirty, "the edits stay");
    }

    [Fact]
    public void ARefusedFile_ShowsWhy_AndOpensOnceItIsFixedOutside()
    {
        using var s = new EditorSession("{ \"ambientCount\": 0, \"spawn\": [0, 0, 0] }");
        // A refused file leaves no document, so the session's Document and Level cannot be used
        // until the file reads properly.
        Assert.Null(s.Editor.Document);
        Assert.Contains("'platforms' is missing", s.Editor.Refusal);
        var texts = string.Join(" ", s.Game.Runtime.Draw.UiCommands.Where(c => c.Text is not null).Select(c => c.Text));
        Assert.Contains("platforms", texts);

        s.WriteOutside(Wobble.Game.Core.Levels.Own.UserLevels.STARTER);
        s.Game.Runtime.Step(3);
        Assert.NotNull(s.Editor.Document);
        Assert.Null(s.Editor.Refusal);
        Assert.Equal(3, s.Level.Platforms.Count);
        // The level's objects must be built as well as its data: one child for each of the
        // starter's three platforms.
        Assert.Equal(3, s.Game.Runtime.FindObject("Platforms")!.Node.Children.Count);
    }

    [Fact]
    public void TheShortcuts_AreListedOverTheView_LeavingThePanelItsFields_AndAPressPutsThemAway()
    {
        using var s = new EditorSession();
        s.Editor.Select(Last);
        s.Key(Key.F1);
        Assert.True(s.Editor.ShortcutsShown);
        var shown = string.Join(" ", s.Game.Runtime.Draw.UiCommands.Where(c => c.Text is not null).Select(c => c.Text));
        foreach (var line in new[] { "Ctrl+S: save", "Ctrl+Z: undo;", "P: play from the start" })
        {
            Assert.Contains(line, shown);
        }
        Assert.Contains(s.Editor.PressableWidgets(), w => w.Name == "editor.delete");
        // Single also fails if the list were offered twice. Its rectangle must lie within the
        // level's view, so that it covers none of the panel's fields.
        var list = s.Editor.PressableWidgets().Single(w => w.Name == "editor.keys.list").Rect;
        var view = s.Editor.ViewArea();
        Assert.True(list.X >= view.X && list.Y >= view.Y && list.Right <= view.Right && list.Bottom <= view.Bottom, $"{list} in {view}");

        // A press on the list, over the level, puts it away and picks nothing under it.
        s.Click(s.Editor.WidgetPoint("editor.keys.list")!.Value);
        Assert.False(s.Editor.ShortcutsShown);
        // The press landed over the level, where it could have picked another entry or cleared the
        // selection. An unchanged selection shows that the list took it.
        Assert.Equal(Last, s.Editor.Selected);
        // The panel's button brings the list back, so F1 is not the only way to it.
        s.Click("editor.keys");
        Assert.True(s.Editor.ShortcutsShown);
    }
}
