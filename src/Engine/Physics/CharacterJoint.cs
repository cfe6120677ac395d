using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

/// <summary>
/// A ball joint with a twist range about <see cref="Joint.Axis"/> and an elliptical swing cone: the
/// twist axis may swing by <see cref="Swing1Limit"/> when turning about <see cref="SwingAxis"/> and by
/// <see cref="Swing2Limit"/> when turning about the axis across both. Put it on the child part, with the
/// parent part as the connected body.
/// </summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>The smallest swing bound used, in degrees: the solver needs bounds inside (0°, 180°).</summary>
    public const float MinSwing = 1f;

    /// <summary>The largest swing bound used, in degrees.</summary>
    public const float MaxSwing = 177f;

    private Vector3 _swingAxis = Vector3.UnitY;
    private JointSpring _twistSpring;
    private JointLimit _lowTwist = new(-20f);
    private JointLimit _highTwist = new(70f);
    private JointSpring _swingSpring;
    private JointLimit _swing1 = new(40f);
    private JointLimit _swing2 = new(40f);

    private BallSocket? _socket;
    private TwistAngle? _twist;
    private EllipticalConeLimit? _cone;
    private float _hardTwistSoftness, _hardTwistBias, _hardConeSoftness, _hardConeBias;
    private float _solverLow, _solverHigh;
    private float _coneScale = 1f;

    /// <summary>The first swing axis in this object's local space; +y by default. Made square to the twist axis.</summary>
    public Vector3 SwingAxis
    {
        get => _swingAxis;
        set
        {
            _swingAxis = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>Softens both twist limits; hard (zero) by default.</summary>
    public JointSpring TwistLimitSpring
    {
        get => _twistSpring;
        set
        {
            _twistSpring = value;
            ApplyLimits();
        }
    }

    /// <summary>The lower twist bound, in degrees; −20° by default.</summary>
    public JointLimit LowTwistLimit
    {
        get => _lowTwist;
        set
        {
            _lowTwist = value;
            ApplyLimits();
        }
    }

    /// <summary>The upper twist bound, in degrees; 70° by default.</summary>
    public JointLimit HighTwistLimit
    {
        get => _highTwist;
        set
        {
            _highTwist = value;
            ApplyLimits();
        }
    }

    /// <summary>Softens the swing cone; hard (zero) by default.</summary>
    public JointSpring SwingLimitSpring
    {
        get => _swingSpring;
        set
        {
            _swingSpring = value;
            ApplyLimits();
        }
    }

    /// <summary>
    /// Swing allowed by turning about <see cref="SwingAxis"/>, in degrees; 40° by default. Used within
    /// [1°, 177°]; an ellipse thinner than 2 : 1 is widened on its narrow side, which the solver needs to stay stable.
    /// </summary>
    public JointLimit Swing1Limit
    {
        get => _swing1;
        set
        {
            _swing1 = value;
            ApplyLimits();
        }
    }

    /// <summary>Swing allowed by turning about the axis across the twist and swing axes, in degrees; 40° by default.</summary>
    public JointLimit Swing2Limit
    {
        get => _swing2;
        set
        {
            _swing2 = value;
            ApplyLimits();
        }
    }

    /// <summary>Current twist from the rest pose, in degrees (0 when not in the world).</summary>
    internal float CurrentTwist => _twist is { IsValid: true } ? _twist.Angle.Degree : 0f;

    /// <summary>Current swing from the rest pose as (about the perpendicular axis, about the swing axis), in degrees.</summary>
    internal (float AlongSwingAxis, float AcrossSwingAxis) CurrentSwing
    {
        get
        {
            if (_cone is not { IsValid: true })
            {
                return (0f, 0f);
            }
            _cone.GetSwing(out var alongReference, out var alongPerpendicular);
            return (alongReference.Degree, alongPerpendicular.Degree);
        }
    }

    internal override float AnchorSeparation =>
        _socket is { IsValid: true } ? (_socket.Anchor1 - _socket.Anchor2).Length() : 0f;

    internal override void Build(World world, RigidBody connected, RigidBody own, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var twistAxis = worldAxis.ToJitter();
        var swing = PhysicsWorld.Perpendicular(worldAxis, Node.TransformDirection(_swingAxis)).ToJitter();
        var (swing1, swing2) = SolverSwings();

        _socket = world.CreateConstraint<BallSocket>(connected, own);
        _socket.Initialize(worldAnchor.ToJitter());
        // The rest pose has twist 0; limits that leave it out are reached by easing.
        var (low, high) = TwistRange();
        _solverLow = MathF.Min(low, 0f);
        _solverHigh = MathF.Max(high, 0f);
        _coneScale = 1f;
        _twist = world.CreateConstraint<TwistAngle>(connected, own);
        _twist.Initialize(twistAxis, twistAxis, AngularLimit.FromDegree(_solverLow, _solverHigh));
        _cone = world.CreateConstraint<EllipticalConeLimit>(connected, own);
        // Tilting the twist axis towards the swing axis is a turn about the axis across both: swing 2.
        _cone.Initialize(twistAxis, swing, AngularLimit.FromDegree(0f, swing2), AngularLimit.FromDegree(0f, swing1));
        Built = new BuiltLimits(connected, own, worldAnchor, worldAxis, swing.ToNumerics(), _solverLow, _solverHigh, swing2, swing1);
        if (_solverLow != low || _solverHigh != high)
        {
            StartEasing();
        }

        _hardTwistSoftness = _twist.Softness;
        _hardTwistBias = _twist.Bias;
        _hardConeSoftness = _cone.Softness;
        _hardConeBias = _cone.Bias;
        ApplySprings();
    }

    /// <summary>What the library's constraints were made from, for the physics recording; null when not built.</summary>
    internal BuiltLimits? Built { get; private set; }

    internal sealed record BuiltLimits(RigidBody Connected, RigidBody Own, Vector3 Anchor, Vector3 TwistAxis, Vector3 SwingAxis,
        float TwistLow, float TwistHigh, float ConeAlongTwist, float ConeAlongSwing);

    internal override int ReadSolverState(Span<float> into)
    {
        var (swing1, swing2) = SolverSwings();
        into[0] = _solverLow;
        into[1] = _solverHigh;
        into[2] = MathF.Min(MaxSwing, swing2 * _coneScale);
        into[3] = MathF.Min(MaxSwing, swing1 * _coneScale);
        into[4] = _twist?.Softness ?? 0f;
        into[5] = _twist?.Bias ?? 0f;
        into[6] = _cone?.Softness ?? 0f;
        into[7] = _cone?.Bias ?? 0f;
        return 8;
    }

    internal override void TearDown(World world)
    {
        Built = null;
        Remove(world, _socket);
        Remove(world, _twist);
        Remove(world, _cone);
        _socket = null;
        _twist = null;
        _cone = null;
    }

    private static void Remove(World world, Constraint? constraint)
    {
        if (constraint is { IsValid: true })
        {
            world.Remove(constraint);
        }
    }

    private (float Low, float High) TwistRange()
    {
        var low = Math.Clamp(_lowTwist.Limit, -179f, 179f);
        var high = Math.Clamp(_highTwist.Limit, -179f, 179f);
        return (MathF.Min(low, high), MathF.Max(low, high));
    }

    private (float Swing1, float Swing2) SolverSwings()
    {
        var s1 = Math.Clamp(MathF.Abs(_swing1.Limit), MinSwing, MaxSwing);
        var s2 = Math.Clamp(MathF.Abs(_swing2.Limit), MinSwing, MaxSwing);
        // Thin ellipses let the limb slip past the cone; keep at most 2 : 1.
        s1 = MathF.Max(s1, s2 * 0.5f);
        s2 = MathF.Max(s2, s1 * 0.5f);
        return (s1, s2);
    }

    private void ApplyLimits()
    {
        if (_twist is not { IsValid: true } || _cone is not { IsValid: true })
        {
            return;
        }
        // Widen at once; narrow no further than the current pose, then ease in.
        var (low, high) = TwistRange();
        var twist = CurrentTwist;
        _solverLow = Widened(low, twist, isLow: true);
        _solverHigh = Widened(high, twist, isLow: false);
        var (swing1, swing2) = SolverSwings();
        var (alongSwing2, alongSwing1) = CurrentSwing;
        var outside = MathF.Sqrt(Square(alongSwing2 / swing2) + Square(alongSwing1 / swing1));
        _coneScale = MathF.Max(1f, outside);
        SetSolverLimits();
        ApplySprings();
        if (_solverLow != low || _solverHigh != high || _coneScale > 1f)
        {
            StartEasing();
        }
        World?.Wake(_twist.Body1);
        World?.Wake(_twist.Body2);
    }

    internal override bool EaseLimits(float maxDegrees)
    {
        if (_twist is not { IsValid: true } || _cone is not { IsValid: true })
        {
            return false;
        }
        var (low, high) = TwistRange();
        _solverLow = Toward(_solverLow, low, maxDegrees);
        _solverHigh = Toward(_solverHigh, high, maxDegrees);
        var (swing1, swing2) = SolverSwings();
        _coneScale = Toward(_coneScale, 1f, maxDegrees / MathF.Max(swing1, swing2));
        SetSolverLimits();
        return _solverLow != low || _solverHigh != high || _coneScale > 1f;
    }

    private void SetSolverLimits()
    {
        _twist!.Limit = AngularLimit.FromDegree(_solverLow, _solverHigh);
        var (swing1, swing2) = SolverSwings();
        var s1 = MathF.Min(MaxSwing, swing1 * _coneScale);
        var s2 = MathF.Min(MaxSwing, swing2 * _coneScale);
        _cone!.SetLimits(AngularLimit.FromDegree(0f, s2), AngularLimit.FromDegree(0f, s1));
    }

    private static float Square(float x) => x * x;

    private void ApplySprings()
    {
        (_twist!.Softness, _twist.Bias) = SpringToSolver(_twistSpring, _hardTwistSoftness, _hardTwistBias);
        (_cone!.Softness, _cone.Bias) = SpringToSolver(_swingSpring, _hardConeSoftness, _hardConeBias);
    }
}
