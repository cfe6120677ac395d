namespace Wobble.Engine.Animation;

/// <summary>A value of a float curve at a time in seconds; <paramref name="Interpolation"/> shapes the way to the next key.</summary>
public readonly record struct Keyframe(float Time, float Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);
