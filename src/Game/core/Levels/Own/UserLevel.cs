using Wobble.Game.Core.Runs;

namespace Wobble.Game.Core.Levels.Own;

/// <summary>
/// One file of the player's levels folder: the level it holds, or why it cannot be played; its best
/// time and medal when a finish is on record; the first layout rule it breaks, if any.
/// </summary>
public sealed record UserLevel(string FileName, string FilePath, LevelData? Level, string? Problem, float? BestTime, Medal Medal, string? RuleBroken)
{
    /// <summary>The scene it plays as: never a name of the shipped levels.</summary>
    public string Scene => UserLevels.SceneName(FileName);

    /// <summary>A file that cannot be read as a level; <see cref="Problem"/> says why.</summary>
    public bool IsBroken => Level is null;
}
