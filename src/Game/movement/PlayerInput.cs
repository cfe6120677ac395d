using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Wobble.Game.Movement;

/// <summary>
/// The full-screen element of the gameplay screen: a press starts a step of the figure, a release
/// ends it. Keys and gamepad buttons come through the same two operations.
/// </summary>
public sealed class PlayerInput : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEvent pointer) => Press();

    public void OnPointerUp(PointerEvent pointer) => Release();

    public static void Press()
    {
        var level = LevelController.Instance;
        if (level?.CurrentPlayer is { } player && !level.isFinish)
        {
            player.StartStep();
        }
    }

    public static void Release()
    {
        var level = LevelController.Instance;
        if (level?.CurrentPlayer is { } player && !level.isFinish)
        {
            player.FinishStep();
        }
    }
}
