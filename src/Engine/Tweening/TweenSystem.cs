using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Tweening;

/// <summary>
/// Runs tweens: each frame in the deferred-work stage, after routines and timed calls, in scaled time
/// (a time scale of 0 holds them) unless a tween asks for unscaled time. A tween belongs to its target:
/// for a node or a component that is the scene object, for anything else the object itself; cancelling
/// a target cancels all of its tweens. A tween made during a frame starts counting from that frame.
/// Tween bodies are pooled, so running tweens allocate nothing per frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private const int MaxPassesPerFrame = 64;

    private readonly List<TweenState> _active = new();
    private readonly Stack<TweenState> _pool = new();

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var state in _active)
            {
                if (state.Active)
                {
                    count++;
                }
            }
            return count;
        }
    }

    protected override void OnAttached() => Runtime.DestroyedObject += OnObjectDestroyed;

    // ---- making tweens ---------------------------------------------------------------------

    /// <summary>Tweens the node's local scale to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Scale(Node node, Vector3 to, float duration) => NodeTween(node, TweenKind.LocalScale, TweenAxis.X, to, duration);

    /// <summary>Tweens one axis of the node's local scale.</summary>
    public Tween ScaleAxis(Node node, TweenAxis axis, float to, float duration) =>
        NodeTween(node, TweenKind.LocalScaleAxis, axis, new Vector3(to), duration);

    /// <summary>Tweens the node's world position (metres).</summary>
    public Tween Move(Node node, Vector3 to, float duration) => NodeTween(node, TweenKind.Position, TweenAxis.X, to, duration);

    /// <summary>Tweens the node's position relative to its parent.</summary>
    public Tween MoveLocal(Node node, Vector3 to, float duration) => NodeTween(node, TweenKind.LocalPosition, TweenAxis.X, to, duration);

    /// <summary>Tweens one axis of the node's world (or, with <paramref name="local"/>, local) position.</summary>
    public Tween MoveAxis(Node node, TweenAxis axis, float to, float duration, bool local = false) =>
        NodeTween(node, local ? TweenKind.LocalPositionAxis : TweenKind.PositionAxis, axis, new Vector3(to), duration);

    /// <summary>
    /// Moves the node's world position to <paramref name="to"/> at <paramref name="speed"/> metres per
    /// second: each pass lasts the distance, measured when the tween starts, divided by the speed.
    /// </summary>
    public Tween MoveAtSpeed(Node node, Vector3 to, float speed)
    {
        var tween = NodeTween(node, TweenKind.Position, TweenAxis.X, to, 0f);
        var state = _active[^1];
        state.Speed = MathF.Max(speed, 1e-6f);
        return tween;
    }

    /// <summary>
    /// Tweens the node's local rotation to the Euler angles <paramref name="eulerDegrees"/> (x pitch,
    /// y yaw, z roll), each angle the short way round from where it stands when the tween starts.
    /// </summary>
    public Tween RotateLocal(Node node, Vector3 eulerDegrees, float duration) =>
        NodeTween(node, TweenKind.LocalEuler, TweenAxis.X, eulerDegrees, duration);

    /// <summary>
    /// Runs a number from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>
    /// seconds and hands it to <paramref name="onUpdate"/> each frame. The tween belongs to
    /// <paramref name="target"/> (any object; a node or component stands for its scene object), so
    /// toolkits can tween their own properties and have them cancelled with the target's other tweens.
    /// </summary>
    public Tween Value(object target, float from, float to, float duration, Action<float> onUpdate)
    {
        var state = Make(target, TweenKind.FloatValue, duration);
        state.From = new Vector3(from);
        state.To = new Vector3(to);
        state.FromGiven = true;
        state.FloatUpdate = onUpdate;
        return new Tween(state);
    }

    /// <summary>
    /// Runs a number from the value <paramref name="from"/> reads when the tween starts (after its
    /// delay, and after tweens made earlier in the same frame have set it) to <paramref name="to"/>;
    /// otherwise as the overload with a fixed start value. Toolkits tween their own properties this way.
    /// </summary>
    public Tween Value(object target, Func<float> from, float to, float duration, Action<float> onUpdate)
    {
        var state = Make(target, TweenKind.FloatValue, duration);
        state.FromRead = from;
        state.To = new Vector3(to);
        state.FromGiven = true;
        state.FloatUpdate = onUpdate;
        return new Tween(state);
    }

    /// <summary>Runs a vector from <paramref name="from"/> to <paramref name="to"/>; see the float overload.</summary>
    public Tween Value(object target, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate)
    {
        var state = Make(target, TweenKind.VectorValue, duration);
        state.From = from;
        state.To = to;
        state.FromGiven = true;
        state.VectorUpdate = onUpdate;
        return new Tween(state);
    }

    /// <summary>Cancels every tween of the target (a node or component stands for its scene object); no completion action runs.</summary>
    public void Cancel(object? target)
    {
        var key = KeyOf(target);
        if (key is null)
        {
            return;
        }
        foreach (var state in _active)
        {
            if (state.Active && ReferenceEquals(state.Key, key))
            {
                state.Active = false;
            }
        }
    }

    /// <summary>Cancels every tween.</summary>
    public void CancelAll()
    {
        foreach (var state in _active)
        {
            state.Active = false;
        }
    }

    /// <summary>True while the target has a tween running or waiting.</summary>
    public bool IsTweening(object? target)
    {
        var key = KeyOf(target);
        foreach (var state in _active)
        {
            if (state.Active && ReferenceEquals(state.Key, key))
            {
                return true;
            }
        }
        return false;
    }

    private Tween NodeTween(Node node, TweenKind kind, TweenAxis axis, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        var state = Make(node, kind, duration);
        state.Node = node;
        state.Axis = axis;
        state.To = to;
        return new Tween(state);
    }

    private TweenState Make(object target, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var state = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        state.Reset();
        state.Active = true;
        state.Kind = kind;
        state.Key = KeyOf(target);
        state.Owner = state.Key as SceneObject;
        state.Duration = MathF.Max(0f, duration);
        state.CreatedFrame = Runtime.Time.FrameCount;
        _active.Add(state);
        return state;
    }

    private static object? KeyOf(object? target) => target switch
    {
        Node node => node.Owner,
        Component component => component.Owner,
        _ => target,
    };

    // ---- running ---------------------------------------------------------------------------

    protected internal override void OnDeferred(float scaledDelta, float unscaledDelta)
    {
        var frame = Runtime.Time.FrameCount;
        // Tweens added by callbacks during this pass are advanced in it too (from their start).
        for (var i = 0; i < _active.Count; i++)
        {
            var state = _active[i];
            if (!state.Active)
            {
                continue;
            }
            if (state.Owner is { IsDestroyed: true })
            {
                state.Active = false;
                continue;
            }
            var delta = state.CreatedFrame == frame ? 0f : state.Unscaled ? unscaledDelta : scaledDelta;
            Advance(state, delta);
        }
        Compact();
    }

    private void Advance(TweenState state, float delta)
    {
        if (state.DelayLeft > 0f)
        {
            state.DelayLeft -= delta;
            if (state.DelayLeft > 0f)
            {
                return;
            }
            delta = -state.DelayLeft;
            state.DelayLeft = 0f;
        }
        if (!state.Started)
        {
            Start(state);
        }
        state.Elapsed += delta;
        var passes = 0;
        while (state.Elapsed >= state.Duration)
        {
            var last = state.Passes >= 0 && state.PassIndex >= state.Passes - 1;
            if (last || passes >= MaxPassesPerFrame)
            {
                if (!last)
                {
                    // A zero-length endless loop: show its end and wait for the next frame.
                    Apply(state, 1f);
                    state.Elapsed = 0f;
                    Notify(state);
                    return;
                }
                Apply(state, 1f);
                Notify(state);
                Finish(state);
                return;
            }
            state.Elapsed -= state.Duration;
            state.PassIndex++;
            passes++;
        }
        Apply(state, state.Duration > 0f ? state.Elapsed / state.Duration : 1f);
        Notify(state);
    }

    private void Start(TweenState state)
    {
        state.Started = true;
        if (state.FromRead is { } read)
        {
            state.From = new Vector3(read());
        }
        var node = state.Node;
        if (node is not null && !state.FromGiven)
        {
            state.From = state.Kind switch
            {
                TweenKind.LocalScale => node.LocalScale,
                TweenKind.LocalScaleAxis => new Vector3(Component(node.LocalScale, state.Axis)),
                TweenKind.Position => node.Position,
                TweenKind.PositionAxis => new Vector3(Component(node.Position, state.Axis)),
                TweenKind.LocalPosition => node.LocalPosition,
                TweenKind.LocalPositionAxis => new Vector3(Component(node.LocalPosition, state.Axis)),
                TweenKind.LocalEuler => node.LocalEulerAngles,
                _ => state.From,
            };
        }
        if (state.Kind == TweenKind.LocalEuler)
        {
            state.To = state.From + new Vector3(
                ShortAngle(state.To.X - state.From.X), ShortAngle(state.To.Y - state.From.Y), ShortAngle(state.To.Z - state.From.Z));
        }
        if (state.Speed > 0f)
        {
            state.Duration = Vector3.Distance(state.From, state.To) / state.Speed;
        }
    }

    private void Apply(TweenState state, float progress)
    {
        var backwards = state.Loop == LoopKind.PingPong && (state.PassIndex & 1) == 1;
        var eased = Easing.Evaluate(state.Ease, backwards ? 1f - progress : progress);
        var value = state.From + (state.To - state.From) * eased;
        var node = state.Node;
        switch (state.Kind)
        {
            case TweenKind.LocalScale:
                node!.LocalScale = value;
                break;
            case TweenKind.LocalScaleAxis:
                node!.LocalScale = WithComponent(node.LocalScale, state.Axis, value.X);
                break;
            case TweenKind.Position:
                node!.Position = value;
                break;
            case TweenKind.PositionAxis:
                node!.Position = WithComponent(node.Position, state.Axis, value.X);
                break;
            case TweenKind.LocalPosition:
                node!.LocalPosition = value;
                break;
            case TweenKind.LocalPositionAxis:
                node!.LocalPosition = WithComponent(node.LocalPosition, state.Axis, value.X);
                break;
            case TweenKind.LocalEuler:
                node!.LocalEulerAngles = value;
                break;
            case TweenKind.FloatValue:
                Guard(state, state.FloatUpdate, value.X);
                break;
            case TweenKind.VectorValue:
                Guard(state, state.VectorUpdate, value);
                break;
        }
    }

    private void Notify(TweenState state)
    {
        if (state.Active && state.Update is { } update)
        {
            Guard(update);
        }
    }

    private void Finish(TweenState state)
    {
        if (!state.Active)
        {
            return;
        }
        state.Active = false;
        if (state.Complete is { } complete)
        {
            Guard(complete);
        }
    }

    private void Guard<T>(TweenState state, Action<T>? action, T value)
    {
        if (action is null || !state.Active)
        {
            return;
        }
        try
        {
            action(value);
        }
        catch (Exception ex)
        {
            Runtime.Logger.Exception(ex);
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Runtime.Logger.Exception(ex);
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var state = _active[read];
            if (state.Active)
            {
                _active[write++] = state;
                continue;
            }
            state.Generation++;
            state.Reset();
            _pool.Push(state);
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    private void OnObjectDestroyed(SceneObject sceneObject)
    {
        foreach (var state in _active)
        {
            if (ReferenceEquals(state.Owner, sceneObject))
            {
                state.Active = false;
            }
        }
    }

    protected internal override void OnShutdown()
    {
        CancelAll();
        Compact();
        Runtime.DestroyedObject -= OnObjectDestroyed;
    }

    private static float Component(Vector3 v, TweenAxis axis) => axis switch
    {
        TweenAxis.X => v.X,
        TweenAxis.Y => v.Y,
        _ => v.Z,
    };

    private static Vector3 WithComponent(Vector3 v, TweenAxis axis, float value) => axis switch
    {
        TweenAxis.X => new Vector3(value, v.Y, v.Z),
        TweenAxis.Y => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    private static float ShortAngle(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }
        return d;
    }
}
