using Wobble.Engine.Logging;
using Wobble.Game.Core;

namespace Wobble.Game.Services;

/// <summary>The rate-this-app dialog's store-page action.</summary>
public static class RateUsManager
{
    /// <summary>Records that the player went to the rating page; no more rate prompts.</summary>
    public static void OpenRateUsURL()
    {
        Prefs.IsRateShow = true;
        Log.Info("RateUs: store page requested");
    }
}
