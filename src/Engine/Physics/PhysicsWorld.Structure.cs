using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

// Which library bodies exist, which shapes they carry, and which joints hold them together.
// Changes are noted as they happen and applied together before the next step (or ray).
public sealed partial class PhysicsWorld
{
    /// <summary>Inertia of a body without solid volumes: a 0.1 m ball of its mass.</summary>
    private const float BareInertiaPerKilogram = 0.4f * 0.1f * 0.1f;

    private readonly List<Body> _bodies = new();
    private readonly List<Volume> _volumes = new();
    private int _volumeGaps;
    private readonly List<Joint> _joints = new();
    private readonly List<Joint> _easing = new();
    private readonly List<BodyHolder> _moving = new();
    private readonly List<BodyHolder> _statics = new();
    private readonly List<Volume> _triggers = new();
    private readonly List<Volume> _offsetVolumes = new();
    private readonly Dictionary<long, int> _ignoreCounts = new();
    private readonly HashSet<long> _manualIgnores = new();
    private int _nextId = 1;
    private int _nextOrder;
    private bool _dirty;
    private bool _jointsDirty;
    private bool _orderDirty;

    // ---- applying the notes ----------------------------------------------------------------

    private void Sync()
    {
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        _watchesStale = true;
        CloseVolumeGaps();
        // Bodies, volumes and triggers may come, go or change: resting bodies are handed back first.
        RouseAll();
        _triggerLayout++;

        foreach (var body in _bodies)
        {
            if (body.Holder is null)
            {
                CreateBodyHolder(body);
            }
        }
        foreach (var volume in _volumes)
        {
            var target = ResolveHolder(volume);
            if (target != volume.Holder)
            {
                Detach(volume);
                volume.Holder = target;
                target.Volumes.Add(volume);
                target.ShapesDirty = true;
            }
        }
        foreach (var holder in _moving)
        {
            if (holder.ShapesDirty)
            {
                RebuildShapes(holder);
            }
        }
        for (var i = _statics.Count - 1; i >= 0; i--)
        {
            var holder = _statics[i];
            if (holder.Volumes.Count == 0)
            {
                RemoveStatic(holder, i);
            }
            else if (holder.ShapesDirty)
            {
                RebuildShapes(holder);
            }
        }

        foreach (var volume in _triggers)
        {
            volume.TriggerIndex = -1;
        }
        _triggers.Clear();
        _offsetVolumes.Clear();
        foreach (var volume in _volumes)
        {
            if (volume.Shape is null || volume.Holder is null)
            {
                continue;
            }
            if (volume.IsTrigger)
            {
                volume.TriggerIndex = _triggers.Count;
                _triggers.Add(volume);
            }
            if (volume.Holder.Node != volume.Node)
            {
                _offsetVolumes.Add(volume);
            }
        }
        _orderDirty = true;
        _jointsDirty = true;
    }

