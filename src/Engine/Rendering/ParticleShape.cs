namespace Wobble.Engine.Rendering;

/// <summary>What each particle looks like: a lit, spinning cube or a flat square turned to the camera.</summary>
public enum ParticleShape
{
    Cube,
    Quad,
}
