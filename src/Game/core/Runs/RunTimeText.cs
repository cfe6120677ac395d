using System.Globalization;

namespace Wobble.Game.Core.Runs;

/// <summary>
/// Times as the player reads them, to the tenth: "58.3", "1:02.4", and splits with their sign
/// ("-1.2", "+0.8"). Clock texts under ten minutes are made once each and kept, so a clock shown
/// every frame does not make a new string every frame.
/// </summary>
public static class RunTimeText
{
    private const int CachedTenths = 6000;
    private static readonly string?[] Cache = new string?[CachedTenths];

    /// <summary>The clock text of <paramref name="seconds"/>, rounded down to the tenth.</summary>
    public static string Clock(float seconds)
    {
        var tenths = (int)MathF.Floor(MathF.Max(0f, seconds) * 10f + 1e-3f);
        if (tenths < CachedTenths)
        {
            return Cache[tenths] ??= FormatTenths(tenths);
        }
        return FormatTenths(tenths);
    }

    /// <summary>Makes the clock texts up to <paramref name="seconds"/> now, so showing them later makes none.</summary>
    public static void Prepare(float seconds)
    {
        var last = Math.Min(CachedTenths - 1, (int)(seconds * 10f));
        for (var tenths = 0; tenths <= last; tenths++)
        {
            Cache[tenths] ??= FormatTenths(tenths);
        }
    }

    /// <summary>A split or difference: its sign always shown, rounded to the nearest tenth.</summary>
    public static string Split(float seconds)
    {
        var tenths = (int)MathF.Round(seconds * 10f);
        var sign = tenths < 0 ? "-" : "+";
        tenths = Math.Abs(tenths);
        return sign + FormatTenths(tenths);
    }

    private static string FormatTenths(int tenths)
    {
        var minutes = tenths / 600;
        var rest = tenths % 600;
        var text = (rest / 10).ToString(CultureInfo.InvariantCulture) + "." + (rest % 10).ToString(CultureInfo.InvariantCulture);
        return minutes == 0 ? text : minutes.ToString(CultureInfo.InvariantCulture) + ":" + (rest < 100 ? "0" : "") + text;
    }
}
