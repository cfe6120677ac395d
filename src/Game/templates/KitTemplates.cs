using Wobble.Engine.Core;
using Zellhub;

namespace Wobble.Game.Templates;

/// <summary>The publisher kit's templates: the ads manager with its fake ad canvas, and the rate dialog.</summary>
public static class KitTemplates
{
    /// <summary>Canvas order of the kit's windows: above every screen of the game.</summary>
    public const int RATE_US_SORT_ORDER = 90;
    public const int AD_SORT_ORDER = 100;

    /// <summary>The rate dialog's template path.</summary>
    public const string RATE_US_TEMPLATE = RateUsLayout.TEMPLATE;

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(ZellAdsManager.TEMPLATE, AdsLayout.Build);
        runtime.Templates.Register(RateUsLayout.TEMPLATE, RateUsLayout.Build);
    }
}
