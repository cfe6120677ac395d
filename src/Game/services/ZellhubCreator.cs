/*
 * Hands its settings to ZellhubControl as soon as it is created, unless a controller is already
 * awake. As the controller outlives scene loads, creators in later scenes leave the first
 * configuration untouched. The remaining methods are triggers that call the ads manager or
 * schedule a sample notification.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Game.Services;

namespace Zellhub;

/// <summary>Configures the kit's controller once, from the first scene that has a creator; carries the kit's test hooks.</summary>
public sealed class ZellhubCreator : Component
{
    public bool useTestAds;
    public bool checkInternetConnection = true;
    public bool requestGDPR = true;

    /// <summary>Template paths; empty skips the step.</summary>
    public string noInternetPrefab = string.Empty;
    public string gdprPrefab = string.Empty;
    public string zellhqPrefab = string.Empty;
    public string rateManagerPrefab = string.Empty;
    public string crossPromoCanvas = string.Empty;

    protected override void OnCreated()
    {
        if (ZellhubControl.IsAwake)
        {
            return;
        }
        // Five strings and then three booleans go by position, so the compiler would not notice
        // two swapped ones. The call belongs in OnCreated because the controller reads these
        // values in its own OnFirstFrame.
        ZellhubControl.Instance.Init(noInternetPrefab, gdprPrefab, zellhqPrefab, rateManagerPrefab, crossPromoCanvas, checkInternetConnection, requestGDPR, useTestAds);
    }

    /// <summary>
    /// Neither callback is needed here, since the ads manager only logs this request.
    /// </summary>
    public void TryADS() => ZellAdsManager.Instance.ShowInterstitial(null, null);

    /// <summary>A sample notification one minute from now.</summary>
    public void TestNotification() =>
        LocalNotifications.Current.SendNotification(
            TimeSpan.FromMinutes(1),
            new Notification
            {
                Title = "Hello!",
                Message = "Message!",
                BackgroundColor = Color.FromBytes(255, 0, 0, 255),
                Sound = true,
                Vibrate = true,
                Lights = true,
                LargeIcon = string.Empty,
                SoundName = null,
                Channel = "default",
            });

    public void TryShowBanner() => ZellAdsManager.Instance.ShowBanner();

    public void TryHideBanner() => ZellAdsManager.Instance.HideBanner();
}
