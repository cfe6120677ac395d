namespace Wobble.Engine.Tweening;

/// <summary>
/// A handle to a running tween, for chaining its settings right after it is made. Once the tween has
/// completed or been cancelled the handle goes stale: setters then do nothing and <see cref="IsActive"/>
/// reads false (the tween's body is reused by later tweens).
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal Tween(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    /// <summary>True until the tween completes, is cancelled, or its target is destroyed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Seconds of one pass. A move at a speed knows it only once it has started (0 before).</summary>
    public float Duration => Live?.Duration ?? 0f;

    private TweenState? Live => _state is not null && _state.Generation == _generation && _state.Active ? _state : null;

    /// <summary>The ease of every pass; linear by default.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } s)
        {
            s.Ease = ease;
        }
        return this;
    }

    /// <summary>Waits this many seconds before the first pass; 0 by default. The start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s)
        {
            s.DelayLeft = MathF.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>
    /// Repeats the pass: <paramref name="count"/> passes in all (-1 for endless), each run as
    /// <paramref name="kind"/> says. A ping-pong of 2 goes there and back once.
    /// </summary>
    public Tween SetLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        if (Live is { } s)
        {
            s.Loop = kind;
            s.Passes = kind == LoopKind.None ? 1 : count < 0 ? -1 : Math.Max(1, count);
        }
        return this;
    }

    /// <summary>Counts the tween in unscaled time, so that it runs on while the time scale is 0.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (Live is { } s)
        {
            s.Unscaled = unscaled;
        }
        return this;
    }

    /// <summary>Starts from this value instead of the target's value when the tween starts.</summary>
    public Tween SetFrom(System.Numerics.Vector3 from)
    {
        if (Live is { } s)
        {
            s.From = from;
            s.FromGiven = true;
        }
        return this;
    }

    /// <summary>Starts a one-axis or value tween from this value.</summary>
    public Tween SetFrom(float from) => SetFrom(new System.Numerics.Vector3(from, from, from));

    /// <summary>Called after every update of the target, including the last one.</summary>
    public Tween OnUpdate(Action action)
    {
        if (Live is { } s)
        {
            s.Update = action;
        }
        return this;
    }

    /// <summary>Called once after the last pass; not when the tween is cancelled or its target destroyed.</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } s)
        {
            s.Complete = action;
        }
        return this;
    }

    /// <summary>Stops this tween where it stands; its completion action does not run.</summary>
    public void Cancel()
    {
        if (Live is { } s)
        {
            s.Active = false;
        }
    }
}
