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
    /// Writes every body's pose to its node, parents before children, then notes the new versions. A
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
        }
        var holders = CollectionsMarshal.AsSpan(_moving);
        foreach (var holder in holders)
        {
            var rb = holder.Rb;
            // The pose compared is the one written: a position kept outside the library must be read here too.
            var jPosition = LivePosition(holder);
            var jOrientation = rb.Orientation;
            if (holder.WrittenValid && SameBits(holder.WrittenPosition, jPosition) && SameBits(holder.WrittenOrientation, jOrientation) &&
                ChainVersionOf(holder.Node) == holder.ChainVersion)
            {
                holder.Unwritten = true;
                continue;
            }
            holder.Unwritten = false;
            var rotation = jOrientation.ToNumerics();
            var position = jPosition.ToNumerics() - Rotation.Rotate(rotation, holder.CenterOfMass);
            SetWorldPose(holder, position, rotation);
            holder.WrittenPosition = jPosition;
            holder.WrittenOrientation = jOrientation;
            holder.WrittenValid = true;
        }
        foreach (var holder in holders)
        {
            if (!holder.Unwritten)
            {
                holder.ChainVersion = ChainVersionOf(holder.Node);
            }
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

    private static void SetWorldPose(BodyHolder holder, Vector3 position, Quaternion rotation)
    {
        var node = holder.Node;
        var parent = node.Parent;
        if (parent is null)
        {
            node.LocalPosition = position;
            node.LocalRotation = rotation;
            return;
        }
        // The parent's inverse is kept while its chain is unchanged (a platform's level root never moves).
        var version = ChainVersionOf(parent);
        if (parent != holder.InverseOf || version != holder.InverseVersion)
        {
            Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
            holder.ParentInverse = inverse;
            holder.ParentInverseRotation = Quaternion.Inverse(parent.Rotation);
            holder.InverseOf = parent;
            holder.InverseVersion = version;
        }
        node.LocalPosition = Vector3.Transform(position, holder.ParentInverse);
        node.LocalRotation = Rotation.Multiply(holder.ParentInverseRotation, rotation);
    }
}
