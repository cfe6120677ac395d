using Wobble.Game.Movement;

namespace Wobble.Game.Templates;

/// <summary>
/// The figure's editor values. A short tap moves a foot about half a metre, a press of a third of a
/// second about 0.8 m; a press held for about two thirds of a second over-steps.
/// </summary>
public static class WalkTuning
{
    /// <summary>Forward speed of the active foot while it rises and travels, m/s.</summary>
    public const float MOVE_SPEED = 1.6f;

    /// <summary>Forward speed while it comes down, m/s.</summary>
    public const float MOVE_SPEED_DOWN = 1.4f;

    /// <summary>Lift and lowering rates, m/s.</summary>
    public const float UP_SPEED = 1.5f;
    public const float DOWN_SPEED = 1.6f;

    /// <summary>Full lift, m: high enough to read as a step, low enough to land quickly.</summary>
    public const float UP_MAX_DISTANCE = 0.22f;

    /// <summary>Feet this far apart along z topple the figure, m.</summary>
    public const float MAX_FOOT_DISTANCE = 1.05f;

    public static void Apply(WalkController walk)
    {
        walk.moveSpeed = MOVE_SPEED;
        walk.moveSpeedDown = MOVE_SPEED_DOWN;
        walk.upSpeed = UP_SPEED;
        walk.downSpeed = DOWN_SPEED;
        walk.upMaxDistance = UP_MAX_DISTANCE;
        walk.maxFootDistance = MAX_FOOT_DISTANCE;
    }
}
