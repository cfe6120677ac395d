using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// Kinematic bodies that slide far from anything they could touch (the far moving boxes of a long scene)
// rest in the library: asleep, not integrated, their broad-phase bounds left alone. This layer carries
// their position meanwhile with the library's own float steps, so that a resting body is where the
// library would have put it, bit for bit, when it is handed back.
public sealed partial class PhysicsWorld
{
    /// <summary>How far from a resting body anything it could touch must stay (metres), as for a static's waiting move.</summary>
    internal const float RestMargin = FarMoveMargin;

    /// <summary>How far a resting body may slide from where it went to rest before it is handed back (metres).</summary>
    internal const float RestSlack = 1f;

    /// <summary>Far kinematic bodies rest outside the library's step; true by default.</summary>
    internal bool RestsFarBodies { get; set; } = true;

    /// <summary>Kinematic bodies resting now (for tests and the benchmarks).</summary>
    internal int RestingCount => _resting.Count;

    private readonly List<BodyHolder> _resting = new();

    // The moving holders that do not rest, in no particular order: the passes that only concern awake
    // bodies (gravity, the trigger search, what could touch a static volume) need not read the others.
    private readonly List<BodyHolder> _awake = new();

    private void AddAwake(BodyHolder holder)
    {
        if (holder.AwakeIndex >= 0)
        {
            return;
        }
        holder.AwakeIndex = _awake.Count;
        _awake.Add(holder);
    }

    private void RemoveAwake(BodyHolder holder)
    {
        var index = holder.AwakeIndex;
        if (index < 0)
        {
            return;
        }
        var last = _awake[^1];
        _awake[index] = last;
        last.AwakeIndex = index;
        _awake.RemoveAt(_awake.Count - 1);
        holder.AwakeIndex = -1;
    }

    // Bumped whenever a static trigger may have come, gone or moved: the triggers around each resting
    // body are only looked at when it goes to rest.
    private long _triggerLayout;

    /// <summary>
    /// The step's move of a kinematic body that only slides: true when it rests (or goes to rest) and its
    /// position was carried here; false when the library must move it.
    /// </summary>
    private bool TryMoveResting(BodyHolder holder, Vector3 velocity, Vector3 angular, float step, int substeps)
    {
        if (!holder.Resting && (!RestsFarBodies || holder.RousedAt == StepCount))
        {
            return false;
        }
        // Field by field: the library's vector operators are calls from here.
        var still = (velocity.X == 0f && velocity.Y == 0f && velocity.Z == 0f) ||
                    !(angular.X == 0f && angular.Y == 0f && angular.Z == 0f);
        // As the library integrates a kinematic body: each substep adds its velocity times the substep.
        var substep = step / substeps;
        var now = LivePosition(holder);
        var next = now;
        var (vx, vy, vz) = (velocity.X * substep, velocity.Y * substep, velocity.Z * substep);
        for (var i = 0; i < substeps; i++)
        {
            next.X += vx;
            next.Y += vy;
            next.Z += vz;
        }
        // Checked where the body is and where this step takes it.
        var box = CurrentBounds(holder);
        var (mx, my, mz) = (next.X - now.X, next.Y - now.Y, next.Z - now.Z);
        var reach = new JBoundingBox(
            new JVector(MathF.Min(box.Min.X, box.Min.X + mx), MathF.Min(box.Min.Y, box.Min.Y + my), MathF.Min(box.Min.Z, box.Min.Z + mz)),
            new JVector(MathF.Max(box.Max.X, box.Max.X + mx), MathF.Max(box.Max.Y, box.Max.Y + my), MathF.Max(box.Max.Z, box.Max.Z + mz)));
        if (!holder.Resting)
        {
            if (still || new JVector(mx, my, mz).Length() > RestSlack || !MayRest(holder) ||
                IsNear(reach, RestMargin + RestSlack) || TouchesTrigger(holder, reach))
            {
                return false;
            }
            GoToRest(holder);
        }
        else if (still || _triggerLayout != holder.RestLayout ||
                 new JVector(next.X - holder.RestFrom.X, next.Y - holder.RestFrom.Y, next.Z - holder.RestFrom.Z).Length() > RestSlack ||
                 IsNear(reach, RestMargin))
        {
            Rouse(holder);
            return false;
        }
        holder.RestPosition = next;
        holder.RestStep = StepCount;
        return true;
    }

    /// <summary>Resting bodies that were given no move this step go back to the library (it counts their stillness).</summary>
    private void RouseUnmoved()
    {
        for (var i = _resting.Count - 1; i >= 0; i--)
        {
            if (_resting[i].RestStep != StepCount)
            {
                Rouse(_resting[i]);
            }
        }
    }

    /// <summary>Hands every resting body back (before the world's structure changes, or a ray is cast near them).</summary>
    private void RouseAll()
    {
        for (var i = _resting.Count - 1; i >= 0; i--)
        {
            Rouse(_resting[i]);
        }
    }

    /// <summary>The library's body goes where this layer carried it, awake, as it would have been.</summary>
    internal void Rouse(BodyHolder holder)
    {
        if (!holder.Resting)
        {
            return;
        }
        holder.Resting = false;
        holder.RousedAt = StepCount;
        _resting.Remove(holder);
        if (holder.InWorld)
        {
            AddAwake(holder);
        }
        if (holder.InWorld && holder.Rb.IsValid)
        {
            // The setter wakes the body and moves its bounds in the broad phase.
            holder.Rb.Position = holder.RestPosition;
        }
    }

