namespace Wobble.Game.Core.Runs;

/// <summary>What a finish time earns against a level's par times.</summary>
public enum Medal
{
    None,
    Bronze,
    Silver,
    Gold,
}
