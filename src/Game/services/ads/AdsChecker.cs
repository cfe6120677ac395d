using Wobble.Game.Core;

namespace Zellhub;

/// <summary>
/// Paces the rate-this-app prompt at the end of a level: 180 s of game time before the first, 600 s
/// between the later ones, none once the player has gone to rate. Also keeps the interstitial
/// interval that the development overlay shows. Game time is scaled time since start.
/// </summary>
public sealed class AdsChecker : Singleton<AdsChecker>
{
    public const float MIN_ADS_SHOW_INTERVAL_SEC = 90.0f;
    public const float RATE_SHOW_INTERVAL_SEC = 600.0f;
    public const float MIN_RATE_SHOW_INTERVAL_SEC = 180.0f;

    public float lastTime = -90f;
    public float lastTimeRateUs = -180f;

    private float Now => (float)Runtime.Time.Time;

    protected override void OnCreated()
    {
        Owner.KeepAcrossSceneLoads();
        lastTimeRateUs = Now;
    }

    /// <summary>The end-of-level hook: opens the rate dialog when <paramref name="isRateUs"/> and the prompt is due.</summary>
    public void ShowInterstitialWithTimer(bool isRateUs)
    {
        var due = !Prefs.IsRateShow && CheckForShowRateUs();
        if (!isRateUs || !due)
        {
            return;
        }
        lastTimeRateUs = Now;
        Prefs.IsRateShowFirst = true;
        RateUsManager.ShowRateUs(true);
    }

    /// <summary>The prompt's interval has passed (the stored "gone to rate" flag aside).</summary>
    public bool CheckForShowRateUs()
    {
        var interval = Prefs.IsRateShowFirst ? RATE_SHOW_INTERVAL_SEC : MIN_RATE_SHOW_INTERVAL_SEC;
        return Now - lastTimeRateUs >= interval;
    }

    public void InitRateUsInterval() => lastTimeRateUs = Now;

    /// <summary>Seconds until an interstitial may show again; never negative.</summary>
    public float GetTimeForNextAds() => MathF.Max(0f, MIN_ADS_SHOW_INTERVAL_SEC - (Now - lastTime));

    public bool CheckForShowAds() => Now - lastTime >= MIN_ADS_SHOW_INTERVAL_SEC;

    public void InitAdsInterval() => lastTime = Now;
}
