namespace Wobble.Game.Core;

/// <summary>Where a level is in its life.</summary>
public enum GameState
{
    None = 0,
    Prepare = 1,
    Gameplay = 2,
    GameOver = 3,
}
