using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Wobble.Engine.Core;
using Wobble.Engine.Deferred;

namespace Wobble.Engine.Animation;

/// <summary>
/// Plays <see cref="AnimationClip"/>s on its object: every frame, in the every-frame stage, the current
/// clip advances by the scaled frame time times <see cref="Speed"/>, its curves are applied, and the
/// events it reached in that frame are called in time order, each once per pass. A looping clip wraps to
/// its start; another clip stops at its end, holding its last pose. A clip started during a frame
/// begins counting in the next one.
/// </summary>
public sealed class Animator : Component
{
    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const int MaxPassesPerFrame = 16;

    private readonly List<Binding> _clips = new();
    private Binding? _current;
    private long _startFrame = -1;
    private int _generation;
    private bool _passFresh;

    /// <summary>The clip playing or last played; null before the first play.</summary>
    public AnimationClip? CurrentClip => _current?.Clip;

    /// <summary>True from <see cref="Play(string)"/> until a clip that does not loop ends, or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current pass of the current clip.</summary>
    public float Time { get; private set; }

    /// <summary>Multiplies the scaled frame time; 1 by default, 0 holds the clip. Negative values count as 0.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays the first clip added whenever the component becomes enabled; off by default.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The names of the clips added, in order.</summary>
    public IEnumerable<string> ClipNames
    {
        get
        {
            foreach (var binding in _clips)
            {
                yield return binding.Clip.Name;
            }
        }
    }

