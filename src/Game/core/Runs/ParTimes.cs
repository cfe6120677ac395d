namespace Wobble.Game.Core.Runs;

/// <summary>A level's par times in seconds: at or under <see cref="Gold"/> earns gold, and so on down.</summary>
public readonly record struct ParTimes(float Gold, float Silver, float Bronze)
{
    /// <summary>The medal a finish in <paramref name="seconds"/> earns.</summary>
    public Medal MedalFor(float seconds) =>
        seconds <= Gold ? Medal.Gold : seconds <= Silver ? Medal.Silver : seconds <= Bronze ? Medal.Bronze : Medal.None;
}