    /// <summary>Takes out the volumes no longer live, keeping the others' order (the order of creation).</summary>
    private void CloseVolumeGaps()
    {
        if (_volumeGaps == 0)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < _volumes.Count; i++)
        {
            if (_volumes[i] is { } volume)
            {
                volume.ListIndex = kept;
                _volumes[kept++] = volume;
            }
        }
        _volumes.RemoveRange(kept, _volumes.Count - kept);
        _volumeGaps = 0;
    }

    private void CreateBodyHolder(Body body)
    {
        var rb = _world.CreateRigidBody();
        var holder = new BodyHolder(rb, body, body.Node, _nextOrder++) { InWorld = true, ShapesDirty = true };
        body.Holder = holder;
        _moving.Add(holder);
        AddAwake(holder);
        PlaceFromNode(holder);
        ApplySettings(holder, body);
        // No volume is attached yet, so this sets the bare inertia: a mass of 2 gives 2 * 0.004 =
        // 0.008 on the diagonal. ShapesDirty makes the same Sync work it out again from the
        // shapes.
        UpdateMass(holder, body);
        if (!body.IsKinematic)
        {
            // Set after ApplySettings, and only for simulated bodies.
            rb.Velocity = body.PendingVelocity.ToJitter();
            rb.AngularVelocity = body.PendingAngularVelocity.ToJitter();
        }
        _jointsDirty = true;
    }

    private void RemoveBodyHolder(Body body)
    {
        if (body.Holder is not { } holder)
        {
            return;
        }
        // Joints built on this body, from either side, are torn down while its library body still
        // exists.
        foreach (var joint in _joints)
        {
            if (joint.IsBuilt && (joint.OwnBody == body || joint.BuiltConnected == body))
            {
                TearDown(joint);
            }
        }
        // Joints that are switched off still reference the body only while built; none is now.
        Rouse(holder);
        WakeTouching(holder.Rb);
        foreach (var volume in holder.Volumes)
        {
            // With no holder, the volume is assigned afresh by the next Sync that does its work;
            // with no shape, RebuildShapes has no old one to pass on.
            volume.Holder = null;
            volume.Shape = null;
        }
        holder.Volumes.Clear();
        if (holder.InWorld && !_world.IsDisposed)
        {
            _world.Remove(holder.Rb);
        }
        holder.InWorld = false;
        _moving.Remove(holder);
        RemoveAwake(holder);
        _watchesStale = true;
        body.Holder = null;
        _jointsDirty = true;
    }

    /// <summary>
    /// Not a plain lookup: when no active body is found, it may bring back a parked static holder
    /// or create one. A static holder already in use is returned as it is. Shapes are not added
    /// here; Sync marks the holder and RebuildShapes fills it.
    /// </summary>
    private BodyHolder ResolveHolder(Volume volume)
    {
        for (var node = volume.Node; node is not null; node = node.Parent)
        {
            var components = node.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Body { Holder: not null } body && body.IsActiveAndEnabled)
                {
                    return body.Holder;
                }
            }
        }
        if (volume.StaticHolder is { InWorld: true, Parked: true } parked)
        {
            // A volume switched off and on again takes back its own library body.
            parked.Parked = false;
            _statics.Add(parked);
            // The node may have moved while the holder was parked.
            PlaceFromNode(parked);
        }
        else if (volume.StaticHolder is not { InWorld: true })
        {
            var rb = _world.CreateRigidBody();
            rb.MotionType = MotionType.Static;
            rb.Friction = DefaultFriction;
            volume.StaticHolder = new BodyHolder(rb, null, volume.Node, _nextOrder++) { InWorld = true };
            _statics.Add(volume.StaticHolder);
            PlaceFromNode(volume.StaticHolder);
        }
        return volume.StaticHolder;
    }

    /// <summary>
    /// Leaves the volume's Shape alone, so that RebuildShapes can offer it to ShapeBuilder for the
    /// next holder.
    /// </summary>
    private void Detach(Volume volume)
    {
        if (volume.Holder is { } holder)
        {
            holder.Volumes.Remove(volume);
            holder.ShapesDirty = true;
        }
        volume.Holder = null;
    }

    /// <summary>
    /// The index must be the holder's own position in _statics.
    /// </summary>
    private void RemoveStatic(BodyHolder holder, int index)
    {
        // Must come before the shapes or the body go, while the contacts that lead to the
        // neighbours are still there.
        WakeTouching(holder.Rb);
        _statics.RemoveAt(index);
        if (holder.InWorld && !_world.IsDisposed && StillWanted(holder))
        {
            // Switched off, not gone: the body stays in the library without shapes until the volume is back.
            while (holder.Rb.Shapes.Count > 0)
            {
                holder.Rb.RemoveShape(holder.Rb.Shapes[0], MassInertiaUpdateMode.Preserve);
            }
            holder.Parked = true;
            return;
        }
        if (holder.InWorld && !_world.IsDisposed)
        {
            _world.Remove(holder.Rb);
        }
        holder.InWorld = false;
        holder.Parked = false;
        // Volumes on the node drop their reference to the removed holder, so ResolveHolder makes a
        // new one if they need it.
        var components = holder.Node.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Volume volume && volume.StaticHolder == holder)
            {
                volume.StaticHolder = null;
            }
        }
    }

    /// <summary>True while a volume that may come back still names the holder as its own.</summary>
    private static bool StillWanted(BodyHolder holder)
    {
        if (holder.Node.Owner.IsDestroyed)
        {
            return false;
        }
        var components = holder.Node.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Volume { IsDestroyed: false } volume && volume.StaticHolder == holder)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Puts the library body where the node is (a teleport: contacts are dropped).</summary>
    private static void PlaceFromNode(BodyHolder holder)
    {
        var rotation = holder.Node.Rotation;
        var rb = holder.Rb;
        // Each of the two moves the body's bounds in the broad phase: a platform that only slides
        // keeps its turn.
        var orientation = rotation.ToJitter();
        if (!rb.Orientation.Equals(orientation))
        {
            rb.Orientation = orientation;
        }
        // The library's position is the centre of mass, not the node's origin. With the node at
        // (1, 0, 0), a centre of (0, 2, 0) and a half turn about z, the body goes to (1, -2, 0).
        rb.Position = (holder.Node.Position + Rotation.Rotate(rotation, holder.CenterOfMass)).ToJitter();
        // Remembers which placement was applied, so that a later change of the node or an ancestor
        // shows as a different sum.
        holder.ChainVersion = ChainVersionOf(holder.Node);
        holder.Waiting = false;
        holder.WrittenValid = false;
    }

    private void WakeTouching(RigidBody rb)
    {
        if (!rb.IsValid)
        {
            return;
        }
        foreach (var arbiter in rb.Contacts)
        {
            // A contact may name this body on either side; the neighbour is the other one.
            var other = arbiter.Body1 == rb ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static && !other.IsActive)
            {
                Wake(other);
            }
        }
    }

    private void ForgetAllContacts()
    {
        foreach (var holder in _moving)
        {
            ClearContacts(holder.Rb);
            Wake(holder.Rb);
        }
    }

    /// <summary>Sum of the placement versions of a node and its ancestors: changes when any of them is assigned.</summary>
    internal static long ChainVersionOf(Node node)
    {
        // Versions of 3, 5 and 2 up the chain give 10, and assigning the parent once more gives 11
        // if its version rises by one. RebuildShapes subtracts the holder's sum from the volume's,
        // which leaves just the nodes between them.
        long sum = 0;
        for (var n = node; n is not null; n = n.Parent)
        {
            sum += n.Version;
        }
        return sum;
    }
}
