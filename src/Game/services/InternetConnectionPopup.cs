using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Zell.Localization;

namespace Zellhub;

/// <summary>
/// The no-connection popup: retry closes it and tests again, which brings a fresh one while still
/// offline; "play offline" (and Escape or the pad's B) closes it and leaves the game to be played
/// without the services: no ads, so the continue offer stays grey.
/// </summary>
public sealed class InternetConnectionPopup : Component
{
    public UiText? titleText;
    public string titleKey = "nointernet.title";
    public UiText? mainText;
    public string mainKey = "nointernet.message";
    public UiText? buttonText;
    public string buttonKey = "nointernet.retry";
    public UiButton? buttonRetry;
    public UiText? offlineText;
    public string offlineKey = "nointernet.offline";
    public UiButton? buttonOffline;

    protected override void OnFirstFrame()
    {
        ShowTexts();
        buttonRetry?.Clicked.ReplaceListeners(Retry);
        buttonOffline?.Clicked.ReplaceListeners(PlayOffline);
    }

    /// <summary>
    /// Puts the looked-up texts into the labels. The template calls it as soon as the labels are
    /// wired, because the popup is drawn in the frame it is made, before its first frame comes.
    /// </summary>
    public void ShowTexts()
    {
        SetText(titleText, titleKey);
        SetText(mainText, mainKey);
        SetText(buttonText, buttonKey);
        SetText(offlineText, offlineKey);
    }

    private static void SetText(UiText? label, string key)
    {
        if (label is not null)
        {
            label.Text = LocalizationService.Instance.GetTextByKey(key);
        }
    }

    public void PlayOffline()
    {
        if (Owner.IsDestroyed)
        {
            return;
        }
        Runtime.Logger.Info("Zellhub: playing offline");
        Runtime.Destroy(Owner);
    }

    /// <summary>
    /// Removal is requested before the new test, so that a popup brought up by that test does not
    /// join this one on screen.
    /// </summary>
    public void Retry()
    {
        Runtime.Destroy(Owner);
        ZellhubControl.Instance.TryInternetConnection(true, null);
    }
}
