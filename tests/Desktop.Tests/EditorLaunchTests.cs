/*
 * Tests the level editor in two ways. One test runs the built game as a child process and compares
 * the player's files before and after. The other hosts a Runtime in the test process, where Play
 * feeds scripted clicks and keys to a LevelEditor; the saved file is then read back, checked
 * against the level rules and given to a child process for the bot to finish. Both work below one
 * temporary folder, with Data as the player's folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Core.Levels.Own;
using Wobble.Game.Core.Levels.Rules;
using Wobble.Game.Tools;

namespace Wobble.Desktop.Tests;

/// <summary>The level editor's launch: a level made by a script and finished by the bot; an editor run leaves the player's folder alone.</summary>
public sealed class EditorLaunchTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder, and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("wobble-editor-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Data => Path.Combine(_root, "d");

    /// <summary>Plays <paramref name="tokens"/> (each "ACTION" without its time) a tenth of a second apart, from now, until the last one ran.</summary>
    private static void Play(Runtime runtime, params string[] tokens)
    {
        var text = new StringBuilder();
        var at = runtime.Time.UnscaledTime + 0.1;
        foreach (var token in tokens)
        {
            text.Append(token).Append('@').Append(at.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ');
            at += 0.1;
        }
        var (script, error) = InputScript.Parse(text.ToString());
        Assert.True(script is not null, error);
        var input = ScriptedInput.Attach(runtime, script!);
        Assert.True(runtime.StepUntil(() => input.Finished, 60 * 60), "the script ran to its end");
        runtime.Step(3);
        // Each call attaches its own scripted input, so the finished one is removed before the
        // next call adds another.
        runtime.Destroy(input.Owner);
    }

    [Fact]
    public async Task AnEditorRun_PlaysInAScratchFolder_AndLeavesThePlayersFolderAsItWas()
    {
        Directory.CreateDirectory(Data);
        // Values that differ from a fresh start, so that a store rewritten by the editor's run
        // would show up in the exact comparison at the end.
        var store = """{"version":1,"ints":{"current_level":3},"strings":{"localization":"German"}}""";
        File.WriteAllText(Path.Combine(Data, "store.json"), store);
        var level = Path.Combine(_root, "mine.json");
        File.WriteAllText(level, UserLevels.STARTER);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // P starts playing the level at 0.5 s, Escape follows at 3 s, and the run ends at 4 s.
        // Here --edit goes without a number because --level-file names the level.
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "wobble-walk.dll"), "--headless", "--edit", "--level-file", level,
            "--input", "key:P@0.5 key:Escape@3", "--seconds", "4", "--data-dir", Data, "--cache-dir", Path.Combine(_root, "c")])
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the editor did not exit");
        var said = await output + await error;
        Assert.True(process.ExitCode == 0, said);
        Assert.Contains("Editor: playing mine.json", said);
        // The store must still be the folder's one entry: a run record or any other file left by
        // the playing would fail here.
        Assert.Equal(["store.json"], Directory.GetFileSystemEntries(Data).Select(Path.GetFileName));
        Assert.Equal(store, File.ReadAllText(Path.Combine(Data, "store.json")));
        Assert.Equal(UserLevels.STARTER, File.ReadAllText(level));
    }

    /// <summary>
    /// Turns a screen point into a press and a release, which Play then spaces a tenth of a second
    /// apart. Coordinates are rounded to whole numbers, so (412.4, 300.7) gives "down:412,301" and
    /// "up:412,301". A null point fails the test.
    /// </summary>
    private static string[] Click(Vector2? at)
    {
        Assert.NotNull(at);
        var p = string.Create(CultureInfo.InvariantCulture, $"{at.Value.X:0},{at.Value.Y:0}");
        return [$"down:{p}", $"up:{p}"];
    }

    [Fact]
    public async Task ALevelMadeInTheEditor_IsSaved_AndTheBotFinishesItWithAutoplayAndLevelFile()
    {
        // Your levels' New: the starting level, written under a free name, then opened in the editor.
        var made = UserLevels.CreateNew(Data);
        Assert.NotNull(made.Level);
        var path = made.Level!.FilePath;
        var app = new AppInfo
        {
            ProductName = "Wobble Walk",
            Identifier = "com.zellhb.wobblewalk",
            Version = "1.0.0",
            DataDirectory = Data,
            CacheDirectory = Path.Combine(_root, "c"),
            AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
            Seed = 1,
            IsHeadless = true,
        };
        // The braces dispose the runtime before the saved file is read and the second game starts.
        using (var runtime = new Runtime(app))
        {
            runtime.Logger.EchoToStandardError = false;
            GameScenes.Register(runtime);
            var editor = LevelEditor.Open(runtime, path);
            runtime.Step(3);
            var finish = new EntryRef(EntryKind.Finish, 0);

            // The last platform picked, three copies of it made one after another, a decoration put
            // beside the course, and the finish picked.
            Play(runtime, [.. Click(editor.ScreenPointOf(new EntryRef(EntryKind.Platform, 2))),
                "keydown:LeftControl", "key:D", "key:D", "key:D", "keyup:LeftControl", "key:4", ..Click(editor.ScreenPointOf(finish))]);
            // Three platforms at the start, the last at index 2, and three copies make six.
            Assert.Equal(6, editor.Document!.Level.Platforms.Count);
            Assert.Single(editor.Document.Level.Decoration);
            Assert.Equal(finish, editor.Selected);

            // The finish taken along to the last platform in the panel: nine metres with Shift, then nine tenths.
            var more = Click(editor.WidgetPoint("editor.field.z.more"));
            // The button's position was looked up once and serves all eighteen clicks, so it must
            // not move while the value changes.
            var presses = new List<string> { "keydown:LeftShift" };
            presses.AddRange(Enumerable.Repeat(more, 9).SelectMany(c => c));
            presses.Add("keyup:LeftShift");
            // The same nine clicks without Shift are the small steps: 9 x 1 + 9 x 0.1 = 9.9 metres
            // in all.
            presses.AddRange(Enumerable.Repeat(more, 9).SelectMany(c => c));
            presses.AddRange(["keydown:LeftControl", "key:S", "keyup:LeftControl"]);
            Play(runtime, [.. presses]);
            // Ctrl+S must have cleared the unsaved mark; the editor's status is shown if it did
            // not.
            Assert.False(editor.Document.Dirty, editor.Status);
        }

        var saved = LevelFileReader.ReadFile(Path.GetFileName(path), path);
        Assert.Equal(6, saved.Platforms.Count);
        // Compared to three decimals, since adding tenths in floating point need not land exactly
        // on the expected value.
        Assert.Equal(saved.Platforms[^1].Position.Z + 0.5f, saved.Finish.Z, 3);
        Assert.True(LevelRules.Check(saved).Fair, string.Join("; ", LevelRules.Check(saved).Problems));

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The bot gets data and cache folders of its own, so it starts without stored progress. No
        // frame or time limit is passed: finishing the level has to end the run.
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "wobble-walk.dll"), "--headless", "--autoplay", "--level-file", path,
            "--data-dir", Path.Combine(_root, "play"), "--cache-dir", Path.Combine(_root, "pc")])
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(180_000), "the game did not exit");
        var said = await output;
        Assert.True(process.ExitCode == 0, said + await error);
        Assert.Contains($"finished user:{Path.GetFileName(path)} in", said);
    }
}
