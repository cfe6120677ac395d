namespace Wobble.Engine.Tweening;

/// <summary>How a tween repeats its pass from start to end.</summary>
public enum LoopKind
{
    /// <summary>One pass only.</summary>
    None,

    /// <summary>Every pass runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Passes alternate: start to end, then end back to start.</summary>
    PingPong,
}
