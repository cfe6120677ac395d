using Wobble.Engine.Core;
using Wobble.Engine.Input;

namespace Wobble.Game.Movement;

/// <summary>Space and a gamepad's A button press and release like the pointer does.</summary>
public sealed class StepKeys : Component
{
    private PlayerInput? _input;

    protected override void OnFirstFrame() => _input = GetComponent<PlayerInput>();

    protected override void OnFrame()
    {
        // Only while the element itself is live: no steps under the start or lose screens.
        if (_input is null || !_input.IsActiveAndEnabled)
        {
            return;
        }
        var input = Runtime.Input;
        if (input.WentDown(Key.Space) || input.WentDown(PadButton.A))
        {
            PlayerInput.Press();
        }
        if (input.WentUp(Key.Space) || input.WentUp(PadButton.A))
        {
            PlayerInput.Release();
        }
    }
}