    /// <summary>
    /// Adds a clip, binding its paths, float members and event names to the object's nodes and
    /// components now: a path, member or operation that cannot be found is an error here, not later.
    /// Add the components that receive events before the clip.
    /// </summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Find(clip.Name) is not null)
        {
            throw new ArgumentException($"animator on '{Owner.Name}' has a clip named '{clip.Name}' already", nameof(clip));
        }
        _clips.Add(Bind(clip));
    }

    public bool HasClip(string name) => Find(name) is not null;

    /// <summary>Seconds of one pass of the named clip.</summary>
    public float GetClipLength(string name) => Require(name).Clip.Length;

    /// <summary>Plays the first clip added from its start.</summary>
    public void Play()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException($"animator on '{Owner.Name}' has no clips");
        }
        Start(_clips[0]);
    }

    /// <summary>Plays the named clip from its start (a clip playing stops); its start pose is applied at once.</summary>
    public void Play(string name) => Start(Require(name));

    /// <summary>Stops playing; the pose stays where it is.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _generation++;
    }

    /// <summary>Applies the current clip's pose at <see cref="Time"/> without advancing.</summary>
    public void Sample()
    {
        if (_current is not null)
        {
            Apply(_current, Time);
        }
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable && _clips.Count > 0)
        {
            Start(_clips[0]);
        }
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || _current is null || Runtime.Time.FrameCount == _startFrame)
        {
            return;
        }
        Advance(Runtime.Time.DeltaTime * MathF.Max(0f, Speed));
    }

    private void Start(Binding binding)
    {
        _generation++;
        _current = binding;
        Time = 0f;
        IsPlaying = true;
        _passFresh = true;
        _startFrame = Runtime.Time.FrameCount;
        Apply(binding, 0f);
    }

    private void Advance(float delta)
    {
        var binding = _current!;
        var clip = binding.Clip;
        var from = Time;
        var to = from + delta;
        var generation = _generation;
        var fresh = _passFresh;
        _passFresh = false;

        if (to < clip.Length)
        {
            Time = to;
            Apply(binding, to);
            FireEvents(binding, from, to, fresh, generation);
            return;
        }
        if (!clip.Loop)
        {
            Time = clip.Length;
            IsPlaying = false;
            Apply(binding, clip.Length);
            FireEvents(binding, from, clip.Length, fresh, generation);
            return;
        }
        // A long frame may cross the end more than once; each pass fires its events.
        var passes = 0;
        while (to >= clip.Length && passes < MaxPassesPerFrame)
        {
            to -= clip.Length;
            passes++;
        }
        if (to >= clip.Length)
        {
            to %= clip.Length;
        }
        Time = to;
        Apply(binding, to);
        if (!FireEvents(binding, from, clip.Length, fresh, generation))
        {
            return;
        }
        for (var i = 1; i < passes; i++)
        {
            if (!FireEvents(binding, 0f, clip.Length, includeStart: true, generation))
            {
                return;
            }
        }
        FireEvents(binding, 0f, to, includeStart: true, generation);
    }

    /// <summary>
    /// Calls the events in (from, to], or [from, to] at the start of a pass; false once a call started
    /// or stopped a clip.
    /// </summary>
    private bool FireEvents(Binding binding, float from, float to, bool includeStart, int generation)
    {
        var events = binding.Clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var time = events[i].Time;
            if (time > to || time < from || (time == from && !includeStart))
            {
                continue;
            }
            var target = binding.EventTargets[i];
            if (target.Component.IsDestroyed)
            {
                continue;
            }
            try
            {
                target.Call();
            }
            catch (Exception ex)
            {
                Runtime.Logger.Exception(ex);
            }
            if (_generation != generation || IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    private static void Apply(Binding binding, float time)
    {
        foreach (var track in binding.NodeTracks)
        {
            if (track.Node.Owner.IsDestroyed)
            {
                continue;
            }
            var value = track.Curve.Evaluate(time);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition:
                    track.Node.LocalPosition = value;
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    track.Node.LocalEulerAngles = value;
                    break;
                default:
                    track.Node.LocalScale = value;
                    break;
            }
        }
        foreach (var track in binding.FloatTracks)
        {
            if (track.Component is { IsDestroyed: true })
            {
                continue;
            }
            track.Setter(track.Curve.Evaluate(time));
        }
    }

    private Binding? Find(string name)
    {
        foreach (var binding in _clips)
        {
            if (binding.Clip.Name == name)
            {
                return binding;
            }
        }
        return null;
    }

    private Binding Require(string name) =>
        Find(name) ?? throw new ArgumentException($"animator on '{Owner.Name}' has no clip named '{name}'", nameof(name));

    private Binding Bind(AnimationClip clip)
    {
        var nodeTracks = new BoundNodeTrack[clip.NodeTracks.Count];
        for (var i = 0; i < nodeTracks.Length; i++)
        {
            var track = clip.NodeTracks[i];
            nodeTracks[i] = new BoundNodeTrack(NodeAt(clip, track.Path), track.Property, track.Curve);
        }
        var floatTracks = new BoundFloatTrack[clip.FloatTracks.Count];
        for (var i = 0; i < floatTracks.Length; i++)
        {
            var track = clip.FloatTracks[i];
            if (track.Callback is not null)
            {
                floatTracks[i] = new BoundFloatTrack(null, track.Callback, track.Curve);
                continue;
            }
            var (component, setter) = FloatMember(clip, NodeAt(clip, track.Path), track.Member!);
            floatTracks[i] = new BoundFloatTrack(component, setter, track.Curve);
        }
        var events = new EventTarget[clip.Events.Count];
        for (var i = 0; i < events.Length; i++)
        {
            events[i] = EventMethod(clip, clip.Events[i].MethodName);
        }
        return new Binding(clip, nodeTracks, floatTracks, events);
    }

    private Node NodeAt(AnimationClip clip, string path) =>
        path.Length == 0
            ? Node
            : Node.Find(path) ?? throw new ArgumentException($"clip '{clip.Name}': '{Owner.Name}' has no descendant '{path}'", nameof(clip));

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class below Component keeps its methods and properties: Component is annotated.")]
    private (Component, Action<float>) FloatMember(AnimationClip clip, Node node, string member)
    {
        foreach (var component in node.Owner.Components)
        {
            for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                var method = type.GetMethod(member, MemberFlags | BindingFlags.DeclaredOnly, new[] { typeof(float) });
                if (method is not null && method.ReturnType == typeof(void))
                {
                    return (component, method.CreateDelegate<Action<float>>(component));
                }
                var property = type.GetProperty(member, MemberFlags | BindingFlags.DeclaredOnly);
                if (property is { PropertyType: var propertyType, SetMethod: { } set } && propertyType == typeof(float))
                {
                    return (component, set.CreateDelegate<Action<float>>(component));
                }
            }
        }
        throw new ArgumentException(
            $"clip '{clip.Name}': no component on '{node.Owner.Name}' has an operation taking one float or a float property named '{member}'", nameof(clip));
    }

    private EventTarget EventMethod(AnimationClip clip, string name)
    {
        foreach (var component in Owner.Components)
        {
            var method = Scheduler.FindMethod(component.GetType(), name);
            if (method is not null)
            {
                return new EventTarget(component, method.CreateDelegate<Action>(component));
            }
        }
        throw new ArgumentException($"clip '{clip.Name}': no component on '{Owner.Name}' has a parameterless operation named '{name}'", nameof(clip));
    }

    private sealed record Binding(AnimationClip Clip, BoundNodeTrack[] NodeTracks, BoundFloatTrack[] FloatTracks, EventTarget[] EventTargets);

    private sealed record BoundNodeTrack(Node Node, AnimatedProperty Property, Vector3Curve Curve);

    private sealed record BoundFloatTrack(Component? Component, Action<float> Setter, FloatCurve Curve);

    private sealed record EventTarget(Component Component, Action Call);
}
