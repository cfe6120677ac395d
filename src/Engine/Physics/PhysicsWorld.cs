using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

// One step (OnPhysicsStep below) runs these passes over the library world, each in a file of its own:
//   Sync              PhysicsWorld.Structure: what components noted as they came, went and changed
//                     (PhysicsWorld.ComponentChanges) is applied: library bodies, shapes (PhysicsWorld.Shapes)
//                     and the moving and static holder lists. Everything below is cached until the
//                     next structural change, which sets _dirty and makes the next step look at all.
//   CatchTeleports    PhysicsWorld.Motion: holders whose node chain changed since the last step are put
//                     where game code placed them. Only nodes marked by their PlacementWatch are looked at
//                     (PhysicsWorld.PlacedNodes); a static volume slid far from anything that moves waits
//                     to be placed (PhysicsWorld.FarStaticSlides), judged by what its move could touch
//                     (PhysicsWorld.FarMoveCheck). Node versions and the carry stamp tell when a cached
//                     answer is stale.
//   BuildJoints,      PhysicsWorld.Joints: joints whose bodies both arrived are built; limits that start
//   EaseJointLimits   outside the rest pose close step by step.
//   StartMoves        PhysicsWorld.Motion: kinematic bodies get the velocities that reach their targets;
//                     those far from anything rest in the library while this layer carries them
//                     (PhysicsWorld.FarKinematicRest).
//   library step      Jitter2's own step; a benchmark's trace (PhysicsWorld.StepTrace) and tick counters
//                     cost nothing unless asked for.
//   EndMoves,         the kinematic bodies' velocities are taken back, and the poses the library worked
//   WriteBack         out go to the nodes (PhysicsWorld.WriteBack) without marking them as placed.
//   FindTriggerPairs  PhysicsWorld.Triggers and PhysicsWorld.TriggerSearch: trigger overlaps from the
//                     broad phase, compared with the last step's; their entries and exits are then
//                     dispatched to the components.

