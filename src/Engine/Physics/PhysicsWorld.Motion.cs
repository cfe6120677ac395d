using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

// Keeping library bodies and nodes in agreement: teleports by the game and kinematic moves (the poses
// written back after each step are in PhysicsWorld.WriteBack.cs).
public sealed partial class PhysicsWorld
{
    internal Vector3 ReadPosition(BodyHolder holder)
    {
        var rb = holder.Rb;
        return LivePosition(holder).ToNumerics() - Rotation.Rotate(rb.Orientation.ToNumerics(), holder.CenterOfMass);
    }

    /// <summary>Bodies whose node (or an ancestor) was placed by game code since the last step go there.</summary>
    private void CatchTeleports()
    {
        // After a change of the world's structure every holder is looked at; otherwise only those
        // under the nodes placed since the last step, and the static ones whose move waits.
        var all = _watchesStale || !ChecksPlacedOnly;
        _passCarryStamp = CarryStamp;
        if (all)
        {
            RebuildWatches();
        }
        else
        {
            CollectPlaced();
        }
        foreach (var holder in all ? _moving : _placedMoving)
        {
            holder.Placed = false;
            holder.AncestorPlaced = false;
            if (ChainVersionOf(holder.Node) != holder.ChainVersion)
            {
                Rouse(holder);
                Follow(holder);
            }
        }
        ClearDeferred();
        _touchablesFound = false;
        if (all)
        {
            foreach (var holder in _statics)
            {
                CatchStatic(holder, all: true);
            }
        }
        else
        {
            CatchPlacedStatics();
        }
        foreach (var volume in all ? _offsetVolumes : _placedOffsets)
        {
            if (volume.Holder is { } holder &&
                ChainVersionOf(volume.Node) - ChainVersionOf(holder.Node) != volume.PlacementVersion)
            {
                holder.ShapesDirty = true;
                _dirty = true;
            }
        }
        _waitEndsSeen = _waitEnds;
    }

    /// <summary>A static holder placed by game code (or waiting) goes where its node is, or goes on waiting.</summary>
    private void CatchStatic(BodyHolder holder, bool all)
    {
        holder.Placed = false;
        // While it waits with its ancestors unmoved, its chain's version is its own plus theirs then.
        var version = !all && holder.Waiting && !holder.AncestorPlaced
            ? holder.Node.Version + holder.Wait.Ancestors
            : ChainVersionOf(holder.Node);
        var ancestorsKept = !all && !holder.AncestorPlaced;
        holder.AncestorPlaced = false;
        if (version == holder.ChainVersion)
        {
            return;
        }
        if (DefersFarMoves && KeepsWaiting(holder, version, ancestorsKept, out var position))
        {
            Defer(holder, position, holder.Wait.Rotation, version);
            AddWait(holder);
            return;
        }
        holder.Waiting = false;
        // It may have been put under a body, which then carries it; a plain move changes nothing else.
        var carried = CarriedByBody(holder);
        if (!carried && DefersFarMoves && IsFarFromMovingShapes(holder))
        {
            // Placed once something moving comes near (or a ray is cast); until then the node
            // is looked at again each step.
            var rotation = holder.Node.Rotation;
            Defer(holder, holder.Node.Position, rotation, version);
            StartWaiting(holder, version, rotation);
            AddWait(holder);
            return;
        }
        Follow(holder);
        if (carried)
        {
            _dirty = true;
        }
    }

    /// <summary>
    /// How far from anything that moves a static volume must stay, where it is and where it goes, for its
    /// move to wait (metres): well past the broad phase's enlarged bounds and a fast limb's step.
    /// </summary>
    internal const float FarMoveMargin = 4f;

    /// <summary>Static volumes moved far from anything that moves wait to be placed; true by default.</summary>
    internal bool DefersFarMoves { get; set; } = true;

    // Plain arrays: the framework's list of a value type stays unoptimised through a short run.
    private DeferredPlacement[] _deferred = new DeferredPlacement[16];
    private int _deferredCount;

    private readonly record struct DeferredPlacement(BodyHolder Holder, Vector3 Position, Quaternion Rotation, long Version);

    private void Defer(BodyHolder holder, Vector3 position, Quaternion rotation, long version)
    {
        if (_deferredCount == _deferred.Length)
        {
            Array.Resize(ref _deferred, _deferred.Length * 2);
        }
        _deferred[_deferredCount++] = new DeferredPlacement(holder, position, rotation, version);
    }

