using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// One rigid body of the physics library and what it stands for: a <see cref="Physics.Body"/>, or a
/// single static volume when <see cref="Body"/> is null.
/// </summary>
internal sealed class BodyHolder
{
    public BodyHolder(RigidBody rb, Body? body, Node node, int order)
    {
        Rb = rb;
        Body = body;
        Node = node;
        Order = order;
        rb.Tag = this;
    }

    public RigidBody Rb { get; }

    public Body? Body { get; }

    public Node Node { get; }

    /// <summary>Creation order, the tie-break that keeps the write-back order repeatable.</summary>
    public int Order { get; }

    public bool IsStatic => Body is null;

    public List<Volume> Volumes { get; } = new();

    /// <summary>Centre of mass in the node's rotated, unscaled frame; the library's body sits there.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>Sum of the versions of the node and its ancestors when the body last matched the node.</summary>
    public long ChainVersion { get; set; }

    /// <summary>The node's world scale when the shapes were built.</summary>
    public Vector3 BuiltScale { get; set; }

    public bool ShapesDirty { get; set; }

    /// <summary>Depth of the node in the hierarchy: parents write their pose before their children.</summary>
    public int Depth { get; set; }

    public bool InWorld { get; set; }

    /// <summary>The library pose last written to the node, while <see cref="WrittenValid"/>.</summary>
    public JVector WrittenPosition { get; set; }

    public JQuaternion WrittenOrientation { get; set; }

    public bool WrittenValid { get; set; }

    /// <summary>The parent node whose inverse placement <see cref="ParentInverse"/> holds, at <see cref="InverseVersion"/>.</summary>
    public Node? InverseOf { get; set; }

    public long InverseVersion { get; set; }

    public Matrix4x4 ParentInverse { get; set; }

    public Quaternion ParentInverseRotation { get; set; }

    /// <summary>Left alone by the last write-back (its node and versions were already right).</summary>
    public bool Unwritten { get; set; }

    /// <summary>A static holder whose volume is switched off: in the library without shapes, kept for its return.</summary>
    public bool Parked { get; set; }
}
