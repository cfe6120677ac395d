/*
 * Fills its labels from localization keys on the first frame and wires the retry button. The keys
 * are read only then, so a key changed later has no effect on the text.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Zell.Localization;

namespace Zellhub;

/// <summary>The no-connection popup: retry closes it and tests again, which brings a fresh one while still offline.</summary>
public sealed class InternetConnectionPopup : Component
{
    public UiText? titleText;
    public string titleKey = "nointernet.title";
    public UiText? mainText;
    public string mainKey = "nointernet.message";
    public UiText? buttonText;
    public string buttonKey = "nointernet.retry";
    public UiButton? buttonRetry;

    protected override void OnFirstFrame()
    {
        SetText(titleText, titleKey);
        SetText(mainText, mainKey);
        SetText(buttonText, buttonKey);
        buttonRetry?.Clicked.ReplaceListeners(Retry);
    }

    private static void SetText(UiText? label, string key)
    {
        if (label is not null)
        {
            label.Text = LocalizationService.Instance.GetTextByKey(key);
        }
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
