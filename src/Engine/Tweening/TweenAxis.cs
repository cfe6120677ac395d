namespace Wobble.Engine.Tweening;

/// <summary>One axis of a position or a scale.</summary>
public enum TweenAxis
{
    X,
    Y,
    Z,
}
