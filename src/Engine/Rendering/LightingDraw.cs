using System.Numerics;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Rendering;

/// <summary>The scene's light for this frame, copied from <see cref="SceneLighting"/>; the direction is normalised.</summary>
public readonly record struct LightingDraw(
    Vector3 LightDirection,
    Color LightColor,
    Color AmbientColor,
    Color FogColor,
    float FogDensity,
    Color SkyTop,
    Color SkyBottom,
    float ShadowStrength);
