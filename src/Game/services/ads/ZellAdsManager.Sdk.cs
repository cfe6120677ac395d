/*
 * Starts the ad network and keeps one ad of each kind requested. InitAdsSdk, called on the first
 * frame, leads through the network's InitializationFinished event to OnSdkInitialized, which
 * subscribes the ad handlers and makes the first loads. From then on the handlers drive the cycle:
 * they run the callbacks stored by the Show methods, undo the pause and schedule the next load.
 */
using Wobble.Engine.Logging;

namespace Zellhub;

/// <summary>The network's start, its loads, and the table of what each of its events does.</summary>
public sealed partial class ZellAdsManager
{
    /// <summary>
    /// Set once the network reports that it has started; until then loads are dropped and both
    /// IsAvailable properties are false.
    /// </summary>
    private bool _started;

    /// <summary>Subscribes, passes the build's key and starts the network.</summary>
    public void InitAdsSdk()
    {
        if (sdk is null)
        {
            var network = AddComponent<ZellAdNetwork>();
            network.content = new WebAdContent(Runtime.Web);
            network.openLink = link => AddressOpener.Open(link);
            sdk = network;
        }
        // Subscribed before Initialize, so a network that finishes inside that call is still
        // heard.
        sdk.InitializationFinished += OnSdkInitialized;
        sdk.SetSdkKey(BuildSdkKey);
        sdk.Initialize();
    }

    /// <summary>
    /// A call before the start is dropped, not queued; OnSdkInitialized makes the first request
    /// itself.
    /// </summary>
    public void LoadRewardedAd()
    {
        if (sdk is not null && _started)
        {
            sdk.LoadRewardedAd(rewardedAdUnitId);
        }
    }

    public void LoadInterstitial()
    {
        if (sdk is not null && _started)
        {
            sdk.LoadInterstitial(interstitialAdUnitId);
        }
    }

    private void OnSdkInitialized()
    {
        // A repeated report must stop here: subscribing again would run each handler twice per
        // event.
        if (_started)
        {
            return;
        }
        // Must precede the two calls below, whose first loads check this flag.
        _started = true;
        Log.Info("Zellhub: ads ready to load");
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    private void InitializeInterstitialAds()
    {
        var s = sdk!;
        s.InterstitialLoaded += OnInterstitialLoaded;
        s.InterstitialLoadFailed += OnInterstitialLoadFailed;
        s.InterstitialFailedToDisplay += OnInterstitialFailedToDisplay;
        s.InterstitialClicked += OnInterstitialClicked;
        s.InterstitialHidden += OnInterstitialHidden;
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        var s = sdk!;
        s.RewardedLoaded += OnRewardedLoaded;
        s.RewardedLoadFailed += OnRewardedLoadFailed;
        s.RewardedFailedToDisplay += OnRewardedFailedToDisplay;
        s.RewardedDisplayed += OnRewardedDisplayed;
        s.RewardedClicked += OnRewardedClicked;
        s.RewardedRewardReceived += OnRewardedRewardReceived;
        s.RewardedHidden += OnRewardedHidden;
        LoadRewardedAd();
    }

    private void ReloadRewarded() => CallLater(nameof(LoadRewardedAd), RELOAD_DELAY_SEC);

    private void ReloadInterstitial() => CallLater(nameof(LoadInterstitial), RELOAD_DELAY_SEC);

    private void OnRewardedLoaded(string adUnitId) { }

    /// <summary>
    /// A failed load is requested again after RELOAD_DELAY_SEC, so with 2 seconds a lasting failure
    /// keeps retrying at that pace plus the time each attempt takes.
    /// </summary>
    private void OnRewardedLoadFailed(string adUnitId, int errorCode) => ReloadRewarded();

    private void OnRewardedFailedToDisplay(string adUnitId, int errorCode)
    {
        // ShowRewarded muted and froze the game before asking for the video, so a failed display
        // has to undo that.
        Restore();
        ReloadRewarded();
    }

    private void OnRewardedDisplayed(string adUnitId) => ReloadRewarded();

    private void OnRewardedClicked(string adUnitId)
    {
        rewardClicked?.Invoke();
        ReloadRewarded();
    }

    private void OnRewardedRewardReceived(string adUnitId, AdReward reward)
    {
        // Whichever of reward and hidden comes first decides: it clears the slots for the other.
        rewardComplited?.Invoke();
        ClearRewarded();
        Restore();
        ReloadRewarded();
    }

    private void OnRewardedHidden(string adUnitId)
    {
        rewardUnComplited?.Invoke();
        ClearRewarded();
        Restore();
        ReloadRewarded();
    }

    private void OnInterstitialLoaded(string adUnitId) { }

    private void OnInterstitialLoadFailed(string adUnitId, int errorCode) => ReloadInterstitial();

    private void OnInterstitialFailedToDisplay(string adUnitId, int errorCode)
    {
        Restore();
        ReloadInterstitial();
    }

    /// <summary>
    /// Leaves both slots filled, so closing the ad after a click still runs interstitialCompleted.
    /// </summary>
    private void OnInterstitialClicked(string adUnitId)
    {
        interstitialClicked?.Invoke();
        ReloadInterstitial();
    }

    private void OnInterstitialHidden(string adUnitId)
    {
        interstitialCompleted?.Invoke();
        ClearInterstitial();
        Restore();
        ReloadInterstitial();
    }
}
