using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JitterHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Wobble.Engine.Physics;

/// <summary>
/// A joint that turns about <see cref="Joint.Axis"/> only, between <see cref="LowLimit"/> and
/// <see cref="HighLimit"/> from the rest pose: knees and elbows.
/// </summary>
public sealed class HingeJoint : Joint
{
    private JointLimit _low = new(-90f);
    private JointLimit _high = new(90f);
    private JitterHinge? _hinge;

    /// <summary>The lower bound of the turn about the axis, in degrees; −90° by default.</summary>
    public JointLimit LowLimit
    {
        get => _low;
        set
        {
            _low = value;
            ApplyLimits();
        }
    }

    /// <summary>The upper bound, in degrees; 90° by default.</summary>
    public JointLimit HighLimit
    {
        get => _high;
        set
        {
            _high = value;
            ApplyLimits();
        }
    }

    /// <summary>Current turn from the rest pose, in degrees (0 when not in the world).</summary>
    internal float CurrentAngle => _hinge is not null && _hinge.HingeAngle.IsValid ? _hinge.HingeAngle.Angle.Degree : 0f;

    internal override float AnchorSeparation =>
        _hinge is not null && _hinge.BallSocket.IsValid ? (_hinge.BallSocket.Anchor1 - _hinge.BallSocket.Anchor2).Length() : 0f;

    internal override void Build(World world, RigidBody connected, RigidBody own, Vector3 worldAnchor, Vector3 worldAxis) =>
        _hinge = new JitterHinge(world, connected, own, worldAnchor.ToJitter(), worldAxis.ToJitter(), Range());

    internal override void TearDown(World world)
    {
        if (_hinge is not null && _hinge.HingeAngle.IsValid)
        {
            _hinge.Remove();
        }
        _hinge = null;
    }

    private AngularLimit Range()
    {
        var low = Math.Clamp(_low.Limit, -179f, 179f);
        var high = Math.Clamp(_high.Limit, -179f, 179f);
        return AngularLimit.FromDegree(MathF.Min(low, high), MathF.Max(low, high));
    }

    private void ApplyLimits()
    {
        if (_hinge is null || !_hinge.HingeAngle.IsValid)
        {
            return;
        }
        _hinge.HingeAngle.Limit = Range();
        _hinge.Body1.SetActivationState(true);
        _hinge.Body2.SetActivationState(true);
    }
}
