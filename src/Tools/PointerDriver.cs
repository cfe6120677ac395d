using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;

namespace Wobble.Game.Tools;

/// <summary>Presses and clicks the way a player's pointer does: through the input queue and the event system.</summary>
public static class PointerDriver
{
    /// <summary>A point of the window that only the gameplay screen's step area covers.</summary>
    public static Vector2 StepPoint(Runtime runtime) => new(runtime.Input.WindowSize.X * 0.5f, runtime.Input.WindowSize.Y * 0.58f);

    public static void Press(Runtime runtime) => runtime.Input.QueuePointer(StepPoint(runtime), true);

    public static void Release(Runtime runtime) => runtime.Input.QueuePointer(StepPoint(runtime), false);

    /// <summary>The window point at the centre of the live interface object named <paramref name="name"/>, if any.</summary>
    public static Vector2? CentreOf(Runtime runtime, string name)
    {
        var target = runtime.FindObject(name)?.GetComponent<UiRect>();
        if (target is null)
        {
            return null;
        }
        var r = target.WindowRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Queues a press on the named object; the release must follow on a later frame.</summary>
    public static bool PressOn(Runtime runtime, string name)
    {
        if (CentreOf(runtime, name) is not { } point)
        {
            return false;
        }
        runtime.Input.QueuePointer(point, true);
        return true;
    }

    public static void ReleaseAt(Runtime runtime, string name)
    {
        var point = CentreOf(runtime, name) ?? runtime.Input.PointerPosition;
        runtime.Input.QueuePointer(point, false);
    }
}
