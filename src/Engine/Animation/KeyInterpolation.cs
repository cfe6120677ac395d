namespace Wobble.Engine.Animation;

/// <summary>How a curve moves from a keyframe to the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line to the next key.</summary>
    Linear,

    /// <summary>A smooth cubic through the neighbouring keys; flat at the first and last key.</summary>
    Smooth,
}
