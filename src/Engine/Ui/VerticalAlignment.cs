namespace Wobble.Engine.Ui;

/// <summary>Where the block of lines sits in a text's box.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
