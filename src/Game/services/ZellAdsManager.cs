using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Game.Core;

namespace Zellhub;

/// <summary>
/// The ads manager as far as the screens need it: no rewarded video is ever ready yet; in a
/// development build a rewarded video grants its reward at once, otherwise it cannot be shown.
/// </summary>
public sealed class ZellAdsManager : Singleton<ZellAdsManager>
{
    protected override void OnCreated() => Owner.KeepAcrossSceneLoads();

    public bool IsAvailableRewarded => false;

    public void HideBanner() => Log.Info("Zellhub: hide banner");

    public void ShowBanner() => Log.Info("Zellhub: show banner");

    /// <summary>Shows an interstitial when one is loaded; no ad network is wired in yet, so it only logs.</summary>
    public void ShowInterstitial(Action? interstitialCompleted, Action? interstitialClicked) =>
        Log.Info("Zellhub: no interstitial ready");

    /// <summary>Shows a rewarded video: <paramref name="rewardCompleted"/> when it grants its reward, <paramref name="rewardUnCompleted"/> when it closes without one or cannot be shown.</summary>
    public void ShowRewarded(Action? rewardCompleted, Action? rewardUnCompleted, Action? rewardClicked)
    {
        if (Runtime.App.IsDevelopmentBuild)
        {
            Log.Info("Zellhub: development build, reward granted");
            rewardCompleted?.Invoke();
            return;
        }
        Log.Info("Zellhub: no rewarded video ready");
        rewardUnCompleted?.Invoke();
    }
}
