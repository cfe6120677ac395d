namespace Wobble.Game.Core.Runs;

/// <summary>One line of the records screen: a level with its best time, medal, attempts and falls.</summary>
public sealed record LevelRecord(string Level, int Number, float? BestTime, Medal Medal, int Attempts, int Falls)
{
    /// <summary>A level finished at least once can be played again as practice.</summary>
    public bool CanPractise => BestTime is not null;
}
