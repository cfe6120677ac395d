namespace Wobble.Engine.Ui;

/// <summary>The layout of in-memory texture pixels, rows from the top.</summary>
public enum UiPixelFormat
{
    /// <summary>8-bit red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>8-bit red, green, blue.</summary>
    Rgb24,
}
