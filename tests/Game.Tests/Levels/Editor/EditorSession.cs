using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Core.Levels.Own;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests.Levels.Editor;

/// <summary>
/// The editor on a headless runtime over a level file of its own, driven as a player's desktop drives
/// it: pointer presses, moves and releases at window pixels, and keys, through the input queue.
/// </summary>
internal sealed class EditorSession : IDisposable
{
    public EditorSession(string? text = null)
    {
        Game = new GameFixture();
        Folder = Path.Combine(Game.Root, "edited");
        Directory.CreateDirectory(Folder);
        FilePath = Path.Combine(Folder, "mine.json");
        File.WriteAllText(FilePath, text ?? UserLevels.STARTER);
        GameScenes.Register(Game.Runtime);
        Editor = LevelEditor.Open(Game.Runtime, FilePath);
        Game.Runtime.Step(3);
        Assert.Equal(LevelEditor.SCENE_PREFIX + "mine.json", Game.Runtime.Scenes.ActiveScene);
    }

    public GameFixture Game { get; }

    public string Folder { get; }

    public string FilePath { get; }

    public LevelEditor Editor { get; }

    public LevelDocument Document => Editor.Document!;

    public LevelData Level => Document.Level;

    private InputState Input => Game.Runtime.Input;

    /// <summary>A press and release at one point, a frame apart.</summary>
    public void Click(Vector2 at)
    {
        Input.QueuePointer(at, true);
        Game.Runtime.Step();
        Input.QueuePointer(at, false);
        Game.Runtime.Step(2);
    }

    public void Click(string widget, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Click(Editor.WidgetPoint(widget) ?? throw new InvalidOperationException($"no widget {widget} on show (on show: {string.Join(", ", Editor.WidgetNames())})"));
        }
    }

    public void Click(EntryRef entry) => Click(Editor.ScreenPointOf(entry) ?? throw new InvalidOperationException($"{entry} is behind the camera"));

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> with the button held, and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Input.QueuePointer(from, true);
        Game.Runtime.Step();
        for (var i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Game.Runtime.Step();
        }
        Input.QueuePointer(to, false);
        Game.Runtime.Step(2);
    }

    /// <summary>A key pressed with the modifiers held, and all of them let go a frame later.</summary>
    public void Key(Key key, bool control = false, bool shift = false)
    {
        if (control)
        {
            Input.QueueKey(Engine.Input.Key.LeftControl, true);
        }
        if (shift)
        {
            Input.QueueKey(Engine.Input.Key.LeftShift, true);
        }
        Input.QueueKey(key, true);
        Game.Runtime.Step();
        Input.QueueKey(key, false);
        Input.QueueKey(Engine.Input.Key.LeftControl, false);
        Input.QueueKey(Engine.Input.Key.LeftShift, false);
        Game.Runtime.Step(2);
    }

    /// <summary>Writes the file as another program would, with a write time the editor's look cannot miss.</summary>
    public void WriteOutside(string text)
    {
        File.WriteAllText(FilePath, text);
        File.SetLastWriteTimeUtc(FilePath, DateTime.UtcNow.AddSeconds(30));
        Game.Runtime.StepSeconds(LevelEditor.WATCH_INTERVAL + 0.2f);
    }

    public void Dispose() => Game.Dispose();
}
