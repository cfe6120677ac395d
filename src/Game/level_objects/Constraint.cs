namespace Wobble.Game.LevelObjects;

/// <summary>Which count of a <see cref="GridObjects"/> layout is fixed.</summary>
public enum Constraint
{
    FixedColumnCount = 0,
    FixedRowCount = 1,
}
