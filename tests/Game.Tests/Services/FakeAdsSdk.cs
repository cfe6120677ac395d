/*
 * Stands in for IAdsSdk so that ad code can be tested without a network. Requests only add a line
 * to Calls and never cause an event by themselves; a test plays the network's part by filling
 * Ready and calling FinishInitialization or Raise. This lets a test choose the order of answers,
 * or give none.
 */
using Zellhub;

namespace Wobble.Game.Tests.Services;

/// <summary>An ad network for tests: it records what it was asked and raises the events a test tells it to.</summary>
internal sealed class FakeAdsSdk : IAdsSdk
{
    /// <summary>
    /// In order of calling, with the ad unit id at the end of load, show and destroy lines, so a
    /// test can compare whole strings.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// One set serves rewarded and interstitial ads alike. Loading, showing and raising events
    /// leave it untouched, so a test must add and remove ids itself.
    /// </summary>
    public HashSet<string> Ready { get; } = new();

    public event Action? InitializationFinished;
    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string, int>? RewardedFailedToDisplay;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedHidden;
    public event Action<string, AdReward>? RewardedRewardReceived;
    public event Action<string>? RewardedClicked;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string, int>? InterstitialFailedToDisplay;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? InterstitialClicked;

    public string? Key { get; private set; }

    public void SetSdkKey(string key)
    {
        Key = key;
        // The line leaves out the key's text, which is kept in Key.
        Calls.Add("key");
    }

    public void Initialize() => Calls.Add("init");

    /// <summary>
    /// Separate from Initialize so that a test can look at the time between the request and its
    /// completion.
    /// </summary>
    public void FinishInitialization() => InitializationFinished?.Invoke();

    public void LoadRewardedAd(string adUnitId) => Calls.Add("load rewarded " + adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => Ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId) => Calls.Add("show rewarded " + adUnitId);

    public void LoadInterstitial(string adUnitId) => Calls.Add("load interstitial " + adUnitId);

    public bool IsInterstitialReady(string adUnitId) => Ready.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId) => Calls.Add("show interstitial " + adUnitId);

    public void CreateBanner(string adUnitId, BannerPositionEnum position) => Calls.Add($"create banner {adUnitId} {position}");

    public void ShowBanner(string adUnitId) => Calls.Add("show banner " + adUnitId);

    public void DestroyBanner(string adUnitId) => Calls.Add("destroy banner " + adUnitId);

    /// <summary>Raises the named event for an ad unit, as the network would.</summary>
    public void Raise(string name, string adUnitId)
    {
        // An event without subscribers is passed over silently. The error codes and the reward are
        // fixed, so handlers can be tested with these values only.
        switch (name)
        {
            case "rewarded loaded": RewardedLoaded?.Invoke(adUnitId); break;
            case "rewarded load failed": RewardedLoadFailed?.Invoke(adUnitId, 204); break;
            case "rewarded failed to display": RewardedFailedToDisplay?.Invoke(adUnitId, -24); break;
            case "rewarded displayed": RewardedDisplayed?.Invoke(adUnitId); break;
            case "rewarded clicked": RewardedClicked?.Invoke(adUnitId); break;
            case "rewarded reward received": RewardedRewardReceived?.Invoke(adUnitId, new AdReward("continue", 1)); break;
            case "rewarded hidden": RewardedHidden?.Invoke(adUnitId); break;
            case "interstitial loaded": InterstitialLoaded?.Invoke(adUnitId); break;
            case "interstitial load failed": InterstitialLoadFailed?.Invoke(adUnitId, 204); break;
            case "interstitial failed to display": InterstitialFailedToDisplay?.Invoke(adUnitId, -24); break;
            case "interstitial clicked": InterstitialClicked?.Invoke(adUnitId); break;
            case "interstitial hidden": InterstitialHidden?.Invoke(adUnitId); break;
            // A mistyped name fails the test at once; otherwise it would look like an event that
            // had no effect.
            default: throw new ArgumentException("no such event: " + name);
        }
    }
}
