namespace Wobble.Engine.Timing;

/// <summary>
/// Time of one runtime, in seconds. Scaled time follows <see cref="TimeScale"/>; unscaled time
/// follows the host's clock. Both stand still while the runtime is paused (the window lost focus).
/// </summary>
public sealed class GameTime
{
    /// <summary>The fixed physics step: 0.02 s of scaled time.</summary>
    public const float FixedStep = 0.02f;

    private float _accumulator;

    /// <summary>Multiplies the frame time of everything counted in scaled time; 1 by default, 0 stops it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since the runtime started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True inside the fixed-step stage: <see cref="DeltaTime"/> then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>While true, game time stands still (frames still run input and drawing).</summary>
    public bool Paused { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        if (Paused || unscaledDelta < 0 || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0;
        }
        // A frame longer than a quarter second (a stall, a debugger) counts as a quarter second.
        unscaledDelta = MathF.Min(unscaledDelta, 0.25f);
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * MathF.Max(0f, TimeScale);
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        _accumulator += DeltaTime;
    }

    /// <summary>Takes one fixed step from the accumulator when it holds one.</summary>
    internal bool TryTakeStep(int stepsSoFar)
    {
        if (_accumulator + 1e-6f < FixedStep)
        {
            return false;
        }
        if (stepsSoFar >= MaxStepsPerFrame)
        {
            _accumulator = 0;
            return false;
        }
        _accumulator -= FixedStep;
        if (_accumulator < 0)
        {
            _accumulator = 0;
        }
        return true;
    }

    /// <summary>The delta that handlers see: the fixed step inside the physics stage, else the frame's.</summary>
    public float StageDelta => InFixedStep ? FixedStep : DeltaTime;
}
