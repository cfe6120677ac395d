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
    private float _solverLow, _solverHigh;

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

    internal override void Build(World world, RigidBody connected, RigidBody own, Vector3 worldAnchor, Vector3 worldAxis)
    {
        // The rest pose is angle 0, which limits that leave it out reach by easing.
        var (low, high) = Range();
        _solverLow = MathF.Min(low, 0f);
        _solverHigh = MathF.Max(high, 0f);
        _hinge = new JitterHinge(world, connected, own, worldAnchor.ToJitter(), worldAxis.ToJitter(),
            AngularLimit.FromDegree(_solverLow, _solverHigh));
        Built = new BuiltHinge(connected, own, worldAnchor, worldAxis);
        if (_solverLow != low || _solverHigh != high)
        {
            StartEasing();
        }
    }

    internal override bool EaseLimits(float maxDegrees)
    {
        if (_hinge is null || !_hinge.HingeAngle.IsValid)
        {
            return false;
        }
        var (low, high) = Range();
        _solverLow = Toward(_solverLow, low, maxDegrees);
        _solverHigh = Toward(_solverHigh, high, maxDegrees);
        _hinge.HingeAngle.Limit = AngularLimit.FromDegree(_solverLow, _solverHigh);
        return _solverLow != low || _solverHigh != high;
    }

    /// <summary>What the hinge was made from, for the physics recording; null while not in the world.</summary>
    internal BuiltHinge? Built { get; private set; }

    internal sealed record BuiltHinge(RigidBody Connected, RigidBody Own, Vector3 Anchor, Vector3 Axis);

    internal override int ReadSolverState(Span<float> into)
    {
        into[0] = _solverLow;
        into[1] = _solverHigh;
        return 2;
    }

    internal override void TearDown(World world)
    {
        Built = null;
        if (_hinge is not null && _hinge.HingeAngle.IsValid)
        {
            _hinge.Remove();
        }
        _hinge = null;
    }

    private (float Low, float High) Range()
    {
        var low = Math.Clamp(_low.Limit, -179f, 179f);
        var high = Math.Clamp(_high.Limit, -179f, 179f);
        return (MathF.Min(low, high), MathF.Max(low, high));
    }

    private void ApplyLimits()
    {
        if (_hinge is null || !_hinge.HingeAngle.IsValid)
        {
            return;
        }
        // Widen at once; narrow no further than the current pose, then ease in.
        var (low, high) = Range();
        var current = CurrentAngle;
        _solverLow = Widened(low, current, isLow: true);
        _solverHigh = Widened(high, current, isLow: false);
        _hinge.HingeAngle.Limit = AngularLimit.FromDegree(_solverLow, _solverHigh);
        if (_solverLow != low || _solverHigh != high)
        {
            StartEasing();
        }
        World?.Wake(_hinge.Body1);
        World?.Wake(_hinge.Body2);
    }
}
