using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Timing;

namespace Wobble.Engine.Physics;

/// <summary>
/// A rigid body on its object. Its collision shape is made of the enabled volumes on the object and
/// on child objects that have no body of their own. The physics step writes the body's pose to the
/// object's node; setting the node's placement from game code moves (teleports) the body.
/// Settings may be read and changed before the body joins the world (an inactive template) and at run time.
/// </summary>
public sealed class Body : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private FrozenAxes _frozen;
    private bool _ccd;
    private float _friction = PhysicsWorld.DefaultFriction;
    private float _linearDamping = PhysicsWorld.DefaultLinearDamping;
    private float _angularDamping = PhysicsWorld.DefaultAngularDamping;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>
    /// Moved only by <see cref="MoveTo"/>, velocity and teleports; forces, gravity and collisions do not
    /// move it, but it pushes and carries dynamic bodies. False by default.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            World?.OnBodySettingsChanged(this);
        }
    }

    /// <summary>Mass in kilograms; 1 by default. The inertia follows the solid volumes' shapes scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass is a positive number of kilograms");
            }
            _mass = value;
            World?.OnBodyMassChanged(this);
        }
    }

    /// <summary>Gravity pulls the body while it is dynamic; true by default.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value)
            {
                return;
            }
            _useGravity = value;
            World?.OnBodySettingsChanged(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about while dynamic; none by default.</summary>
    public FrozenAxes FrozenAxes
    {
        get => _frozen;
        set
        {
            if (_frozen == value)
            {
                return;
            }
            _frozen = value & FrozenAxes.All;
            World?.OnBodySettingsChanged(this);
        }
    }

    /// <summary>Sweeps fast motion so thin parts do not pass through thin volumes; off by default (it costs time).</summary>
    public bool UseContinuousCollision
    {
        get => _ccd;
        set
        {
            if (_ccd == value)
            {
                return;
            }
            _ccd = value;
            World?.OnBodySettingsChanged(this);
        }
    }

    /// <summary>Friction coefficient of the body's surfaces; 0.6 by default.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            World?.OnBodySettingsChanged(this);
        }
    }

    /// <summary>
    /// Share of the velocity lost per second, 0 to 1 (applied a little at every step); about 0.095 by default.
    /// </summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(value, 0f, 1f);
            World?.OnBodySettingsChanged(this);
        }
    }

    /// <summary>
    /// Share of the spin lost per second, 0 to 1; about 0.22 by default. Raise it for limp figures so
    /// that rolling limbs come to rest.
    /// </summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            World?.OnBodySettingsChanged(this);
        }
    }

    /// <summary>World position of the object's origin, in metres. Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => World is { } world && Holder is not null ? world.ReadPosition(Holder) : Node.Position;
        set
        {
            Node.Position = value;
            World?.OnBodyTeleported(this);
        }
    }

    /// <summary>World rotation of the object. Setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Holder is not null ? Holder.Rb.Orientation.ToNumerics() : Node.Rotation;
        set
        {
            Node.Rotation = value;
            World?.OnBodyTeleported(this);
        }
    }

    /// <summary>Velocity of the centre of mass, in metres per second. On a kinematic body it moves the body until changed.</summary>
    public Vector3 Velocity
    {
        get => Holder is not null ? Holder.Rb.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Holder is not null)
            {
                World?.Rouse(Holder);
                Holder.Rb.Velocity = value.ToJitter();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Holder is not null ? Holder.Rb.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Holder is not null)
            {
                World?.Rouse(Holder);
                Holder.Rb.AngularVelocity = value.ToJitter();
            }
        }
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => Holder is { Resting: false } && !Holder.Rb.IsActive;

    /// <summary>
    /// Asks the body to arrive at this placement at the end of the next physics step. A kinematic body
    /// travels there with the matching velocity, so dynamic bodies standing on it are carried; a dynamic
    /// body is placed there. Called inside a physics-step handler it applies to that same step.
    /// </summary>
    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        MoveTarget = position;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
    }

    /// <summary><see cref="MoveTo"/> keeping the current rotation.</summary>
    public void MovePosition(Vector3 position) => MoveTo(position, Rotation);

    /// <summary>
    /// Pushes a dynamic body with <paramref name="force"/> newtons for one physics step: its velocity
    /// changes at once by force / mass × 0.02 s. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force) => AddImpulse(force * GameTime.FixedStep);

    /// <summary>Changes a dynamic body's velocity at once by impulse / mass (impulse in newton-seconds).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic)
        {
            return;
        }
        if (Holder is not null)
        {
            var j = impulse.ToJitter();
            Holder.Rb.ApplyImpulse(j);
            World?.Tracer?.Woken(Holder.Rb);
        }
        else
        {
            _velocity += impulse / _mass;
        }
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (Holder is not null)
        {
            World?.Wake(Holder.Rb);
        }
    }

    // ---- world bookkeeping -----------------------------------------------------------------

    internal int PhysicsId { get; set; }

    internal PhysicsWorld? World { get; private set; }

    internal BodyHolder? Holder { get; set; }

    /// <summary>Bodies this one is joined to or told to ignore; the broad phase looks pairs up only when both have some.</summary>
    internal int IgnoreCount { get; set; }

    internal bool HasMoveTarget { get; set; }

    internal Vector3 MoveTarget { get; private set; }

    internal Quaternion MoveTargetRotation { get; private set; }

    /// <summary>A kinematic move ran this step; its velocity is taken back after the step.</summary>
    internal bool MovedThisStep { get; set; }

    /// <summary>Velocity set before the body joined the world, handed over when it does.</summary>
    internal Vector3 PendingVelocity => _velocity;

    internal Vector3 PendingAngularVelocity => _angularVelocity;

    protected internal override void OnEnabled()
    {
        World = Runtime.Physics;
        World.OnBodyLive(this);
    }

    protected internal override void OnDisabled()
    {
        if (Holder is not null)
        {
            // Keep the motion for a later re-enable.
            _velocity = Holder.Rb.Velocity.ToNumerics();
            _angularVelocity = Holder.Rb.AngularVelocity.ToNumerics();
        }
        World?.OnBodyNotLive(this);
    }
}
