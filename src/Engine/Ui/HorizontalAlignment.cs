namespace Wobble.Engine.Ui;

/// <summary>Where lines sit across a text's box.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
