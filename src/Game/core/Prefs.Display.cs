namespace Wobble.Game.Core;

/// <summary>The interface scale the player chose in the settings.</summary>
public static partial class Prefs
{
    public const string UI_SCALE = "ui_scale";

    /// <summary>The smallest and the largest interface scale the settings offer, in percent.</summary>
    public const int UI_SCALE_MIN = 75, UI_SCALE_MAX = 200;

    /// <summary>
    /// The interface scale in percent (75–200), or 0 (the default, and for a stored value out of range)
    /// to follow the monitor's scale.
    /// </summary>
    public static int InterfaceScale
    {
        get
        {
            var percent = GetInt(UI_SCALE, 0);
            return percent is >= UI_SCALE_MIN and <= UI_SCALE_MAX ? percent : 0;
        }
        set => SetInt(UI_SCALE, value is >= UI_SCALE_MIN and <= UI_SCALE_MAX ? value : 0);
    }
}