/// <summary>
/// The physics of one runtime: rigid bodies, their volumes and joints, stepped once per fixed step
/// (0.02 s) after the components' physics-step handlers. Each step moves kinematic bodies to the
/// places asked for, simulates, writes the bodies' poses to their nodes, then reports trigger entries
/// and exits. Single-threaded and repeatable: the same scene and inputs give the same poses.
/// Reach it through <see cref="Runtime.Physics"/>.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Physics layers are 0 to 31.</summary>
    public const int LayerCount = 32;

    /// <summary>The layer of new objects, where platforms live.</summary>
    public const int DefaultLayer = 0;

    /// <summary>Substeps per physics step: limits and stacks stay stiff at the 0.02 s step.</summary>
    public const int Substeps = 4;

    /// <summary>Friction of bodies and static volumes unless a body sets its own.</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>Share of a body's velocity lost per second unless it sets its own (0.2 % a step).</summary>
    public static readonly float DefaultLinearDamping = 1f - MathF.Pow(1f - 0.002f, 1f / Timing.GameTime.FixedStep);

    /// <summary>Share of a body's spin lost per second unless it sets its own (0.5 % a step).</summary>
    public static readonly float DefaultAngularDamping = 1f - MathF.Pow(1f - 0.005f, 1f / Timing.GameTime.FixedStep);

    /// <summary>Earth gravity, in metres per second squared.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World _world;
    private readonly uint[] _layerMasks = new uint[LayerCount];
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayLayerMask;
    private bool _rayHitsTriggers;

    /// <summary>An empty world; <see cref="Runtime.Physics"/> makes the runtime's own on first use.</summary>
    public PhysicsWorld()
    {
        _world = new World
        {
            SubstepCount = Substeps,
            SolveMode = SolveMode.Deterministic,
            Gravity = DefaultGravity.ToJitter(),
            // No triangle meshes here, so the default edge filter is only cost.
            NarrowPhaseFilter = null,
            // Swept collision only where it matters: below 1 m/s a part moves under 2 cm a step, less
            // than the thinnest limb. Two passes stop a fast thin limb on a thin platform (one does not)
            // and cost far less than the four by default when a figure hits the ground.
            CcdVelocityThreshold = 1f,
            CcdIterations = 2,
        };
        _world.BroadPhaseFilter = new CollisionFilter(this);
        Array.Fill(_layerMasks, uint.MaxValue);
        _rayFilter = RayFilter;
    }

    /// <summary>Gravity in metres per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Enabled bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Bodies held by the physics library: one per enabled body, one per static volume (kept while the
    /// volume is switched off), and the library's own fixed body. For leak checks and the soak's log.
    /// </summary>
    public int LibraryBodyCount => _world.RigidBodies.Count;

    /// <summary>Whether volumes on layers <paramref name="a"/> and <paramref name="b"/> collide and meet in triggers.</summary>
    public bool LayersCollide(int a, int b) => (_layerMasks[CheckLayer(a)] & (1u << CheckLayer(b))) != 0;

    /// <summary>Sets whether layers <paramref name="a"/> and <paramref name="b"/> collide (both ways). Everything collides by default.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (LayersCollide(a, b) == collide)
        {
            return;
        }
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        ForgetAllContacts();
    }

    /// <summary>Stops (or with <paramref name="ignore"/> false, restores) collisions and trigger reports between two bodies.</summary>
    public void IgnoreCollision(Body a, Body b, bool ignore = true)
    {
        EnsureId(a);
        EnsureId(b);
        var key = PairKey(a.PhysicsId, b.PhysicsId);
        if (ignore ? _manualIgnores.Add(key) : _manualIgnores.Remove(key))
        {
            if (ignore)
            {
                AddIgnore(a, b);
            }
            else
            {
                RemoveIgnore(a, b);
            }
        }
    }

    /// <summary>True when the two bodies never collide: joined by a joint, or told to ignore each other.</summary>
    public bool IsCollisionIgnored(Body a, Body b) =>
        a.PhysicsId != 0 && b.PhysicsId != 0 && _ignoreCounts.ContainsKey(PairKey(a.PhysicsId, b.PhysicsId));

    /// <summary>
    /// Casts a ray against solid volumes on the layers in <paramref name="layerMask"/> (bit n for layer n;
    /// −1 for all) and finds the nearest hit within <paramref name="maxDistance"/> metres.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, includeTriggers: false, out hit);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, int, out RayHit)"/>, optionally also hitting triggers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RayHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || _world.IsDisposed)
        {
            return false;
        }
        Sync();
        PlaceDeferred();
        var unit = direction / length;
        RouseAlong(origin, unit, maxDistance);
        _rayLayerMask = layerMask;
        _rayHitsTriggers = includeTriggers;
        if (!_world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, _rayFilter, null,
                out var proxy, out var normal, out var lambda) || proxy is not VolumeShape shape)
        {
            return false;
        }
        hit = new RayHit(origin + unit * lambda, normal.ToNumerics(), lambda, shape.Volume);
        return true;
    }

    /// <summary>Every body on <paramref name="root"/> and its descendants, inactive ones included, in hierarchy order.</summary>
    public List<Body> ListBodies(SceneObject root) => root.GetComponentsInChildren<Body>(includeInactive: true);

    /// <summary>Every character joint on <paramref name="root"/> and its descendants, inactive ones included, in hierarchy order.</summary>
    public List<CharacterJoint> ListJoints(SceneObject root) => root.GetComponentsInChildren<CharacterJoint>(includeInactive: true);

    protected internal override void OnPhysicsStep(float step)
    {
        if (_world.IsDisposed)
        {
            return;
        }
        var timed = CountsTicks;
        var start = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Sync();
        CatchTeleports();
        Sync();
        BuildJoints();
        EaseJointLimits(step);
        StartMoves(step);
        if (_tracer is { } tracer)
        {
            tracer.BeforeStep(_joints, IgnoredPairs());
        }
        var library = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        _world.Step(step, multiThread: false);
        if (timed)
        {
            LibraryStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - library;
        }
        _tracer?.AfterStep();
        EndMoves();
        PlacementWatch.WritingBack = true;
        try
        {
            WriteBack();
        }
        finally
        {
            PlacementWatch.WritingBack = false;
        }
        StepCount++;
        FindTriggerPairs();
        if (timed)
        {
            StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        DispatchTriggerChanges();
    }

    /// <summary>Whether the steps count their stopwatch ticks (<see cref="StepTicks"/>, <see cref="LibraryStepTicks"/>); off unless a benchmark asks.</summary>
    internal bool CountsTicks { get; set; }

    /// <summary>Stopwatch ticks spent in the steps so far, trigger handlers left out (for the benchmarks).</summary>
    internal long StepTicks { get; private set; }

    /// <summary>Stopwatch ticks of those spent inside the library's own step.</summary>
    internal long LibraryStepTicks { get; private set; }

    protected internal override void OnShutdown()
    {
        if (!_world.IsDisposed)
        {
            _world.Dispose();
        }
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is VolumeShape shape && (_rayHitsTriggers || !shape.Volume.IsTrigger) &&
        (_rayLayerMask & (1 << shape.Volume.Owner.Layer)) != 0;

    private static int CheckLayer(int layer) =>
        layer is >= 0 and < LayerCount ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "a physics layer is 0 to 31");

    /// <summary>Whether two volumes may touch: layers, and the ignore lists of their bodies.</summary>
    internal bool MayInteract(Volume a, Volume b)
    {
        if ((_layerMasks[a.Owner.Layer] & (1u << b.Owner.Layer)) == 0)
        {
            return false;
        }
        var bodyA = a.Holder?.Body;
        var bodyB = b.Holder?.Body;
        if (bodyA is null || bodyB is null || bodyA.IgnoreCount == 0 || bodyB.IgnoreCount == 0)
        {
            return true;
        }
        return !_ignoreCounts.ContainsKey(PairKey(bodyA.PhysicsId, bodyB.PhysicsId));
    }

    internal static long PairKey(int a, int b)
    {
        long lo = Math.Min(a, b);
        long hi = Math.Max(a, b);
        return (lo << 32) | hi;
    }

    /// <summary><paramref name="candidate"/> made square to <paramref name="axis"/> (both unit); any square direction when parallel.</summary>
    internal static Vector3 Perpendicular(Vector3 axis, Vector3 candidate)
    {
        var p = candidate - axis * Vector3.Dot(axis, candidate);
        if (p.LengthSquared() < 1e-8f)
        {
            var other = MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
            p = other - axis * Vector3.Dot(axis, other);
        }
        return Vector3.Normalize(p);
    }

    private static JVector Rotate(JQuaternion q, Vector3 v) => Rotation.Rotate(q.ToNumerics(), v).ToJitter();
}
