using System.Numerics;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Rendering;

/// <summary>
/// A copy of the seconds a <see cref="SceneHistory"/> kept, drawn again frame by frame: a moment
/// between two snapshots blends their meshes' poses and the camera. Moments are asked for in
/// order (each <see cref="Fill"/> at the same or a later time), so every snapshot's changes apply once.
/// </summary>
public sealed class RecordedScene
{
    private readonly MeshDraw[] _base;
    private readonly SceneHistory.Snapshot[] _snapshots;
    private readonly SceneHistory.MeshChange[] _changes;
    private readonly ParticleDraw[] _particles;
    private readonly int[] _changeStart;
    private readonly int[] _particleStart;
    private MeshDraw[] _state;
    private int _stateCount;
    private int _at = -1;

    internal RecordedScene(MeshDraw[] start, SceneHistory.Snapshot[] snapshots, SceneHistory.MeshChange[] changes, ParticleDraw[] particles, double? marked)
    {
        _base = start;
        _snapshots = snapshots;
        _changes = changes;
        _particles = particles;
        Marked = marked;
        _changeStart = new int[snapshots.Length + 1];
        _particleStart = new int[snapshots.Length + 1];
        for (var i = 0; i < snapshots.Length; i++)
        {
            _changeStart[i + 1] = _changeStart[i] + snapshots[i].Changes;
            _particleStart[i + 1] = _particleStart[i] + snapshots[i].Particles;
        }
        _state = new MeshDraw[Math.Max(16, start.Length)];
        Rewind();
    }

    /// <summary>Game time of the first and last snapshots.</summary>
    public double Start => _snapshots[0].Time;

    public double End => _snapshots[^1].Time;

    /// <summary>The moment marked while recording (a fall), or null.</summary>
    public double? Marked { get; }

    public int SnapshotCount => _snapshots.Length;

    /// <summary>Goes back to the first snapshot, so that <see cref="Fill"/> can start over.</summary>
    public void Rewind()
    {
        _stateCount = _base.Length;
        Array.Copy(_base, _state, _base.Length);
        _at = -1;
        Advance(0);
    }

    /// <summary>
    /// Puts the scene at game time <paramref name="time"/> into <paramref name="list"/>: its camera,
    /// light, meshes and particles (the canvases are left alone). Times before the first snapshot show
    /// the first, after the last the last.
    /// </summary>
    public void Fill(DrawList list, double time)
    {
        while (_at + 1 < _snapshots.Length && _snapshots[_at + 1].Time <= time)
        {
            Advance(_at + 1);
        }
        ref readonly var now = ref _snapshots[_at];
        list.Meshes.Clear();
        list.WireSpheres.Clear();
        list.WireBoxes.Clear();
        for (var i = 0; i < _stateCount; i++)
        {
            list.Meshes.Add(_state[i]);
        }
        var f = 0f;
        if (_at + 1 < _snapshots.Length)
        {
            ref readonly var next = ref _snapshots[_at + 1];
            f = (float)Math.Clamp((time - now.Time) / Math.Max(1e-9, next.Time - now.Time), 0, 1);
            // Only the meshes that moved between the two differ.
            if (f > 0f)
            {
                for (var c = _changeStart[_at + 1]; c < _changeStart[_at + 2]; c++)
                {
                    var change = _changes[c];
                    if (change.Index < _stateCount)
                    {
                        list.Meshes[change.Index] = Blend(_state[change.Index], change.Draw, f);
                    }
                }
            }
            list.Camera = now.Camera is { } a && next.Camera is { } b ? Blend(a, b, f) : now.Camera;
        }
        else
        {
            list.Camera = now.Camera;
        }
        list.Lighting = now.Lighting;
        list.ClearColor = now.ClearColor;
        var particles = f < 0.5f || _at + 1 >= _snapshots.Length ? _at : _at + 1;
        list.Particles.Clear();
        for (var p = _particleStart[particles]; p < _particleStart[particles + 1]; p++)
        {
            list.Particles.Add(_particles[p]);
        }
    }

    private void Advance(int index)
    {
        ref readonly var snapshot = ref _snapshots[index];
        if (_state.Length < snapshot.MeshCount)
        {
            Array.Resize(ref _state, Math.Max(snapshot.MeshCount, _state.Length * 2));
        }
        _stateCount = snapshot.MeshCount;
        for (var c = _changeStart[index]; c < _changeStart[index + 1]; c++)
        {
            _state[_changes[c].Index] = _changes[c].Draw;
        }
        _at = index;
    }

    /// <summary>A pose between two: scale and place straight, turn along the shorter arc; colours mixed.</summary>
    internal static MeshDraw Blend(MeshDraw a, MeshDraw b, float f)
    {
        if (a.Kind != b.Kind || !Matrix4x4.Decompose(a.World, out var sa, out var ra, out var ta) ||
            !Matrix4x4.Decompose(b.World, out var sb, out var rb, out var tb))
        {
            return f < 0.5f ? a : b;
        }
        var world = Matrix4x4.CreateScale(Vector3.Lerp(sa, sb, f)) * Matrix4x4.CreateFromQuaternion(Quaternion.Slerp(ra, rb, f)) *
            Matrix4x4.CreateTranslation(Vector3.Lerp(ta, tb, f));
        var near = f < 0.5f ? a : b;
        return near with
        {
            World = world,
            Bounds = new Bounds(Vector3.Lerp(a.Bounds.Min, b.Bounds.Min, f), Vector3.Lerp(a.Bounds.Max, b.Bounds.Max, f)),
            Color = Mix(a.Color, b.Color, f),
            AccentColor = Mix(a.AccentColor, b.AccentColor, f),
            Alpha = a.Alpha + (b.Alpha - a.Alpha) * f,
        };
    }

    private static CameraDraw Blend(CameraDraw a, CameraDraw b, float f) => a with
    {
        Position = Vector3.Lerp(a.Position, b.Position, f),
        Target = Vector3.Lerp(a.Target, b.Target, f),
        Up = Vector3.Lerp(a.Up, b.Up, f),
        FieldOfView = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * f,
    };

    private static Color Mix(Color a, Color b, float f) =>
        new(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);
}
