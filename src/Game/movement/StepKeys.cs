using Wobble.Engine.Core;
using Wobble.Engine.Input;

namespace Wobble.Game.Movement;

/// <summary>Space and a gamepad's A button press and release like the pointer does.</summary>
public sealed class StepKeys : Component
{
    private PlayerInput? _input;
    private long _liveFrame = -2;
    private bool _pressed;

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
        if (wasLive && (input.WentDown(Key.Space) || input.WentDown(PadButton.A)))
        {
            _pressed = true;
            PlayerInput.Press();
        }
        if (_pressed && (input.WentUp(Key.Space) || input.WentUp(PadButton.A)))
        {
            _pressed = false;
            PlayerInput.Release();
        }
    }
}
