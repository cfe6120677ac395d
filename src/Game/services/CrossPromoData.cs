using Wobble.Engine.Core;

namespace Zellhub;

/// <summary>Cross-promotion state for the whole run: whether a show-once banner has had its one showing.</summary>
public static class CrossPromoData
{
    [ThreadStatic]
    private static bool _isCrossShowed;

    [ThreadStatic]
    private static Runtime? _runtime;

    public static bool isCrossShowed
    {
        get => Runtime.Current == _runtime && _isCrossShowed;
        set
        {
            _runtime = Runtime.Current;
            _isCrossShowed = value;
        }
    }

    /// <summary>The publisher's company name: the second dotted part of the app identifier ("com.zellhb.game" → "zellhb"); empty without one.</summary>
    public static string CompanyName(string appIdentifier)
    {
        var parts = appIdentifier.Split('.');
        return parts.Length >= 2 ? parts[1] : string.Empty;
    }
}
