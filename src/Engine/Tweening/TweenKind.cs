namespace Wobble.Engine.Tweening;

/// <summary>What a tween writes each update.</summary>
internal enum TweenKind
{
    LocalScale,
    LocalScaleAxis,
    Position,
    PositionAxis,
    LocalPosition,
    LocalPositionAxis,
    LocalEuler,
    FloatValue,
    VectorValue,
}
