namespace Wobble.Game.Core.Levels.Rules;

/// <summary>
/// How much room a hazard leaves, metres: <paramref name="RunUp"/> of plain, still footing before it
/// where the figure can wait, the distance to the nearest checkpoint and to the nearest moving
/// platform's swept stretch (null when there is none), and for a geyser the width of the gap its
/// vent stands in (null for a hammer, or a vent over footing).
/// </summary>
public sealed record HazardClearance(int Index, string Name, float ZoneNear, float ZoneFar, float RunUp, float? Checkpoint, float? Moving, float? VentGap);
