namespace Wobble.Game.Core.Levels.Rules;

/// <summary>
/// The space between two neighbouring platforms along the course (indices as in the file), metres:
/// where their travels take them furthest apart, and closest (negative: they overlap).
/// </summary>
public readonly record struct GapMeasure(int From, int To, float Widest, float Narrowest);
