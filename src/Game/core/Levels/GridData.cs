using System.Numerics;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Core.Levels;

/// <summary>
/// Decoration laid out in a grid by the level's grid tool: columns along x, rows along z, centred on
/// <see cref="Position"/>. Values out of range are corrected when the level is loaded.
/// </summary>
public sealed record GridData
{
    public Vector3 Position { get; init; }

    /// <summary>Distance between columns (x) and between rows (z), metres.</summary>
    public Vector2 Spacing { get; init; }

    public Constraint Constraint { get; init; } = Constraint.FixedColumnCount;

    /// <summary>The fixed number of columns or rows.</summary>
    public int ConstraintCount { get; init; } = 2;

    /// <summary>Whether the layout also gives every item <see cref="LocalScale"/>.</summary>
    public bool AdjustLocalScale { get; init; } = true;

    public Vector3 LocalScale { get; init; } = Vector3.One;

    /// <summary>The items, in layout order; their positions come from the grid.</summary>
    public required IReadOnlyList<DecorationData> Items { get; init; }
}
