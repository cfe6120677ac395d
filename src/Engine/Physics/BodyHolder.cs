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

    /// <summary>A static holder whose volume is switched off: in the library without shapes, kept for its return.</summary>
    public bool Parked { get; set; }

    /// <summary>A kinematic body asleep in the library while this layer carries its position (see PhysicsWorld.Resting).</summary>
    public bool Resting { get; set; }

    /// <summary>Where the library would have the body now, while it rests.</summary>
    public JVector RestPosition;

    /// <summary>The library's position of the body, and its bounds, when it went to rest.</summary>
    public JVector RestFrom;

    public JBoundingBox RestBox;

    /// <summary>The static triggers' layout the body's surroundings were checked against.</summary>
    public long RestLayout { get; set; }

    /// <summary>The last step whose move this layer carried, and the last step the body was handed back.</summary>
    public long RestStep { get; set; } = -1;

    public long RousedAt { get; set; } = -1;

    /// <summary>A static holder whose move waits, and what its next steps compare with (see PhysicsWorld.Waiting).</summary>
    public bool Waiting { get; set; }

    public long WaitAncestors { get; set; }

    public Quaternion WaitLocalRotation { get; set; }

    public Vector3 WaitLocalScale { get; set; }

    public Quaternion WaitRotation { get; set; }

    public long WaitStamp { get; set; }

    public JBoundingBox WaitBox;

    public bool WaitHasTrigger { get; set; }
}
