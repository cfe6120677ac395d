/*
 * Feeds a parsed script into the runtime's input queues as game time reaches each action. Attach
 * puts the component on an object of its own and hands it the script; from then on OnFrame does
 * the work. Each frame first lets go of what the one before pressed for a click, key or pad
 * action, then runs every action now due, then quits if asked to and nothing is left. The position
 * in the script only moves forward, so each action runs once.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Logging;

namespace Wobble.Game.Tools;

/// <summary>Plays an <see cref="InputScript"/> at its game-time moments; survives scene loads, and drives the level editor too.</summary>
[RunsWhileEditing]
public sealed class ScriptedInput : Component
{
    /// <summary>
    /// Empty until Attach sets the real script, so a component added without it counts as finished
    /// at once.
    /// </summary>
    private InputScript _script = new([]);
    private int _next;
    /// <summary>
    /// Name of the object whose press still awaits its release, or null; a name rather than a
    /// point, so the release can look up where the object is by then.
    /// </summary>
    private string? _clickToRelease;
    private readonly List<Key> _keysToRelease = new();
    private readonly List<PadButton> _padToRelease = new();

    public static ScriptedInput Attach(Runtime runtime, InputScript script)
    {
        var host = runtime.CreateObject("ScriptedInput");
        host.KeepAcrossSceneLoads();
        var input = host.AddComponent<ScriptedInput>();
        input._script = script;
        return input;
    }

    /// <summary>
    /// Reaching the end of the script is not enough: after a last "key:Enter@1" this stays false
    /// until the next frame has queued the key's release.
    /// </summary>
    public bool Finished => _next >= _script.Actions.Count && _clickToRelease is null && _keysToRelease.Count == 0 && _padToRelease.Count == 0;

    /// <summary>Quit once the last action has run; its capture is still taken, at the end of that frame.</summary>
    public bool QuitWhenDone { get; set; }

    protected override void OnFrame()
    {
        // Releases come before new actions, so a press and its release fall on different frames,
        // and a key due again now goes up before it goes down.
        if (_clickToRelease is not null)
        {
            PointerDriver.ReleaseAt(Runtime, _clickToRelease);
            _clickToRelease = null;
        }
        var input = Runtime.Input;
        foreach (var key in _keysToRelease)
        {
            input.QueueKey(key, false);
        }
        _keysToRelease.Clear();
        foreach (var button in _padToRelease)
        {
            input.QueuePad(button, false);
        }
        _padToRelease.Clear();
        // Unscaled, so that a script goes on while an ad holds the game at time scale 0.
        var time = Runtime.Time.UnscaledTime;
        // Relies on Parse having sorted the actions by time: the loop stops at the first one still
        // ahead. A long frame runs several in order, and the small tolerance keeps rounding from
        // delaying one by a frame.
        while (_next < _script.Actions.Count && _script.Actions[_next].Time <= time + 1e-6)
        {
            var action = _script.Actions[_next++];
            switch (action.Kind)
            {
                case InputScript.Kind.Press:
                    PointerDriver.Press(Runtime);
                    break;
                case InputScript.Kind.Release:
                    PointerDriver.Release(Runtime);
                    break;
                case InputScript.Kind.Click:
                    if (PointerDriver.PressOn(Runtime, action.Argument))
                    {
                        _clickToRelease = action.Argument;
                    }
                    else
                    {
                        Log.Warning($"Input: nothing named '{action.Argument}' to click at {action.Time:0.##} s");
                    }
                    break;
                case InputScript.Kind.Capture:
                    Runtime.Captures.Request(action.Argument);
                    break;
                case InputScript.Kind.Key:
                case InputScript.Kind.KeyDown:
                case InputScript.Kind.KeyUp:
                    // Parse refuses names that KeyNamed does not know, so a parsed script has a
                    // value here; a script built by hand with a bad name would throw.
                    var key = InputScript.KeyNamed(action.Argument)!.Value;
                    input.QueueKey(key, action.Kind != InputScript.Kind.KeyUp);
                    if (action.Kind == InputScript.Kind.Key)
                    {
                        _keysToRelease.Add(key);
                    }
                    break;
                case InputScript.Kind.Pad:
                case InputScript.Kind.PadDown:
                case InputScript.Kind.PadUp:
                    var button = InputScript.PadNamed(action.Argument)!.Value;
                    input.QueuePad(button, action.Kind != InputScript.Kind.PadUp);
                    if (action.Kind == InputScript.Kind.Pad)
                    {
                        _padToRelease.Add(button);
                    }
                    break;
                case InputScript.Kind.Move:
                    input.MovePointer(action.Point);
                    break;
                case InputScript.Kind.Down:
                case InputScript.Kind.Up:
                    input.QueuePointer(action.Point, action.Kind == InputScript.Kind.Down);
                    break;
                case InputScript.Kind.Drop:
                    input.QueueFileDrop(Path.GetFullPath(action.Argument));
                    break;
                case InputScript.Kind.Paste:
                    input.QueuePaste(input.ClipboardText ?? string.Empty);
                    break;
                case InputScript.Kind.Unfocus:
                case InputScript.Kind.Focus:
                    input.WindowFocused = action.Kind == InputScript.Kind.Focus;
                    break;
            }
        }
        if (QuitWhenDone && Finished)
        {
            Runtime.Quit();
        }
    }
}
