namespace Wobble.Engine.Animation;

/// <summary>A float curve handed each frame to a callback, or to a named float member of a component on the node at the path.</summary>
internal sealed record FloatTrack(string Path, string? Member, Action<float>? Callback, FloatCurve Curve);
