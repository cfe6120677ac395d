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

    /// <summary>The node's own version right after the last write-back.</summary>
    public int WrittenNodeVersion { get; set; }

    /// <summary>The parent node whose inverse placement <see cref="ParentInverse"/> holds, at <see cref="InverseVersion"/>.</summary>
    public Node? InverseOf { get; set; }

    public long InverseVersion { get; set; }

    public Matrix4x4 ParentInverse { get; set; }

    public Quaternion ParentInverseRotation { get; set; }

    /// <summary>A static holder whose volume is switched off: in the library without shapes, kept for its return.</summary>
    public bool Parked { get; set; }

    /// <summary>A kinematic body asleep in the library while this layer carries its position (see PhysicsWorld.FarKinematicRest).</summary>
    public bool Resting { get; set; }

    /// <summary>Where the library would have the body now, while it rests.</summary>
    public JVector RestPosition;

    /// <summary>The library's position of the body, and its bounds, when it went to rest.</summary>
    public JVector RestFrom;

    public JBoundingBox RestBox;

    /// <summary>The library's turn of the body while it rests (the library leaves it as it was).</summary>
    public JQuaternion RestOrientation;

    /// <summary>The static triggers' layout the body's surroundings were checked against.</summary>
    public long RestLayout { get; set; }

    /// <summary>The last step whose move this layer carried, and the last step the body was handed back.</summary>
    public long RestStep { get; set; } = -1;

    public long RousedAt { get; set; } = -1;

    /// <summary>Place in the world's list of moving holders that do not rest, or −1.</summary>
    public int AwakeIndex { get; set; } = -1;

    /// <summary>A static holder whose move waits, and what its next steps compare with (see PhysicsWorld.FarStaticSlides).</summary>
    public bool Waiting
    {
        get => _waiting;
        set
        {
            var ended = _waiting && !value;
            _waiting = value;
            if (ended && Node.PlacementWatch is { } watch)
            {
                // Its node's moves are noted again, and the world's record of the waits is out of date.
                watch.Muted = false;
                watch.World.NoteWaitEnded();
            }
        }
    }

    private bool _waiting;

    /// <summary>What the wait noted when it began (made on a static holder's first wait).</summary>
    public WaitNotes Wait => _wait ??= new WaitNotes();

    private WaitNotes? _wait;

    /// <summary>Place in the world's list of moving or static holders (see PhysicsWorld.PlacedNodes).</summary>
    public int ListIndex { get; set; }

    /// <summary>On this step's list of holders to look at; and whether an ancestor of its node was placed.</summary>
    public bool Placed { get; set; }

    public bool AncestorPlaced { get; set; }
}
