namespace Wobble.Engine.Ui;

/// <summary>How much of an image is drawn, by <see cref="UiImage.FillAmount"/>.</summary>
public enum UiFillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A part of the width, from the left or the right edge.</summary>
    Horizontal,

    /// <summary>A part of the height, from the bottom or the top edge.</summary>
    Vertical,

    /// <summary>A sector of a full turn around the centre, from the bottom, right, top or left.</summary>
    Radial360,
}
