using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Game.LevelObjects;

/// <summary>
/// An editing aid: while a level is edited it lays its children out in a grid in its own x–z plane,
/// centred on itself (columns along x, rows along z). While the game plays it does nothing.
/// </summary>
[RunsWhileEditing]
public sealed class GridObjects : Component
{
    public Vector2 spacing;
    public Constraint constraint = Constraint.FixedColumnCount;
    public int constraintCount = 2;
    public bool adjustLocalScale = true;
    public Vector3 localScale = Vector3.One;

    /// <summary>Corrects values an edit left out of range; answers whether anything changed.</summary>
    public bool Validate()
    {
        var before = (constraintCount, localScale, spacing);
        constraintCount = Math.Max(constraintCount, 1);
        localScale = Vector3.Max(localScale, Vector3.Zero);
        spacing = Vector2.Max(spacing, Vector2.Zero);
        return before != (constraintCount, localScale, spacing);
    }

    protected override void OnFrame()
    {
        if (!Runtime.IsPlaying)
        {
            Layout();
        }
    }

    /// <summary>Places the children: child i goes to column and row from i and the fixed count, then all are centred.</summary>
    public void Layout()
    {
        var children = Node.Children;
        if (children.Count == 0)
        {
            return;
        }
        // Validate keeps it at 1 or more; a value set past it must not divide by zero.
        var n = Math.Max(constraintCount, 1);
        var minX = 2147483648f;
        var maxX = -2147483648f;
        var minZ = 2147483648f;
        var maxZ = -2147483648f;
        for (var i = 0; i < children.Count; i++)
        {
            var (c, r) = constraint == Constraint.FixedColumnCount ? (i % n, i / n) : (i / n, i % n);
            var place = new Vector3(spacing.X * c, 0, spacing.Y * r);
            children[i].LocalPosition = place;
            if (adjustLocalScale)
            {
                children[i].LocalScale = localScale;
            }
            minX = MathF.Min(minX, place.X);
            maxX = MathF.Max(maxX, place.X);
            minZ = MathF.Min(minZ, place.Z);
            maxZ = MathF.Max(maxZ, place.Z);
        }
        var centre = new Vector3((minX + maxX) / 2, 0, (minZ + maxZ) / 2);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].LocalPosition -= centre;
        }
    }
}
