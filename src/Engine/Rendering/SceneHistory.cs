using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Rendering;

/// <summary>
/// The last seconds of the 3D part of the draw list (camera, light, meshes, particles) at
/// <see cref="SnapshotRate"/> snapshots a second of game time, so that they can be drawn again later.
/// A snapshot keeps only the meshes whose entry changed since the one before; the state before the
/// oldest snapshot is kept whole, and the oldest snapshot's changes fold into it when it leaves. Its
/// arrays are reserved once and grow only when the scene does: a steady frame allocates nothing.
/// Off until <see cref="Enabled"/> is set (a window host that can make clips sets it).
/// </summary>
public sealed class SceneHistory
{
    /// <summary>Snapshots a second of game time.</summary>
    public const float SnapshotRate = 30f;

    /// <summary>Seconds kept by default.</summary>
    public const float DefaultKeepSeconds = 8f;

    private Snapshot[] _snapshots = new Snapshot[(int)(DefaultKeepSeconds * SnapshotRate) + 8];
    private int _first;
    private int _count;
    private MeshChange[] _changes = new MeshChange[1024];
    private int _changeFirst;
    private int _changeCount;
    private ParticleDraw[] _particles = new ParticleDraw[256];
    private int _particleFirst;
    private int _particleCount;
    // The meshes as they stood before the oldest snapshot, and as the newest one left them.
    private MeshDraw[] _base = new MeshDraw[256];
    private int _baseCount;
    private MeshDraw[] _last = new MeshDraw[256];
    private int _lastCount;
    private double _next = double.NegativeInfinity;

    /// <summary>Whether frames are recorded; false by default.</summary>
    public bool Enabled { get; set; }

    /// <summary>Seconds of game time kept; <see cref="DefaultKeepSeconds"/> by default.</summary>
    public float KeepSeconds { get; set; } = DefaultKeepSeconds;

    /// <summary>True while recording is held (<see cref="Hold"/>): what is kept stays as it is.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The game time of the moment marked last (<see cref="Mark"/>), or null.</summary>
    public double? Marked { get; private set; }

    /// <summary>Snapshots kept.</summary>
    public int Count => _count;

    /// <summary>Game time of the oldest and newest snapshots; 0 when there are none.</summary>
    public double OldestTime => _count == 0 ? 0 : _snapshots[_first].Time;

    public double NewestTime => _count == 0 ? 0 : _snapshots[(_first + _count - 1) % _snapshots.Length].Time;

    /// <summary>Mesh entries stored besides the whole state (the changes of every kept snapshot).</summary>
    public int StoredChanges => _changeCount;

    /// <summary>Bytes of the arrays reserved, used or not.</summary>
    public long ReservedBytes =>
        (long)_snapshots.Length * Unsafe.SizeOf<Snapshot>() + (long)_changes.Length * Unsafe.SizeOf<MeshChange>() +
        (long)_particles.Length * Unsafe.SizeOf<ParticleDraw>() + (long)(_base.Length + _last.Length) * Unsafe.SizeOf<MeshDraw>();

    /// <summary>Stops recording until <see cref="Release"/>: the seconds kept end where they are.</summary>
    public void Hold() => IsHeld = true;

    public void Release() => IsHeld = false;

    /// <summary>Marks the newest moment recorded (a fall): a clip slows down round it and ends soon after.</summary>
    public void Mark(double time) => Marked = time;

    /// <summary>Forgets everything kept (the arrays stay reserved).</summary>
    public void Clear()
    {
        _first = _count = 0;
        _changeFirst = _changeCount = 0;
        _particleFirst = _particleCount = 0;
        _baseCount = _lastCount = 0;
        _next = double.NegativeInfinity;
        Marked = null;
    }

