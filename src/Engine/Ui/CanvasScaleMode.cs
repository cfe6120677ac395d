namespace Wobble.Engine.Ui;

/// <summary>How a canvas maps its reference resolution onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blend between fitting the width and fitting the height by <see cref="Canvas.Match"/> (logarithmic blend).</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible; the canvas grows along the window's longer side.</summary>
    Expand,

    /// <summary>The reference area fills the window; the canvas is cropped along one side.</summary>
    Shrink,

    /// <summary>One canvas unit is <see cref="Canvas.PixelsPerUnit"/> window pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>
    /// The window's shorter side fits the reference's shorter side, but the canvas never gets less
    /// than <see cref="Canvas.MinimumHeight"/> units tall nor a scale under <see cref="Canvas.MinimumScale"/>:
    /// a portrait window matches the reference, a landscape one gets a taller-than-fit interface.
    /// </summary>
    ShorterSide,
}
