using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Templates;

/// <summary>
/// The three level themes, told apart by palette, sky, light and fog: a bright noon meadow, a warm
/// low sunset with long shadows and a thicker haze, and a cold, misty ice field. Under each course lies
/// its own world: a meadow far below, the dark floor of a canyon, icy water.
/// </summary>
public static class Themes
{
    public readonly record struct Theme(
        string Name,
        Color PlatformSide,
        Color PlatformTop,
        Color Shirt,
        Color SkyTop,
        Color SkyBottom,
        Color Fog,
        Color Ambient,
        Color Light,
        Vector3 LightDirection,
        float FogDensity,
        Color Trousers,
        Color Ground,
        float GroundHeight,
        float GroundMetallic);

    // The platforms' sides are dark against their pale tops, so a gap between two tops reads as a dark slot.
    public static readonly Theme[] All =
    [
        new("Meadow", Color.FromHex("#2C3C8C"), Color.FromHex("#8FE36B"), Color.FromHex("#FF7A2F"),
            Color.FromHex("#59B7FF"), Color.FromHex("#D8F1FF"), Color.FromHex("#CDEBFF"), Color.FromHex("#7F8FA8"),
            Color.FromHex("#FFF6E0"), Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), 0.016f, Color.FromHex("#34407A"),
            Color.FromHex("#4E9B45"), -2.6f, 0f),
        new("Sunset", Color.FromHex("#4B237E"), Color.FromHex("#FFC44D"), Color.FromHex("#2EC4B6"),
            Color.FromHex("#FF7E6B"), Color.FromHex("#FFE0A8"), Color.FromHex("#FFC99A"), Color.FromHex("#A0768A"),
            Color.FromHex("#FFD0A0"), Vector3.Normalize(new Vector3(0.65f, -0.55f, 0.45f)), 0.021f, Color.FromHex("#3B2F6B"),
            Color.FromHex("#5A2B45"), -3.5f, 0.1f),
        new("Ice", Color.FromHex("#1D4A80"), Color.FromHex("#9EDCF7"), Color.FromHex("#E63D6B"),
            Color.FromHex("#5C8FD0"), Color.FromHex("#EAF6FF"), Color.FromHex("#D7EAF7"), Color.FromHex("#8FA3C6"),
            Color.FromHex("#F4FAFF"), Vector3.Normalize(new Vector3(-0.2f, -1f, 0.7f)), 0.026f, Color.FromHex("#2D3550"),
            Color.FromHex("#1F4A78"), -2.3f, 0.8f),
    ];

    /// <summary>The unreached platforms' sheen; a reached platform goes matte.</summary>
    public const float PLATFORM_METALLIC = 0.7f;

    public static Theme Get(int index) => All[Math.Clamp(index, 0, All.Length - 1)];

    public static void ApplyLighting(SceneLighting lighting, int index)
    {
        var theme = Get(index);
        lighting.SkyTop = theme.SkyTop;
        lighting.SkyBottom = theme.SkyBottom;
        lighting.FogColor = theme.Fog;
        lighting.FogDensity = theme.FogDensity;
        lighting.AmbientColor = theme.Ambient;
        lighting.LightColor = theme.Light;
        lighting.LightDirection = theme.LightDirection;
    }
}
