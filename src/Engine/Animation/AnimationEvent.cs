namespace Wobble.Engine.Animation;

/// <summary>A call, at <paramref name="Time"/> seconds into a clip, of the parameterless operation <paramref name="MethodName"/> of a component on the animated object.</summary>
public readonly record struct AnimationEvent(float Time, string MethodName);