    private void GoToRest(BodyHolder holder)
    {
        var rb = holder.Rb;
        holder.RestBox = CurrentBounds(holder);
        holder.Resting = true;
        holder.RestPosition = rb.Position;
        holder.RestFrom = rb.Position;
        holder.RestOrientation = rb.Orientation;
        holder.RestLayout = _triggerLayout;
        _resting.Add(holder);
        RemoveAwake(holder);
        _world.ForceSleepIsland(rb.Island);
        _tracer?.Slept(rb);
    }

    /// <summary>
    /// A kinematic body alone in the library (no contact, joint or trigger of its own), awake, still and
    /// not turning, whose turn the library's integration leaves as it is.
    /// </summary>
    private bool MayRest(BodyHolder holder)
    {
        var rb = holder.Rb;
        if (!holder.InWorld || !rb.IsActive || rb.MotionType != MotionType.Kinematic || rb.Shapes.Count == 0 ||
            rb.Contacts.Count != 0 || rb.Constraints.Count != 0 || rb.EnableCcd || rb.AllowedMotion != MotionAxes.All ||
            rb.Velocity != JVector.Zero || rb.AngularVelocity != JVector.Zero)
        {
            return false;
        }
        foreach (var volume in holder.Volumes)
        {
            if (volume.IsTrigger || volume.Shape is null)
            {
                return false;
            }
        }
        var q = rb.Orientation;
        var integrated = JQuaternion.Normalize(MathHelper.RotationQuaternion(JVector.Zero, 1f) * q);
        return BitEqual(integrated.X, q.X) && BitEqual(integrated.Y, q.Y) && BitEqual(integrated.Z, q.Z) && BitEqual(integrated.W, q.W);
    }

    private static bool BitEqual(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>True when a simulated body or a kinematic trigger lies within <paramref name="margin"/> of <paramref name="box"/>.</summary>
    private bool IsNear(in JBoundingBox box, float margin)
    {
        if (!_touchablesFound)
        {
            FindTouchables();
        }
        var reach = new JBoundingBox(
            new JVector(box.Min.X - margin, box.Min.Y - margin, box.Min.Z - margin),
            new JVector(box.Max.X + margin, box.Max.Y + margin, box.Max.Z + margin));
        return Overlap(reach, _simulatedBounds) || Overlaps(reach, _kinematicTriggerBounds);
    }

    /// <summary>
    /// True when a trigger could overlap the body anywhere within <see cref="RestSlack"/> of
    /// <paramref name="box"/>: triggers that stand still pair only with what overlaps them, and one that
    /// is placed anew hands every resting body back.
    /// </summary>
    private bool TouchesTrigger(BodyHolder holder, in JBoundingBox box)
    {
        var grow = new JVector(RestSlack + 0.1f);
        var reach = new JBoundingBox(box.Min - grow, box.Max + grow);
        foreach (var trigger in _triggers)
        {
            if (trigger.Holder is { } owner && owner != holder && trigger.Shape is { } shape && Overlap(reach, shape.WorldBoundingBox))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The body's bounds where it is now: its shapes', moved on by what this layer carried while it rests.</summary>
    private static JBoundingBox CurrentBounds(BodyHolder holder)
    {
        if (holder.Resting)
        {
            var (sx, sy, sz) = (holder.RestPosition.X - holder.RestFrom.X, holder.RestPosition.Y - holder.RestFrom.Y,
                holder.RestPosition.Z - holder.RestFrom.Z);
            ref readonly var rest = ref holder.RestBox;
            return new JBoundingBox(new JVector(rest.Min.X + sx, rest.Min.Y + sy, rest.Min.Z + sz),
                new JVector(rest.Max.X + sx, rest.Max.Y + sy, rest.Max.Z + sz));
        }
        return ShapeBounds(holder.Rb);
    }

    /// <summary>A static trigger placed anew: the surroundings of resting bodies are looked at again.</summary>
    private void NoteTriggerMove(BodyHolder holder)
    {
        if (!holder.IsStatic)
        {
            return;
        }
        foreach (var volume in holder.Volumes)
        {
            if (volume.IsTrigger)
            {
                _triggerLayout++;
                return;
            }
        }
    }

    /// <summary>True when a resting body's bounds, where it is now, overlap <paramref name="box"/>.</summary>
    private bool OverlapsResting(in JBoundingBox box)
    {
        foreach (var holder in _resting)
        {
            if (Overlap(box, CurrentBounds(holder)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The library's position of the holder's body, or where this layer carries it while it rests.</summary>
    private static JVector LivePosition(BodyHolder holder) => holder.Resting ? holder.RestPosition : holder.Rb.Position;

    /// <summary>Resting bodies whose bounds, where they are or where the library last had them, a ray's reach could cross go back first.</summary>
    private void RouseAlong(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (_resting.Count == 0)
        {
            return;
        }
        var end = origin + direction * MathF.Min(maxDistance, 1e6f);
        var reach = new JBoundingBox(Vector3.Min(origin, end).ToJitter() - new JVector(0.1f), Vector3.Max(origin, end).ToJitter() + new JVector(0.1f));
        for (var i = _resting.Count - 1; i >= 0; i--)
        {
            var holder = _resting[i];
            if (Overlap(reach, CurrentBounds(holder)) || Overlap(reach, holder.RestBox))
            {
                Rouse(holder);
            }
        }
    }

    /// <summary>The union of a body's shapes' world bounds, as the library last worked them out.</summary>
    private static JBoundingBox ShapeBounds(RigidBody rb)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var shape in rb.Shapes)
        {
            var box = shape.WorldBoundingBox;
            min = JVector.Min(min, box.Min);
            max = JVector.Max(max, box.Max);
        }
        return new JBoundingBox(min, max);
    }
}
