using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// Joins the body on this object to <see cref="ConnectedBody"/> (or to the world when that is null).
/// The joined bodies never collide with each other. The rest pose is the bodies' relative pose when the
/// joint comes into the world; changing a limit keeps it, changing the anchor or an axis takes a new one.
/// </summary>
public abstract class Joint : Component
{
    private Body? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;

    /// <summary>The other body, usually the parent part; null joins the body to a fixed point in the world.</summary>
    public Body? ConnectedBody
    {
        get => _connectedBody.IsAlive() ? _connectedBody : null;
        set
        {
            _connectedBody = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>The pivot in this object's local space, in metres; zero (the object's origin) by default.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>The main axis in this object's local space (the twist axis, or the hinge axis); +x by default.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>The connected body as set, even when it has since been destroyed (then the joint waits).</summary>
    internal Body? ConnectedBodyRaw => _connectedBody;

    /// <summary>The body on this object the joint holds; found when the joint is built.</summary>
    internal Body? OwnBody { get; set; }

    internal Body? BuiltConnected { get; set; }

    internal bool IsBuilt { get; set; }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>Distance between the pivot as seen from each body, in metres: how far the joint has come apart.</summary>
    internal abstract float AnchorSeparation { get; }

    /// <summary>Creates the constraints between the two bodies in their current pose.</summary>
    internal abstract void Build(World world, RigidBody connected, RigidBody own, Vector3 worldAnchor, Vector3 worldAxis);

    internal abstract void TearDown(World world);

    /// <summary>The solver's present limits and softness, written into <paramref name="into"/> (room for 8); answers how many.</summary>
    internal abstract int ReadSolverState(Span<float> into);

    /// <summary>
    /// Narrowed limits close in on the pose at most this fast, in degrees per second: a limit that
    /// jumped inside the current pose would throw the part back with a kick it keeps.
    /// </summary>
    internal const float LimitEaseRate = 60f;

    /// <summary>Moves the solver's limits towards the set ones by at most <paramref name="maxDegrees"/>; false once they are there.</summary>
    internal virtual bool EaseLimits(float maxDegrees) => false;

    /// <summary>Asks the world to ease this joint's limits in over the coming steps.</summary>
    private protected void StartEasing() => World?.StartEasing(this);

    /// <summary>The solver's bound on one side: the set bound, or the current angle when that lies beyond it.</summary>
    private protected static float Widened(float bound, float current, bool isLow) =>
        isLow ? MathF.Min(bound, current) : MathF.Max(bound, current);

    private protected static float Toward(float value, float target, float maxStep) =>
        MathF.Abs(target - value) <= maxStep ? target : value + MathF.CopySign(maxStep, target - value);

    protected internal override void OnEnabled()
    {
        World = Runtime.Physics;
        World.OnJointLive(this);
    }

    protected internal override void OnDisabled() => World?.OnJointNotLive(this);

    /// <summary>Solver softness and bias for a limit spring; a zero spring keeps the solver's hard values.</summary>
    internal static (float Softness, float Bias) SpringToSolver(JointSpring spring, float hardSoftness, float hardBias)
    {
        if (spring.Spring <= 0f && spring.Damper <= 0f)
        {
            return (hardSoftness, hardBias);
        }
        // A spring-damper as a soft constraint over one substep: compliance 1/(c + h k), bias h k/(c + h k).
        var h = Timing.GameTime.FixedStep / PhysicsWorld.Substeps;
        var k = MathF.Max(0f, spring.Spring);
        var c = MathF.Max(0f, spring.Damper);
        var denominator = c + h * k;
        var softness = MathF.Max(hardSoftness, 1f / denominator);
        var bias = MathF.Min(hardBias, h * k / denominator);
        return (softness, bias);
    }
}
