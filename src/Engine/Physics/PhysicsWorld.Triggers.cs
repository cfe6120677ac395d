using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

// Triggers take no part in the solver; after each step the bounds of every trigger (or of every
// moving volume, when those are fewer) are looked up in the broad-phase tree and tested exactly, so
// that kinematic, static and sleeping volumes are seen too.
// The pairs are compared with the previous step's to report entries and exits.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Component> _receivers = new();
    private TriggerPairList _pairs = new();
    private TriggerPairList _previousPairs = new();
    private HashSet<long> _keys = new();
    private HashSet<long> _previousKeys = new();

    private void FindTriggerPairs()
    {
        (_pairs, _previousPairs) = (_previousPairs, _pairs);
        (_keys, _previousKeys) = (_previousKeys, _keys);
        _pairs.Clear();
        _keys.Clear();
        // Two static volumes never meet, so every pair has a moving volume in it: look around the
        // moving volumes, or around the triggers that could meet one (the moving triggers and the
        // static ones near a moving volume), whichever asks the broad phase fewer times. Both ways
        // find the same pairs, which are then sorted.
        // A resting body has no trigger and nothing near it: it makes no pair.
        var moving = 0;
        foreach (var holder in CollectionsMarshal.AsSpan(_awake))
        {
            moving += holder.Volumes.Count;
        }
        if (TriggerSearch == TriggerSearchWay.AroundMovingVolumes)
        {
            FindAroundMovingVolumes();
        }
        else
        {
            GatherMovingBounds();
            GatherQueriedTriggers();
            if (TriggerSearch == TriggerSearchWay.AroundTriggers || _queriedCount <= moving)
            {
                FindAroundTriggers();
            }
            else
            {
                FindAroundMovingVolumes();
            }
        }
        SortPairs(_pairs.Items, _pairs.Count);
    }

    /// <summary>
    /// Insertion sort: a step finds a handful of pairs, mostly in order already. No two pairs compare
    /// equal, so the order is the one any sort gives.
    /// </summary>
    private static void SortPairs(TriggerPair[] pairs, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var pair = pairs[i];
            var j = i - 1;
            while (j >= 0 && ComparePairs(pairs[j], pair) > 0)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = pair;
        }
    }

    private static int ComparePairs(in TriggerPair x, in TriggerPair y)
    {
        var byTrigger = x.Trigger.PhysicsId.CompareTo(y.Trigger.PhysicsId);
        return byTrigger != 0 ? byTrigger : x.Other.PhysicsId.CompareTo(y.Other.PhysicsId);
    }

    /// <summary>Which side the trigger pass looks around (tests pin that both find the same pairs).</summary>
    internal TriggerSearchWay TriggerSearch { get; set; }

    internal enum TriggerSearchWay
    {
        FewerSide,
        AroundTriggers,
        AroundMovingVolumes,
    }

    private void FindAroundTriggers()
    {
        var tree = _world.DynamicTree;
        for (var i = 0; i < _queriedCount; i++)
        {
            var trigger = _queried[i]!;
            var shape = trigger.Shape!;
            var holder = trigger.Holder!;
            _candidates.Clear();
            tree.Query(_candidates, shape.WorldBoundingBox);
            foreach (var proxy in _candidates)
            {
                if (proxy is not VolumeShape otherShape || otherShape == shape)
                {
                    continue;
                }
                var other = otherShape.Volume;
                var otherHolder = other.Holder;
                if (otherHolder is null || otherHolder == holder || (holder.IsStatic && otherHolder.IsStatic))
                {
                    continue;
                }
                TryPair(trigger, shape, other, otherShape);
            }
        }
    }

    /// <summary>
    /// How far (metres) a moving volume's bounds may be from a static trigger's for the pass to look
    /// closer: the exact test never finds an overlap that far apart, so the pairs are the same.
    /// </summary>
    private const float TriggerBoundsMargin = 0.05f;

    private JBoundingBox[] _movingBounds = new JBoundingBox[16];
    private int _movingBoundsCount;

    /// <summary>
    /// The bounds of every moving volume that does not rest, each grown by <see cref="TriggerBoundsMargin"/>.
    /// (A resting body has no trigger and none near it: a trigger near it alone meets nothing.)
    /// </summary>
    private void GatherMovingBounds()
    {
        _movingBoundsCount = 0;
        foreach (var holder in CollectionsMarshal.AsSpan(_awake))
        {
            if (!holder.InWorld)
            {
                continue;
            }
            foreach (var volume in CollectionsMarshal.AsSpan(holder.Volumes))
            {
                if (volume.Shape is not { } shape)
                {
                    continue;
                }
                if (_movingBoundsCount == _movingBounds.Length)
                {
                    Array.Resize(ref _movingBounds, _movingBounds.Length * 2);
                }
                // Grown field by field: the library's vector operators are calls from here.
                var box = shape.WorldBoundingBox;
                box.Min.X -= TriggerBoundsMargin;
                box.Min.Y -= TriggerBoundsMargin;
                box.Min.Z -= TriggerBoundsMargin;
                box.Max.X += TriggerBoundsMargin;
                box.Max.Y += TriggerBoundsMargin;
                box.Max.Z += TriggerBoundsMargin;
                _movingBounds[_movingBoundsCount++] = box;
            }
        }
    }

    private bool NearMovingVolume(in JBoundingBox box)
    {
        for (var i = 0; i < _movingBoundsCount; i++)
        {
            if (Overlap(box, _movingBounds[i]))
            {
                return true;
            }
        }
        return false;
    }

    private void FindAroundMovingVolumes()
    {
        var tree = _world.DynamicTree;
        foreach (var holder in CollectionsMarshal.AsSpan(_awake))
        {
            if (!holder.InWorld)
            {
                continue;
            }
            foreach (var volume in holder.Volumes)
            {
                if (volume.Shape is not { } shape)
                {
                    continue;
                }
                _candidates.Clear();
                tree.Query(_candidates, shape.WorldBoundingBox);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not VolumeShape otherShape || otherShape == shape)
                    {
                        continue;
                    }
                    var other = otherShape.Volume;
                    var otherHolder = other.Holder;
                    if (otherHolder is null || otherHolder == holder)
                    {
                        continue;
                    }
                    // The pair as the trigger list would name it: its trigger first, or of two triggers the one listed first.
                    var mine = IsListedTrigger(volume);
                    var theirs = IsListedTrigger(other);
                    if (mine && (!theirs || volume.TriggerIndex < other.TriggerIndex))
                    {
                        TryPair(volume, shape, other, otherShape);
                    }
                    else if (theirs)
                    {
                        TryPair(other, otherShape, volume, shape);
                    }
                }
            }
        }
    }

    private bool IsListedTrigger(Volume volume) =>
        volume.TriggerIndex >= 0 && volume.IsTrigger && volume.Shape is not null && volume.Holder is { InWorld: true };

    private void TryPair(Volume trigger, VolumeShape shape, Volume other, VolumeShape otherShape)
    {
        var key = TriggerPair.KeyOf(trigger, other);
        if (_keys.Contains(key) || !MayInteract(trigger, other) || !Overlaps(shape, otherShape))
        {
            return;
        }
        _keys.Add(key);
        _pairs.Add(new TriggerPair(trigger, other, key));
    }

    private static bool Overlaps(VolumeShape a, VolumeShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        JQuaternion orientationA = bodyA.Orientation, orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position, positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    /// <summary>Exits first, then entries, each in a fixed order.</summary>
    private void DispatchTriggerChanges()
    {
        var previous = _previousPairs.Items;
        var previousCount = _previousPairs.Count;
        for (var i = 0; i < previousCount; i++)
        {
            ref readonly var pair = ref previous[i];
            if (!_keys.Contains(pair.Key))
            {
                Deliver(pair.Trigger.Owner, pair.Other, entered: false);
                Deliver(pair.Other.Owner, pair.Trigger, entered: false);
            }
        }
        var pairs = _pairs.Items;
        var count = _pairs.Count;
        for (var i = 0; i < count; i++)
        {
            ref readonly var pair = ref pairs[i];
            if (!_previousKeys.Contains(pair.Key))
            {
                Deliver(pair.Trigger.Owner, pair.Other, entered: true);
                Deliver(pair.Other.Owner, pair.Trigger, entered: true);
            }
        }
    }

    private void Deliver(SceneObject target, Volume other, bool entered)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        // Handlers may add or remove components; deliver to those present now.
        var start = _receivers.Count;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if ((components[i].Handlers & HandlerSet.Trigger) != 0)
            {
                _receivers.Add(components[i]);
            }
        }
        for (var i = start; i < _receivers.Count; i++)
        {
            var receiver = _receivers[i];
            if (receiver.IsActiveAndEnabled)
            {
                Runtime.GuardTrigger(receiver, other, entered);
            }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }
}
