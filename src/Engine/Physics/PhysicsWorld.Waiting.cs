using System.Numerics;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// A static volume slid far from anything moving waits to be placed (see CatchTeleports). A sliding
// platform goes on sliding the same way step after step: while its node only slides within a metre of
// where the library has it, and nothing comes within the margin of that metre, it goes on waiting
// without its whole check (its bounds, turn, scale and carrying body looked at afresh).
public sealed partial class PhysicsWorld
{
    private long _bodyLiveChanges;

    /// <summary>Changes whenever a body comes or goes or the hierarchy changes: what carries a volume may differ.</summary>
    private long CarryStamp => _bodyLiveChanges + (Runtime is null ? 0 : Runtime.LayoutEdits);

    /// <summary>True when the static holder, waiting since an earlier step, still waits; its node's world position then.</summary>
    private bool KeepsWaiting(BodyHolder holder, long version, out Vector3 position)
    {
        position = default;
        var node = holder.Node;
        if (!holder.Waiting || version - node.Version != holder.WaitAncestors || holder.WaitStamp != CarryStamp ||
            !SameBits(node.LocalRotation, holder.WaitLocalRotation) || node.LocalScale != holder.WaitLocalScale)
        {
            return false;
        }
        position = node.Position;
        var delta = position.ToJitter() - holder.Rb.Position;
        if (MathF.Abs(delta.X) > RestSlack || MathF.Abs(delta.Y) > RestSlack || MathF.Abs(delta.Z) > RestSlack)
        {
            return false;
        }
        if (!_touchablesFound)
        {
            FindTouchables();
        }
        var grow = new JVector(RestSlack + FarMoveMargin);
        var reach = new JBoundingBox(holder.WaitBox.Min - grow, holder.WaitBox.Max + grow);
        return !Overlap(reach, _simulatedBounds) && !Overlaps(reach, _kinematicTriggerBounds) &&
               !(holder.WaitHasTrigger && (Overlaps(reach, _kinematicSolidBounds) || OverlapsResting(reach)));
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitEqual(a.X, b.X) && BitEqual(a.Y, b.Y) && BitEqual(a.Z, b.Z) && BitEqual(a.W, b.W);

    /// <summary>Notes what the next steps compare with, once the whole check let the holder wait.</summary>
    private void StartWaiting(BodyHolder holder, long version, Quaternion rotation)
    {
        var node = holder.Node;
        holder.Waiting = true;
        holder.WaitAncestors = version - node.Version;
        holder.WaitLocalRotation = node.LocalRotation;
        holder.WaitLocalScale = node.LocalScale;
        holder.WaitRotation = rotation;
        holder.WaitStamp = CarryStamp;
        var (min, max) = ShapeBounds(holder.Rb);
        holder.WaitBox = new JBoundingBox(min, max);
        holder.WaitHasTrigger = false;
        foreach (var volume in holder.Volumes)
        {
            holder.WaitHasTrigger |= volume.IsTrigger;
        }
    }
}
