using System.Numerics;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

/// <summary>
/// One thing the interface draws this frame, in window pixels (origin top left, y down), in drawing
/// order. <see cref="Rect"/> is the unturned rectangle; when <see cref="Rotation"/> is not 0 it is
/// turned by that many degrees clockwise about <see cref="Origin"/>.
/// </summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public RectF Rect { get; init; }

    /// <summary>The colour with every tint and opacity above already multiplied in.</summary>
    public Color Color { get; init; }

    /// <summary>Degrees clockwise on screen about <see cref="Origin"/>; 0 for most elements.</summary>
    public float Rotation { get; init; }

    public Vector2 Origin { get; init; }

    /// <summary>Corner radius in pixels (0: square corners).</summary>
    public float CornerRadius { get; init; }

    public UiFillMethod Fill { get; init; }

    /// <summary>For horizontal and vertical fills: the drawn part of <see cref="Rect"/>.</summary>
    public RectF FillRect { get; init; }

    /// <summary>For textures: the part of the texture drawn over <see cref="FillRect"/>, in 0–1 UV (v down).</summary>
    public RectF FillUv { get; init; }

    /// <summary>For radial fills: the sector's start and end in degrees, 0 pointing right and growing clockwise on screen.</summary>
    public float StartAngle { get; init; }

    public float EndAngle { get; init; }

    /// <summary>For radial fills: the ring's thickness in pixels; 0 draws a solid sector.</summary>
    public float RingThickness { get; init; }

    public UiTexture? Texture { get; init; }

    /// <summary>For textures: the part of the texture stretched over <see cref="Rect"/>, in 0–1 UV (v down).</summary>
    public RectF Uv { get; init; }

    /// <summary>For text: one line, already broken and aligned.</summary>
    public string? Text { get; init; }

    /// <summary>For text: the font size in pixels (descender to ascender).</summary>
    public float FontSize { get; init; }

    /// <summary>For text: horizontal squeeze of the glyphs when the element is scaled unevenly; 1 normally.</summary>
    public float GlyphScaleX { get; init; }

    public UiFont? Font { get; init; }

    /// <summary>When <see cref="HasClip"/>: only the part inside this window rectangle is drawn (scroll views).</summary>
    public RectF Clip { get; init; }

    public bool HasClip { get; init; }

    /// <summary>The graphic that made the command.</summary>
    public UiGraphic? Source { get; init; }
}
