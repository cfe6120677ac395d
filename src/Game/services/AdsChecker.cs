using Wobble.Game.Core;

namespace Wobble.Game.Services;

/// <summary>Paces interstitial ads and the rate prompt; survives scene loads.</summary>
public sealed class AdsChecker : Singleton<AdsChecker>
{
    protected override void OnCreated() => Owner.KeepAcrossSceneLoads();

    /// <summary>Seconds until the next ad may be shown.</summary>
    public float GetTimeForNextAds() => 0f;
}
