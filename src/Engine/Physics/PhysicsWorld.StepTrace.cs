using Jitter2.Dynamics;

namespace Wobble.Engine.Physics;

// Every wake and dropped contact goes through here, so that a recording (the benchmark's reference
// replays it with the library alone) sees each one; nothing is recorded unless asked.
public sealed partial class PhysicsWorld
{
    private StepRecorder? _recorder;

    internal StepRecorder? Recorder => _recorder;

    /// <summary>From the next step on, writes what each step hands the library (see <see cref="StepRecorder"/>).</summary>
    internal void StartRecording(TextWriter writer)
    {
        Sync();
        _recorder = new StepRecorder(_world, writer);
    }

    /// <summary>Where the measured span of a recording begins.</summary>
    internal void MarkRecording() => _recorder?.Mark();

    internal void StopRecording()
    {
        _recorder?.Flush();
        _recorder = null;
    }

    internal void Wake(RigidBody rb)
    {
        rb.SetActivationState(true);
        _recorder?.Woken(rb);
    }

    private void ClearContacts(RigidBody rb)
    {
        rb.ClearContactCache();
        _recorder?.ContactsCleared(rb);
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
