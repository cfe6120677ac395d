using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// The poses the library worked out, written to the game's nodes after each step.
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<BodyHolder> WriteOrder = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);

    /// <summary>
    /// Writes every body's pose to its node, parents before children, and notes the new versions. A
    /// body whose library pose and node chain are as they were after the last write is left alone: the
    /// write would give the node the very values it holds.
    /// </summary>
    private void WriteBack()
    {
        if (_orderDirty)
        {
            _orderDirty = false;
            foreach (var holder in _moving)
            {
                var depth = 0;
                for (var n = holder.Node.Parent; n is not null; n = n.Parent)
                {
                    depth++;
                }
                holder.Depth = depth;
                holder.WrittenValid = false;
            }
            _moving.Sort(WriteOrder);
            NumberMoving();
        }
        foreach (var holder in CollectionsMarshal.AsSpan(_moving))
        {
            var rb = holder.Rb;
            // The pose compared is the one written: a pose kept outside the library must be read here too.
            var jPosition = LivePosition(holder);
            var jOrientation = holder.Resting ? holder.RestOrientation : rb.Orientation;
            var node = holder.Node;
            var chain = ChainVersionOf(node);
            var sameTurn = holder.WrittenValid && SameBits(holder.WrittenOrientation, jOrientation);
            if (sameTurn && SameBits(holder.WrittenPosition, jPosition) && chain == holder.ChainVersion)
            {
                continue;
            }
            var rotation = jOrientation.ToNumerics();
            var position = jPosition.ToNumerics() - Rotation.Rotate(rotation, holder.CenterOfMass);
            // Parents come first, so what is above the node stays as it is now until the next step.
            var above = chain - node.Version;
            // The node keeps the turn last written while nothing placed it since and the turn is the same.
            var keepTurn = sameTurn && node.Version == holder.WrittenNodeVersion;
            SetWorldPose(holder, position, rotation, above, keepTurn);
            holder.WrittenPosition = jPosition;
            holder.WrittenOrientation = jOrientation;
            holder.WrittenValid = true;
            holder.WrittenNodeVersion = node.Version;
            holder.ChainVersion = above + node.Version;
        }
    }

    // Bit for bit: a zero that changed its sign is a change too.
    private static bool SameBits(in JVector a, in JVector b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(in JQuaternion a, in JQuaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// Places the node at the world pose; <paramref name="above"/> is the version of the parent's chain.
    /// With <paramref name="keepTurn"/> the node's local turn is left as it is: the write would give it
    /// the very value it holds.
    /// </summary>
    private static void SetWorldPose(BodyHolder holder, Vector3 position, Quaternion rotation, long above, bool keepTurn)
    {
        var node = holder.Node;
        var parent = node.Parent;
        if (parent is null)
        {
            node.LocalPosition = position;
            if (!keepTurn)
            {
                node.LocalRotation = rotation;
            }
            return;
        }
        // The parent's inverse is kept while its chain is unchanged (a platform's level root never moves).
        var version = above;
        if (parent != holder.InverseOf || version != holder.InverseVersion)
        {
            keepTurn = false;
            Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
            holder.ParentInverse = inverse;
            holder.ParentInverseRotation = Quaternion.Inverse(parent.Rotation);
            holder.InverseOf = parent;
            holder.InverseVersion = version;
        }
        node.LocalPosition = Vector3.Transform(position, holder.ParentInverse);
        if (!keepTurn)
        {
            node.LocalRotation = Rotation.Multiply(holder.ParentInverseRotation, rotation);
        }
    }
}
