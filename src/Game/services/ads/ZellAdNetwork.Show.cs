/*
 * Shows the ad that a load left ready for its unit, and keeps banners by ad unit id. A show takes
 * the ready ad out of its unit, opens the overlay and turns the overlay's click and close into
 * this network's events. Refusals and the displayed event go through the event queue, while click
 * and close events are raised directly from the overlay's callbacks. A banner needs CreateBanner
 * before ShowBanner, but its picture may arrive after either call.
 */
using Wobble.Engine.Logging;

namespace Zellhub;

/// <summary>Showing ads, and the banner.</summary>
public sealed partial class ZellAdNetwork
{
    /// <summary>
    /// An entry lives from CreateBanner to DestroyBanner, even while it has no view yet.
    /// </summary>
    private readonly Dictionary<string, BannerState> _banners = new(StringComparer.Ordinal);
    private readonly AdVideoFrames _videoFrames = new();
    private AdOverlay? _overlay;

    /// <summary>The frame memory the video ads share from one showing to the next.</summary>
    internal AdVideoFrames VideoFrames => _videoFrames;

    /// <summary>The overlay on screen, if an ad is showing.</summary>
    public AdOverlay? Showing => _overlay is { IsDestroyed: false } ? _overlay : null;

    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, AdCatalog.Rewarded);

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, AdCatalog.Interstitial);

    private void Show(string adUnitId, string format)
    {
        var rewarded = format == AdCatalog.Rewarded;
        // One full-screen ad at a time, and only for a unit loaded in this same format.
        if (Showing is not null || !_units.TryGetValue(adUnitId, out var unit) || unit.Format != format || unit.Ready is null)
        {
            Raise(() =>
            {
                if (rewarded)
                {
                    RewardedFailedToDisplay?.Invoke(adUnitId, AdErrorCode.NotReady);
                }
                else
                {
                    InterstitialFailedToDisplay?.Invoke(adUnitId, AdErrorCode.NotReady);
                }
            });
            return;
        }
        var ad = unit.Ready;
        // A loaded ad is shown once: the unit is not ready again until another load succeeds.
        unit.Ready = null;
        _overlay = AdOverlay.Open(Runtime, ad.Creative, ad.Picture, rewarded, decoderProgram, _videoFrames);
        _overlay.Clicked = () =>
        {
            if (rewarded)
            {
                RewardedClicked?.Invoke(adUnitId);
            }
            else
            {
                InterstitialClicked?.Invoke(adUnitId);
            }
            if (!string.IsNullOrEmpty(ad.Creative.Link))
            {
                openLink?.Invoke(ad.Creative.Link);
            }
        };
        // The close handler clears the field before it asks whether the ad was watched, so it
        // needs its own reference.
        var overlay = _overlay;
        _overlay.Closed = () =>
        {
            // Cleared before the events, so a handler that shows the next ad is not refused, nor
            // its overlay forgotten.
            _overlay = null;
            if (rewarded)
            {
                // The reward is reported as the watched ad closes, so the game does not run on beneath it.
                if (overlay.WasWatched)
                {
                    RewardedRewardReceived?.Invoke(adUnitId, Reward);
                }
                // Comes after any reward, and also when the ad was closed early without one.
                RewardedHidden?.Invoke(adUnitId);
            }
            else
            {
                InterstitialHidden?.Invoke(adUnitId);
            }
        };
        Log.Info($"Zellhub: showing ad '{ad.Creative.Id}'");
        if (rewarded)
        {
            Raise(() => RewardedDisplayed?.Invoke(adUnitId));
        }
    }

    public void CreateBanner(string adUnitId, BannerPositionEnum position)
    {
        DestroyBanner(adUnitId);
        var banner = new BannerState(position);
        _banners[adUnitId] = banner;
        // The entry stays without a view; only another CreateBanner after initialisation fetches
        // its picture.
        if (!_initialized)
        {
            return;
        }
        Fetch(adUnitId, AdCatalog.Banner, (creative, picture, error) => Raise(() =>
        {
            // The banner may have been destroyed or replaced during the fetch. If a unit is
            // created twice, the first answer finds the second state here and is dropped.
            if (!_banners.TryGetValue(adUnitId, out var live) || live != banner)
            {
                return;
            }
            if (creative is null || picture is null)
            {
                Log.Warning($"Zellhub: no banner for '{adUnitId}' (error {error})");
                return;
            }
            banner.View = AdBanner.Open(Runtime, creative, picture, position);
            // ShowBanner may have come before the picture; the remembered flag decides whether the
            // view starts visible.
            banner.View.Owner.SetActive(banner.Shown);
            banner.View.Clicked = () => openLink?.Invoke(creative.Link);
        }));
    }

    public void ShowBanner(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId, out var banner))
        {
            banner.Shown = true;
            banner.View?.Owner.SetActive(true);
        }
    }

    public void DestroyBanner(string adUnitId)
    {
        // The entry goes even without a view, which makes a fetch still under way drop its result.
        if (_banners.Remove(adUnitId, out var banner) && banner.View is { IsDestroyed: false } view)
        {
            Runtime.Destroy(view.Owner);
        }
    }

    /// <summary>The banner of an ad unit on screen, if any.</summary>
    public AdBanner? BannerOf(string adUnitId) =>
        _banners.TryGetValue(adUnitId, out var banner) && banner.View is { IsDestroyed: false } view && banner.Shown ? view : null;

    /// <summary>
    /// A class, not a record, so comparing two states tells one creation from another.
    /// </summary>
    private sealed class BannerState(BannerPositionEnum position)
    {
        public BannerPositionEnum Position { get; } = position;

        public bool Shown { get; set; }

        public AdBanner? View { get; set; }
    }
}
