using System.Numerics;

namespace Wobble.Engine.Animation;

/// <summary>A value of a vector curve at a time in seconds; <paramref name="Interpolation"/> shapes the way to the next key.</summary>
public readonly record struct Vector3Keyframe(float Time, Vector3 Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);
