namespace Wobble.Engine.Ui;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
