using System.Numerics;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Rendering;

/// <summary>An unlit wire box, unturned: centre and size in world metres, line colour.</summary>
public readonly record struct WireBoxDraw(Vector3 Center, Vector3 Size, Color Color);
