using System.Numerics;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Rendering;

/// <summary>An unlit wire sphere: centre in world metres, radius in metres, line colour.</summary>
public readonly record struct WireSphereDraw(Vector3 Center, float Radius, Color Color);
