namespace Wobble.Game.Ui;

/// <summary>Drawing layers of the screens: a higher layer draws in front.</summary>
public enum ScreenLayer
{
    None = 0,
    Bottom = 1,
    Main = 2,
    Top = 3,
    Popup = 4,
}
