namespace Wobble.Engine.Rendering;

/// <summary>
/// The built-in shapes a <see cref="MeshVisual"/> draws. Sizes at local scale 1, centred on the node:
/// box 1 × 1 × 1; sphere of diameter 1; capsule of diameter 1 and height 2 along y; cylinder of
/// diameter 1 and height 2 along y; quad of 1 × 1 in the x–z plane, facing +y.
/// </summary>
public enum MeshKind
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Quad,
}
