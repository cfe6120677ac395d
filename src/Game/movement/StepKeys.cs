using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Game.Core;

namespace Wobble.Game.Movement;

/// <summary>The step key (Space unless the player chose another) and a gamepad's A button press and release like the pointer does.</summary>
public sealed class StepKeys : Component
{
    private PlayerInput? _input;
    private long _liveFrame = -2;
    private bool _pressed;
    private bool _byPad;
    private Key _held = Key.None;

    /// <summary>Keys that keep their own job and cannot step: Escape closes and cancels, F11 turns fullscreen, F9 saves a clip.</summary>
    public static bool CanStep(Key key) => key is not (Key.None or Key.Escape or Key.F11 or Ui.ClipSaver.CLIP_KEY);

    protected override void OnFirstFrame() => _input = GetComponent<PlayerInput>();

    protected override void OnFrame()
    {
        // Only while the element itself is live: no steps under the start or lose screens.
        if (_input is null || !_input.IsActiveAndEnabled)
        {
            return;
        }
        // The press that played or continued (the screens' main key) shows this element in the
        // same frame: it is not also a step. Only a press made while the element was live is.
        var frame = Runtime.Time.FrameCount;
        var wasLive = _liveFrame == frame - 1;
        _liveFrame = frame;
        var input = Runtime.Input;
        var key = Prefs.StepKey;
        if (wasLive && (input.WentDown(key) || input.WentDown(PadButton.A)))
        {
            _pressed = true;
            _byPad = !input.WentDown(key);
            _held = key;
            PlayerInput.Press();
        }
        // The release of what pressed (the key even when the setting changed in between), read from
        // its state rather than its release: a release made while the game stood paused (the window
        // unfocused) shows in no frame that runs here.
        if (_pressed && !(_byPad ? input.IsHeld(PadButton.A) : input.IsHeld(_held)))
        {
            _pressed = false;
            PlayerInput.Release();
        }
    }
}
