/*
 * Builds joint constraints once the bodies they need are live, narrows their limits over time and
 * removes them again. BuildJoints runs only when _jointsDirty is set and clears it before the
 * scan, so a joint skipped for want of a body waits until the flag is set again. Building may
 * queue a joint through StartEasing, and EaseJointLimits then works through that queue. TearDown
 * relies on the bodies recorded at build time to undo the ignore count that building added.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

// The joints that hold bodies together: built when both bodies are in the world, eased into limits
// that start outside the rest pose, torn down with their bodies.
public sealed partial class PhysicsWorld
{
    // ---- joints ----------------------------------------------------------------------------

    private void BuildJoints()
    {
        if (!_jointsDirty)
        {
            return;
        }
        _jointsDirty = false;
        foreach (var joint in _joints)
        {
            if (joint.IsBuilt)
            {
                continue;
            }
            var own = LiveBodyOn(joint.Owner);
            // ConnectedBody reads a destroyed body as null, which would pin the joint to the
            // world; the raw reference keeps the two cases apart.
            var connected = joint.ConnectedBodyRaw;
            if (own?.Holder is null || connected == own)
            {
                continue;
            }
            if (connected is not null && (!connected.IsActiveAndEnabled || connected.Holder is null))
            {
                continue;
            }
            var axis = joint.Node.TransformDirection(joint.Axis);
            // An axis no longer than 1e-6 has no usable direction to normalise, so world +x stands
            // in.
            axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
            var anchor = joint.Node.TransformPoint(joint.Anchor);
            joint.Build(_world, connected?.Holder!.Rb ?? _world.NullBody, own.Holder.Rb, anchor, axis);
            joint.IsBuilt = true;
            joint.OwnBody = own;
            joint.BuiltConnected = connected;
            if (connected is not null)
            {
                AddIgnore(own, connected);
            }
            Wake(own.Holder.Rb);
        }
    }

    internal void StartEasing(Joint joint)
    {
        if (!_easing.Contains(joint))
        {
            _easing.Add(joint);
        }
    }

    private void EaseJointLimits(float step)
    {
        var maxDegrees = Joint.LimitEaseRate * step;
        // Runs backwards because RemoveAt shifts only entries already visited.
        for (var i = _easing.Count - 1; i >= 0; i--)
        {
            var joint = _easing[i];
            // TearDown leaves the queue alone, so a joint torn down while easing is dropped here.
            if (!joint.IsBuilt || !joint.EaseLimits(maxDegrees))
            {
                _easing.RemoveAt(i);
            }
        }
    }

    private void TearDown(Joint joint)
    {
        if (!joint.IsBuilt)
        {
            return;
        }
        // With the world disposed only the constraint removal is skipped; the bookkeeping below
        // still runs.
        if (!_world.IsDisposed)
        {
            joint.TearDown(_world);
        }
        if (joint.OwnBody is { } own && joint.BuiltConnected is { } connected)
        {
            RemoveIgnore(own, connected);
        }
        joint.IsBuilt = false;
        joint.OwnBody = null;
        joint.BuiltConnected = null;
    }

    private static Body? LiveBodyOn(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Body body && body.IsActiveAndEnabled)
            {
                return body;
            }
        }
        return null;
    }

    private void AddIgnore(Body a, Body b)
    {
        var key = PairKey(a.PhysicsId, b.PhysicsId);
        _ignoreCounts.TryGetValue(key, out var count);
        // Counts are per pair: two joints between the same bodies give a count of 2 but raise each
        // IgnoreCount once, so removing one joint keeps the pair ignored.
        if (count == 0)
        {
            a.IgnoreCount++;
            b.IgnoreCount++;
            // Contacts already made between them would linger until they break.
            if (a.Holder is { } holderA)
            {
                ClearContacts(holderA.Rb);
            }
            if (b.Holder is { } holderB)
            {
                ClearContacts(holderB.Rb);
            }
        }
        _ignoreCounts[key] = count + 1;
    }

    private void RemoveIgnore(Body a, Body b)
    {
        var key = PairKey(a.PhysicsId, b.PhysicsId);
        if (!_ignoreCounts.TryGetValue(key, out var count))
        {
            return;
        }
        if (count <= 1)
        {
            _ignoreCounts.Remove(key);
            a.IgnoreCount--;
            b.IgnoreCount--;
        }
        else
        {
            _ignoreCounts[key] = count - 1;
        }
    }
}
