namespace Wobble.Game.Core.Levels.Own;

/// <summary>How an import went: the level written, or why nothing was.</summary>
public sealed record ImportResult(UserLevel? Level, string? Refusal)
{
    public bool Imported => Level is not null;
}
