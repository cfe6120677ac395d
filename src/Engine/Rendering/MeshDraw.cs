using System.Numerics;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Rendering;

/// <summary>
/// One visible mesh of this frame. <see cref="Color"/> and <see cref="Metallic"/> come from the first
/// material; with a second one, <see cref="HasAccent"/> is set and the accent values colour the top.
/// <see cref="Alpha"/> below 1 draws the mesh see-through; <see cref="Glow"/> and <see cref="AccentGlow"/>
/// are the materials' "_Glow".
/// </summary>
public readonly record struct MeshDraw(
    MeshKind Kind,
    Matrix4x4 World,
    Bounds Bounds,
    Color Color,
    float Metallic,
    bool HasAccent,
    Color AccentColor,
    float AccentMetallic,
    float Alpha,
    bool CastsShadow,
    float Glow = 0f,
    float AccentGlow = 0f);
