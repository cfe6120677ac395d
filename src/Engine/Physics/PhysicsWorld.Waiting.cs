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

    // The carry stamp as it stands during one teleport pass (nothing in the pass changes it).
    private long _passCarryStamp;

    /// <summary>True when the static holder, waiting since an earlier step, still waits; its node's world position then.</summary>
    private bool KeepsWaiting(BodyHolder holder, long version, bool ancestorsKept, out Vector3 position)
    {
        position = default;
        var node = holder.Node;
        // Field by field: the framework's and the library's vector operators are calls from here.
        var scale = node.LocalScale;
        var waitScale = holder.WaitLocalScale;
        if (!holder.Waiting || version - node.Version != holder.WaitAncestors || holder.WaitStamp != _passCarryStamp ||
            !SameBits(node.LocalRotation, holder.WaitLocalRotation) ||
            !(scale.X == waitScale.X && scale.Y == waitScale.Y && scale.Z == waitScale.Z))
        {
            return false;
        }
        // Unmoved ancestors keep the parent's world matrix as it was: the node's position as the node works it out.
        position = node.Parent is null ? node.LocalPosition
            : ancestorsKept ? Vector3.Transform(node.LocalPosition, holder.WaitParentMatrix) : node.Position;
        // The library's body stands still while its move waits.
        var from = holder.WaitLibraryPosition;
        if (MathF.Abs(position.X - from.X) > RestSlack || MathF.Abs(position.Y - from.Y) > RestSlack ||
            MathF.Abs(position.Z - from.Z) > RestSlack)
        {
            return false;
        }
        if (!_touchablesFound)
        {
            FindTouchables();
        }
        ref readonly var reach = ref holder.WaitReach;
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
        holder.WaitParentMatrix = node.Parent?.WorldMatrix ?? Matrix4x4.Identity;
        holder.WaitBox = ShapeBounds(holder.Rb);
        var grow = new JVector(RestSlack + FarMoveMargin);
        holder.WaitReach = new JBoundingBox(holder.WaitBox.Min - grow, holder.WaitBox.Max + grow);
        holder.WaitLibraryPosition = holder.Rb.Position;
        holder.WaitHasTrigger = false;
        foreach (var volume in holder.Volumes)
        {
            holder.WaitHasTrigger |= volume.IsTrigger;
        }
        // Alone on its node, with nothing watched under it, its own moves need not be noted: it is
        // looked at every step while it waits.
        if (node.PlacementWatch is { } watch && watch.Holders.Count == 1 && watch.Offsets.Count == 0 && !HasWatchedChild(node))
        {
            watch.Muted = true;
        }
    }

    private static bool HasWatchedChild(Core.Node node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).PlacementWatch is not null)
            {
                return true;
            }
        }
        return false;
    }
}
