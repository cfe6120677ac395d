using System.Runtime.InteropServices;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// What a static volume's move could touch: whether it may wait to be placed, and what the waiting
// checks compare with.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// True when the holder slides without turning or scaling and nothing it could touch lies within
    /// <see cref="FarMoveMargin"/> of its bounds, where they are or where the move takes them: no
    /// simulated body, and no kinematic one that would make a trigger pair with it.
    /// </summary>
    private bool IsFarFromMovingShapes(BodyHolder holder)
    {
        var rb = holder.Rb;
        if (rb.Shapes.Count == 0 || holder.Node.LossyScale != holder.BuiltScale ||
            !rb.Orientation.Equals(holder.Node.Rotation.ToJitter()))
        {
            return false;
        }
        var bounds = ShapeBounds(rb);
        var (min, max) = (bounds.Min, bounds.Max);
        var delta = holder.Node.Position.ToJitter() - rb.Position;
        var margin = new JVector(FarMoveMargin);
        var reach = new JBoundingBox(JVector.Min(min, min + delta) - margin, JVector.Max(max, max + delta) + margin);
        if (!_touchablesFound)
        {
            FindTouchables();
        }
        if (Overlap(reach, _simulatedBounds) || Overlaps(reach, _kinematicTriggerBounds))
        {
            return false;
        }
        foreach (var volume in holder.Volumes)
        {
            if (volume.IsTrigger)
            {
                return !Overlaps(reach, _kinematicSolidBounds) && !OverlapsResting(reach);
            }
        }
        return true;
    }

    // What a static volume could touch this step, gathered once a step when a static moves: the simulated
    // bodies' bounds as one box (the figure keeps together), and the kinematic bodies' triggers and solids.
    private bool _touchablesFound;
    private JBoundingBox _simulatedBounds;
    private readonly BoundsList _kinematicTriggerBounds = new();
    private readonly BoundsList _kinematicSolidBounds = new();

    private void FindTouchables()
    {
        _touchablesFound = true;
        _kinematicTriggerBounds.Clear();
        _kinematicSolidBounds.Clear();
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        // Resting bodies are kinematic solids that only a trigger could meet: looked at apart (OverlapsResting).
        foreach (var moving in CollectionsMarshal.AsSpan(_awake))
        {
            if (!moving.InWorld)
            {
                continue;
            }
            var simulated = moving.Body is { IsKinematic: false };
            foreach (var volume in moving.Volumes)
            {
                if (volume.Shape is not { } shape)
                {
                    continue;
                }
                var box = shape.WorldBoundingBox;
                if (simulated)
                {
                    min = JVector.Min(min, box.Min);
                    max = JVector.Max(max, box.Max);
                }
                else
                {
                    (volume.IsTrigger ? _kinematicTriggerBounds : _kinematicSolidBounds).Add(box);
                }
            }
        }
        _simulatedBounds = new JBoundingBox(min, max);
    }

    private static bool Overlap(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static bool Overlaps(in JBoundingBox a, BoundsList boxes) => boxes.AnyOverlaps(a);
}
