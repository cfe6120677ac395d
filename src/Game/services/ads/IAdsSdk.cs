namespace Zellhub;

/// <summary>
/// The ad mediation layer the ads manager talks to: a key, an initialisation, and per ad unit id the
/// loading and showing of rewarded videos and interstitials and a banner. Every event carries the ad
/// unit id and is raised on the main thread.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Raised once initialisation has finished, whatever it found.</summary>
    event Action? InitializationFinished;

    event Action<string>? RewardedLoaded;
    event Action<string, int>? RewardedLoadFailed;
    event Action<string, int>? RewardedFailedToDisplay;
    event Action<string>? RewardedDisplayed;
    event Action<string>? RewardedHidden;
    event Action<string, AdReward>? RewardedRewardReceived;
    event Action<string>? RewardedClicked;
    event Action<string>? InterstitialLoaded;
    event Action<string, int>? InterstitialLoadFailed;
    event Action<string, int>? InterstitialFailedToDisplay;
    event Action<string>? InterstitialHidden;
    event Action<string>? InterstitialClicked;

    /// <summary>The account key; given before <see cref="Initialize"/>. Never logged or shown.</summary>
    void SetSdkKey(string key);

    void Initialize();

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void CreateBanner(string adUnitId, BannerPositionEnum position);

    void ShowBanner(string adUnitId);

    void DestroyBanner(string adUnitId);
}
