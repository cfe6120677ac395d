/*
 * Turns the engine's float colours into Raylib's byte colours for drawing.
 */
using EngineColor = Wobble.Engine.Mathematics.Color;

namespace Wobble.Backend;

/// <summary>Conversions between the engine's types and Raylib's.</summary>
internal static class Convert
{
    /// <summary>
    /// Adding 0.5 rounds where the cast would truncate: 0.5 becomes 128, and 1 reaches 255.5, which
    /// the clamp holds at 255.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
