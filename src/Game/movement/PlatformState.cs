namespace Wobble.Game.Movement;

/// <summary>Whether a foot was found on a moving platform.</summary>
public enum PlatformState
{
    NORMAL = 0,
    MOVING = 1,
    DECAYING = 2,
}