    private void ClearDeferred()
    {
        Array.Clear(_deferred, 0, _deferredCount);
        _deferredCount = 0;
    }

    /// <summary>Places the static volumes whose moves waited at the last step where that step had them.</summary>
    private void PlaceDeferred()
    {
        for (var i = 0; i < _deferredCount; i++)
        {
            var (holder, position, rotation, version) = _deferred[i];
            if (!holder.InWorld || holder.ChainVersion == version)
            {
                continue;
            }
            holder.Rb.Position = (position + Rotation.Rotate(rotation, holder.CenterOfMass)).ToJitter();
            holder.ChainVersion = version;
            holder.Waiting = false;
            NoteTriggerMove(holder);
        }
        ClearDeferred();
    }

    /// <summary>True when a live body on a volume's object or an ancestor would now carry the static holder's volume.</summary>
    private static bool CarriedByBody(BodyHolder holder)
    {
        foreach (var volume in holder.Volumes)
        {
            for (var node = volume.Node; node is not null; node = node.Parent)
            {
                var components = node.Owner.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is Body { Holder: not null } body && body.IsActiveAndEnabled)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    private void Follow(BodyHolder holder)
    {
        if (holder.Node.LossyScale != holder.BuiltScale)
        {
            holder.ShapesDirty = true;
            _dirty = true;
        }
        PlaceFromNode(holder);
        _orderDirty = true;
        holder.Waiting = false;
        NoteTriggerMove(holder);
    }

    private void StartMoves(float step)
    {
        // The library works out a body's gravity for the next step at the end of the last one, so a
        // switch of the gravity flag (or of the motion type) would lag a step; state it afresh.
        var gravityDelta = _world.Gravity * (step / Substeps);
        foreach (var holder in CollectionsMarshal.AsSpan(_awake))
        {
            if (holder.Body is { IsKinematic: false } owner)
            {
                holder.Rb.Data.DeltaVelocity = owner.UseGravity ? gravityDelta : JVector.Zero;
            }
        }
        var inverseStep = 1f / step;
        var substepCount = _world.SubstepCount;
        foreach (var body in CollectionsMarshal.AsSpan(_bodies))
        {
            if (!body.HasMoveTarget)
            {
                continue;
            }
            body.HasMoveTarget = false;
            if (body.Holder is not { } holder)
            {
                continue;
            }
            var rb = holder.Rb;
            var rotation = body.MoveTargetRotation;
            var target = body.MoveTarget + Rotation.Rotate(rotation, holder.CenterOfMass);
            if (!body.IsKinematic)
            {
                rb.Orientation = rotation.ToJitter();
                rb.Position = target.ToJitter();
                holder.WrittenValid = false;
                continue;
            }
            // Travel there within the step, so that contacts see the motion and carry what stands on it.
            // Field by field, and the turn by the engine's own product: the framework's operators
            // are calls from here, its quaternion product unoptimised code.
            var live = LivePosition(holder);
            var velocity = new Vector3((target.X - live.X) * inverseStep, (target.Y - live.Y) * inverseStep, (target.Z - live.Z) * inverseStep);
            var orientation = holder.Resting ? holder.RestOrientation : rb.Orientation;
            var turn = Rotation.Multiply(rotation, new Quaternion(-orientation.X, -orientation.Y, -orientation.Z, orientation.W));
            if (turn.W < 0f)
            {
                turn = -turn;
            }
            var sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
            var angular = Vector3.Zero;
            if (sinHalf > 1e-7f)
            {
                var angle = 2f * MathF.Atan2(sinHalf, turn.W);
                angular = new Vector3(turn.X, turn.Y, turn.Z) * (angle / sinHalf * inverseStep);
            }
            if (TryMoveResting(holder, velocity, angular, step, substepCount))
            {
                continue;
            }
            rb.Velocity = velocity.ToJitter();
            rb.AngularVelocity = angular.ToJitter();
            body.MovedThisStep = true;
            _movedBodies.Add(body);
            if (velocity != Vector3.Zero || angular != Vector3.Zero)
            {
                WakeTouching(rb);
            }
        }
        RouseUnmoved();
    }

    private readonly List<Body> _movedBodies = new();

    private void EndMoves()
    {
        foreach (var body in CollectionsMarshal.AsSpan(_movedBodies))
        {
            body.MovedThisStep = false;
            if (body.Holder is { } holder && body.IsKinematic)
            {
                holder.Rb.Velocity = JVector.Zero;
                holder.Rb.AngularVelocity = JVector.Zero;
            }
        }
        _movedBodies.Clear();
    }
}
