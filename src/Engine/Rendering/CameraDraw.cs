using System.Numerics;

namespace Wobble.Engine.Rendering;

/// <summary>The camera of this frame: world position and target in metres, up, vertical field of view in degrees, clip distances.</summary>
public readonly record struct CameraDraw(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, float NearClip, float FarClip);
