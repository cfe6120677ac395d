using Wobble.Engine.Core;
using Wobble.Game.Core;
using Wobble.Game.Movement;

namespace Wobble.Game.Services;

/// <summary>The desktop's vibration: a short shake of the main camera, and a gamepad rumble where there is one.</summary>
public static class Vibration
{
    public const float SECONDS = 0.35f;

    public static void Vibrate()
    {
        var runtime = Runtime.Require();
        if (!Prefs.IsReducedMotion)
        {
            runtime.FindFirst<CameraFollow>()?.Shake(SECONDS);
        }
        runtime.Input.RequestRumble(SECONDS, 0.6f);
    }
}
