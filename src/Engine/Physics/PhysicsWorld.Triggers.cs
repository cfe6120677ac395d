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
    private static readonly IComparer<TriggerPair> PairOrder = new TriggerPairOrder();

    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Component> _receivers = new();
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _previousPairs = new();
    private HashSet<long> _keys = new();
    private HashSet<long> _previousKeys = new();

    private void FindTriggerPairs()
    {
        (_pairs, _previousPairs) = (_previousPairs, _pairs);
        (_keys, _previousKeys) = (_previousKeys, _keys);
        _pairs.Clear();
        _keys.Clear();
        // Two static volumes never meet, so every pair has a moving volume in it: look around the
        // moving volumes when they are fewer than the triggers (a long course has many triggers and
        // the same few moving parts). Both ways find the same pairs, which are then sorted.
        var moving = 0;
        foreach (var holder in _moving)
        {
            // A resting body has no trigger and nothing near it: it makes no pair.
            moving += holder.Resting ? 0 : holder.Volumes.Count;
        }
        if (TriggerSearch == TriggerSearchWay.AroundMovingVolumes ||
            (TriggerSearch == TriggerSearchWay.FewerSide && moving < _triggers.Count))
        {
            FindAroundMovingVolumes();
        }
        else
        {
            FindAroundTriggers();
        }
        _pairs.Sort(PairOrder);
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
        foreach (var trigger in _triggers)
        {
            if (trigger.Shape is not { } shape || trigger.Holder is not { InWorld: true } holder || !trigger.IsTrigger)
            {
                continue;
            }
            _candidates.Clear();
            var box = shape.WorldBoundingBox;
            tree.Query(_candidates, box);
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

    private void FindAroundMovingVolumes()
    {
        var tree = _world.DynamicTree;
        foreach (var holder in _moving)
        {
            if (!holder.InWorld || holder.Resting)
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
        foreach (var pair in _previousPairs)
        {
            if (!_keys.Contains(pair.Key))
            {
                Deliver(pair.Trigger.Owner, pair.Other, entered: false);
                Deliver(pair.Other.Owner, pair.Trigger, entered: false);
            }
        }
        foreach (var pair in _pairs)
        {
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

    private sealed class TriggerPairOrder : IComparer<TriggerPair>
    {
        public int Compare(TriggerPair x, TriggerPair y)
        {
            var byTrigger = x.Trigger.PhysicsId.CompareTo(y.Trigger.PhysicsId);
            return byTrigger != 0 ? byTrigger : x.Other.PhysicsId.CompareTo(y.Other.PhysicsId);
        }
    }
}
