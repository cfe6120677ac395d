using Wobble.Engine.Core;
using Wobble.Game.Movement;

namespace Wobble.Game.Services;

/// <summary>The desktop's vibration: a short shake of the main camera, and a gamepad rumble where there is one.</summary>
public static class Vibration
{
    public const float SECONDS = 0.35f;

    /// <summary>Times the device was asked to vibrate in this runtime's life (tests read it).</summary>
    [ThreadStatic]
    private static int _count;

    public static int Count => _count;

    public static void Vibrate()
    {
        _count++;
        var runtime = Runtime.Require();
        runtime.FindFirst<CameraFollow>()?.Shake(SECONDS);
        runtime.Input.RequestRumble(SECONDS, 0.6f);
    }
}
