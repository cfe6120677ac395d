namespace Wobble.Game.Movement;

/// <summary>The step cycle of the active foot.</summary>
public enum StepState
{
    None = 0,
    Up = 1,
    Move = 2,
    Down = 3,
}
