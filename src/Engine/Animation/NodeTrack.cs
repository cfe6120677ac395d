namespace Wobble.Engine.Animation;

/// <summary>A vector curve of one node, found by its path relative to the animated object ("" for the object itself).</summary>
internal sealed record NodeTrack(string Path, AnimatedProperty Property, Vector3Curve Curve);
