using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

/// <summary>A texture stretched over the rectangle (a downloaded picture, a video frame), tinted by the colour.</summary>
public sealed class UiRawImage : UiGraphic
{
    /// <summary>The texture; null draws the plain colour.</summary>
    public UiTexture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0–1 UV with v down; the whole texture by default.</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Emit(UiDrawContext context)
    {
        var color = DrawColor(context.Alpha);
        var rect = Rect;
        if (color.A <= 0 || rect.Size.X <= 0 || rect.Size.Y <= 0)
        {
            return;
        }
        var window = rect.LocalToWindow(new RectF(0, 0, rect.Size.X, rect.Size.Y));
        context.Add(new UiDrawCommand
        {
            Kind = Texture is null ? UiDrawKind.Rectangle : UiDrawKind.Texture,
            Rect = window,
            FillRect = window,
            Color = color,
            Rotation = rect.WindowRotation,
            Origin = rect.WindowPivot,
            Texture = Texture,
            Uv = UvRect,
            FillUv = UvRect,
            EndAngle = 360,
            GlyphScaleX = 1,
            Source = this,
        });
    }
}