    /// <summary>Takes a snapshot of <paramref name="list"/> at game time <paramref name="time"/> when one is due.</summary>
    public void Record(DrawList list, double time)
    {
        if (!Enabled || IsHeld || time < _next - 1e-6)
        {
            return;
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // Paced on the clock rather than per frame, so that a slow frame does not shift the rest.
        const double step = 1.0 / SnapshotRate;
        _next = double.IsNegativeInfinity(_next) ? time + step : Math.Max(_next + step, time + 0.5 * step);
        if (_count > 0 && time < NewestTime)
        {
            // Time went back (a new run of the clock): what is kept is of another timeline.
            Clear();
            _next = time + 1.0 / SnapshotRate;
        }
        var meshes = CollectionsMarshal.AsSpan(list.Meshes);
        var changes = 0;
        EnsureLast(meshes.Length);
        var same = Math.Min(meshes.Length, _lastCount);
        for (var i = 0; i < meshes.Length; i++)
        {
            if (i < same && BytesEqual(in meshes[i], in _last[i]))
            {
                continue;
            }
            _last[i] = meshes[i];
            AddChange(new MeshChange(i, meshes[i]));
            changes++;
        }
        _lastCount = meshes.Length;
        var particles = CollectionsMarshal.AsSpan(list.Particles);
        foreach (ref readonly var p in particles)
        {
            AddParticle(in p);
        }
        if (_count == _snapshots.Length)
        {
            Grow(ref _snapshots, _first, _count);
            _first = 0;
        }
        _snapshots[(_first + _count) % _snapshots.Length] = new Snapshot(time, list.Camera, list.Lighting, list.ClearColor, meshes.Length, changes, particles.Length);
        _count++;
        while (_count > 1 && _snapshots[_first].Time < time - KeepSeconds - 1e-6)
        {
            DropOldest();
        }
        RecordTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    /// <summary>Stopwatch ticks spent taking snapshots so far (for the benchmark).</summary>
    public long RecordTicks { get; private set; }

    /// <summary>A copy of what is kept, to draw again while recording goes on; null when nothing is kept.</summary>
    public RecordedScene? Take()
    {
        if (_count == 0)
        {
            return null;
        }
        var snapshots = new Snapshot[_count];
        for (var i = 0; i < _count; i++)
        {
            snapshots[i] = _snapshots[(_first + i) % _snapshots.Length];
        }
        var changes = new MeshChange[_changeCount];
        for (var i = 0; i < _changeCount; i++)
        {
            changes[i] = _changes[(_changeFirst + i) % _changes.Length];
        }
        var particles = new ParticleDraw[_particleCount];
        for (var i = 0; i < _particleCount; i++)
        {
            particles[i] = _particles[(_particleFirst + i) % _particles.Length];
        }
        return new RecordedScene(_base.AsSpan(0, _baseCount).ToArray(), snapshots, changes, particles, Marked);
    }

    private void DropOldest()
    {
        ref readonly var oldest = ref _snapshots[_first];
        if (_base.Length < oldest.MeshCount)
        {
            Array.Resize(ref _base, Math.Max(oldest.MeshCount, _base.Length * 2));
        }
        _baseCount = oldest.MeshCount;
        for (var i = 0; i < oldest.Changes; i++)
        {
            ref readonly var change = ref _changes[(_changeFirst + i) % _changes.Length];
            _base[change.Index] = change.Draw;
        }
        _changeFirst = (_changeFirst + oldest.Changes) % _changes.Length;
        _changeCount -= oldest.Changes;
        _particleFirst = (_particleFirst + oldest.Particles) % _particles.Length;
        _particleCount -= oldest.Particles;
        _first = (_first + 1) % _snapshots.Length;
        _count--;
    }

    private void EnsureLast(int count)
    {
        if (_last.Length < count)
        {
            Array.Resize(ref _last, Math.Max(count, _last.Length * 2));
        }
    }

    private void AddChange(in MeshChange change)
    {
        if (_changeCount == _changes.Length)
        {
            Grow(ref _changes, _changeFirst, _changeCount);
            _changeFirst = 0;
        }
        _changes[(_changeFirst + _changeCount) % _changes.Length] = change;
        _changeCount++;
    }

    private void AddParticle(in ParticleDraw particle)
    {
        if (_particleCount == _particles.Length)
        {
            Grow(ref _particles, _particleFirst, _particleCount);
            _particleFirst = 0;
        }
        _particles[(_particleFirst + _particleCount) % _particles.Length] = particle;
        _particleCount++;
    }

    /// <summary>Doubles a ring, its entries unrolled from the start.</summary>
    private static void Grow<T>(ref T[] ring, int first, int count)
    {
        var grown = new T[ring.Length * 2];
        for (var i = 0; i < count; i++)
        {
            grown[i] = ring[(first + i) % ring.Length];
        }
        ring = grown;
    }

    // Field by field would be slower; a difference in padding only stores an entry more.
    private static bool BytesEqual(in MeshDraw a, in MeshDraw b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<MeshDraw>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<MeshDraw>(in b)));

    internal readonly record struct Snapshot(double Time, CameraDraw? Camera, LightingDraw Lighting, Color ClearColor, int MeshCount, int Changes, int Particles);

    internal readonly record struct MeshChange(int Index, MeshDraw Draw);
}
