namespace Wobble.Engine.Ui;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
