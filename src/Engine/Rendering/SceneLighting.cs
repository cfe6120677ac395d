using System.Numerics;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Rendering;

/// <summary>
/// The light of the loaded scene: one directional light, a sky-tinted ambient light, distance fog and
/// the sky's vertical gradient behind everything. Every scene load puts back the defaults below.
/// </summary>
public sealed class SceneLighting
{
    public SceneLighting()
    {
        Reset();
    }

    /// <summary>The direction the light travels (normalised when drawn); down and forward by default.</summary>
    public Vector3 LightDirection { get; set; }

    /// <summary>Colour and strength of the directional light; warm white by default.</summary>
    public Color LightColor { get; set; }

    /// <summary>The light every surface receives from the sky; a pale blue by default.</summary>
    public Color AmbientColor { get; set; }

    /// <summary>The colour far things fade to.</summary>
    public Color FogColor { get; set; }

    /// <summary>Fog density per metre (exponential squared); 0 turns fog off. 0.015 by default.</summary>
    public float FogDensity { get; set; }

    /// <summary>The sky at the top of the screen.</summary>
    public Color SkyTop { get; set; }

    /// <summary>The sky at the bottom of the screen; also the clear colour.</summary>
    public Color SkyBottom { get; set; }

    /// <summary>How much of the direct light a shadow takes away, 0 to 1; 0.75 by default.</summary>
    public float ShadowStrength { get; set; }

    /// <summary>Puts back the defaults (done at every scene load).</summary>
    public void Reset()
    {
        LightDirection = new Vector3(-0.35f, -1f, 0.45f);
        LightColor = new Color(1f, 0.97f, 0.9f);
        AmbientColor = new Color(0.55f, 0.6f, 0.72f);
        FogColor = Color.FromBytes(190, 225, 250);
        FogDensity = 0.015f;
        SkyTop = Color.FromBytes(90, 170, 245);
        SkyBottom = Color.FromBytes(190, 225, 250);
        ShadowStrength = 0.75f;
    }
}
