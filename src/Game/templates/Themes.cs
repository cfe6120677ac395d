using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Templates;

/// <summary>The three level themes, told apart by colour and light.</summary>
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
        Vector3 LightDirection);

    public static readonly Theme[] All =
    [
        new("Meadow", Color.FromHex("#5E7CE2"), Color.FromHex("#8FE36B"), Color.FromHex("#FF7A2F"),
            Color.FromHex("#59B7FF"), Color.FromHex("#D8F1FF"), Color.FromHex("#CDEBFF"), Color.FromHex("#7F8FA8"),
            Color.FromHex("#FFF6E0"), Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f))),
        new("Sunset", Color.FromHex("#8A4FD8"), Color.FromHex("#FFC44D"), Color.FromHex("#2EC4B6"),
            Color.FromHex("#FF7E6B"), Color.FromHex("#FFE0A8"), Color.FromHex("#FFD3A0"), Color.FromHex("#A0768A"),
            Color.FromHex("#FFE2C0"), Vector3.Normalize(new Vector3(0.6f, -0.8f, 0.4f))),
        new("Ice", Color.FromHex("#3C8DAD"), Color.FromHex("#E9FBFF"), Color.FromHex("#E63D6B"),
            Color.FromHex("#2B3A67"), Color.FromHex("#9AD0EC"), Color.FromHex("#A9CCE3"), Color.FromHex("#6A7FA6"),
            Color.FromHex("#E6F4FF"), Vector3.Normalize(new Vector3(-0.2f, -1f, 0.7f))),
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
        lighting.FogDensity = 0.018f;
        lighting.AmbientColor = theme.Ambient;
        lighting.LightColor = theme.Light;
        lighting.LightDirection = theme.LightDirection;
    }
}
