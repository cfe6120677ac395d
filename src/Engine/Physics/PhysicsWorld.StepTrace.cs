using Jitter2.Dynamics;

namespace Wobble.Engine.Physics;

// Every wake and dropped contact goes through here, so that a trace (the benchmark's reference
// replays it with the library alone) sees each one; nothing is recorded unless asked.
public sealed partial class PhysicsWorld
{
    private StepTracer? _tracer;

    internal StepTracer? Tracer => _tracer;

    /// <summary>From the next step on, writes what each step hands the library (see <see cref="StepTracer"/>).</summary>
    internal void StartTrace(TextWriter writer)
    {
        Sync();
        _tracer = new StepTracer(_world, writer);
    }

    /// <summary>Where the measured span of a trace begins.</summary>
    internal void MarkTrace() => _tracer?.Mark();

    internal void StopTrace()
    {
        _tracer?.Flush();
        _tracer = null;
    }

    internal void Wake(RigidBody rb)
    {
        rb.SetActivationState(true);
        _tracer?.Woken(rb);
    }

    private void ClearContacts(RigidBody rb)
    {
        rb.ClearContactCache();
        _tracer?.ContactsCleared(rb);
    }

    /// <summary>The library bodies of every pair kept apart (recordings only: it allocates).</summary>
    private List<(RigidBody, RigidBody)> IgnoredPairs()
    {
        var byId = new Dictionary<int, RigidBody>();
        foreach (var holder in _moving)
        {
            if (holder.Body is { } body)
            {
                byId[body.PhysicsId] = holder.Rb;
            }
        }
        var pairs = new List<(RigidBody, RigidBody)>();
        foreach (var key in _ignoreCounts.Keys)
        {
            if (byId.TryGetValue((int)(key >> 32), out var a) && byId.TryGetValue((int)(key & 0xffffffff), out var b))
            {
                pairs.Add((a, b));
            }
        }
        return pairs;
    }
}
