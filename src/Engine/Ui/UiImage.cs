using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

/// <summary>
/// A filled rectangle in a colour, optionally rounded, optionally showing a texture tinted by the
/// colour, and optionally filled only in part (a progress bar, a countdown ring).
/// </summary>
public class UiImage : UiGraphic
{
    /// <summary>The picture drawn, tinted by the colour; null draws the plain colour.</summary>
    public UiTexture? Texture { get; set; }

    /// <summary>Corner radius in canvas units (plain colour only); 0 by default.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the texture's aspect, centred in the rectangle; false by default.</summary>
    public bool PreserveAspect { get; set; }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.None;

    /// <summary>The drawn fraction, 0 to 1 (clamped); 1 by default.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>
    /// Where the fill starts; Left by default. Horizontal fills start at the right only for Right, vertical
    /// fills at the top only for Top (else at the bottom); radial fills start at the side named.
    /// </summary>
    public UiFillOrigin FillOrigin { get; set; } = UiFillOrigin.Left;

    /// <summary>For radial fills: the sector grows clockwise; true by default.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>For radial fills without a texture: the ring's thickness in canvas units; 0 draws a solid sector.</summary>
    public float RingThickness { get; set; }

    internal override void Emit(UiDrawContext context)
    {
        var color = DrawColor(context.Alpha);
        var rect = Rect;
        if (color.A <= 0 || rect.Size.X <= 0 || rect.Size.Y <= 0)
        {
            return;
        }
        var box = new RectF(0, 0, rect.Size.X, rect.Size.Y);
        if (PreserveAspect && Texture is { Width: > 0, Height: > 0 } t)
        {
            box = FitAspect(box, t.Width / (float)t.Height);
        }
        var window = rect.LocalToWindow(box);
        if (window.Width <= 0 || window.Height <= 0)
        {
            return;
        }
        var amount = Math.Clamp(FillAmount, 0f, 1f);
        if (FillMethod != UiFillMethod.None && amount <= 0)
        {
            return;
        }
        var uv = new RectF(0, 0, 1, 1);
        var fillRect = window;
        var fillUv = uv;
        float start = 0, end = 360;
        switch (FillMethod)
        {
            case UiFillMethod.Horizontal:
                var fromRight = FillOrigin == UiFillOrigin.Right;
                fillRect = new RectF(fromRight ? window.Right - window.Width * amount : window.X, window.Y, window.Width * amount, window.Height);
                fillUv = new RectF(fromRight ? 1 - amount : 0, 0, amount, 1);
                break;
            case UiFillMethod.Vertical:
                var fromTop = FillOrigin == UiFillOrigin.Top;
                fillRect = new RectF(window.X, fromTop ? window.Y : window.Bottom - window.Height * amount, window.Width, window.Height * amount);
                fillUv = new RectF(0, fromTop ? 0 : 1 - amount, 1, amount);
                break;
            case UiFillMethod.Radial360:
                // A ring's last sliver, shorter along its arc than the ring is thick, reads as a stray square: an emptied ring shows nothing.
                if (RingThickness > 0 && amount * MathF.PI * MathF.Min(window.Width, window.Height) < RingThickness * rect.WindowScaleY)
                {
                    return;
                }
                (start, end) = RadialAngles(FillOrigin, FillClockwise, amount);
                break;
        }
        var scale = MathF.Min(rect.WindowScaleX, rect.WindowScaleY);
        context.Add(new UiDrawCommand
        {
            Kind = Texture is null ? UiDrawKind.Rectangle : UiDrawKind.Texture,
            Rect = window,
            Color = color,
            Rotation = rect.WindowRotation,
            Origin = rect.WindowPivot,
            CornerRadius = MathF.Min(CornerRadius * scale, MathF.Min(window.Width, window.Height) / 2),
            Fill = FillMethod,
            FillRect = fillRect,
            FillUv = fillUv,
            StartAngle = start,
            EndAngle = end,
            RingThickness = RingThickness * scale,
            Texture = Texture,
            Uv = uv,
            GlyphScaleX = 1,
            Source = this,
        });
    }

    /// <summary>
    /// The sector of a radial fill in screen degrees (0 right, clockwise positive), start not after end:
    /// origin bottom 90, right 0, top 270, left 180.
    /// </summary>
    public static (float Start, float End) RadialAngles(UiFillOrigin origin, bool clockwise, float amount)
    {
        float at = origin switch
        {
            UiFillOrigin.Bottom => 90,
            UiFillOrigin.Right => 0,
            UiFillOrigin.Top => 270,
            _ => 180,
        };
        var sweep = 360 * Math.Clamp(amount, 0f, 1f);
        return clockwise ? (at, at + sweep) : (at - sweep, at);
    }

    private static RectF FitAspect(RectF box, float aspect)
    {
        if (box.Width / box.Height > aspect)
        {
            var w = box.Height * aspect;
            return new RectF(box.X + (box.Width - w) / 2, box.Y, w, box.Height);
        }
        var h = box.Width / aspect;
        return new RectF(box.X, box.Y + (box.Height - h) / 2, box.Width, h);
    }
}
