using System.Numerics;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Rendering;

/// <summary>One live particle of this frame: world position, edge length in metres, spin and colour.</summary>
public readonly record struct ParticleDraw(Vector3 Position, float Size, Quaternion Rotation, Color Color, ParticleShape Shape);
