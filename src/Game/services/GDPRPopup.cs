using System.Collections;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Zell.Localization;

namespace Zellhub;

/// <summary>
/// The consent popup: the consent text is downloaded and shown as plain text in a scroll view; agree
/// can be pressed only once the text is there.
/// </summary>
public sealed class GDPRPopup : Component
{
    public UiText? titleText;
    public string titleKey = "gdpr.title";
    public SceneObject? textScroll;
    public UiText? mainText;
    public UiButton? buttonAgree;
    public string buttonAgreeKey = "gdpr.agree";
    public UiButton? buttonDisagree;
    public string buttonDisagreeKey = "gdpr.disagree";
    public SceneObject? loadingAnimation;

    /// <summary>(userClick, result).</summary>
    public Action<bool, bool>? onAccept;
    public string gdprUrl = string.Empty;
    /// <summary>Fetched when <see cref="gdprUrl"/> fails: the English text stands in for a language without its own.</summary>
    public string fallbackUrl = string.Empty;

    /// <summary>
    /// Must be called before the first frame, because the download started there reads gdprUrl.
    /// </summary>
    public void Init(Action<bool, bool>? onAccept, string gdprUrl)
    {
        this.onAccept = onAccept;
        this.gdprUrl = gdprUrl;
    }

    protected override void OnFirstFrame()
    {
        ShowTexts();
        if (buttonAgree is not null)
        {
            buttonAgree.Interactable = false;
            buttonAgree.Clicked.ReplaceListeners(Agree);
        }
        buttonDisagree?.Clicked.ReplaceListeners(Disagree);
        textScroll?.SetActive(false);
        loadingAnimation?.SetActive(true);
        StartRoutine(LoadText());
    }

    /// <summary>
    /// Puts the looked-up title and captions into their labels. The template calls it as soon as the
    /// labels are wired, because the popup is drawn in the frame it is made, before its first frame comes.
    /// </summary>
    public void ShowTexts()
    {
        if (titleText is not null)
        {
            titleText.Text = LocalizationService.Instance.GetTextByKey(titleKey);
        }
        SetCaption(buttonAgree, buttonAgreeKey);
        SetCaption(buttonDisagree, buttonDisagreeKey);
    }

    private static void SetCaption(UiButton? button, string key)
    {
        if (button?.Owner.GetComponentInChildren<UiText>(includeInactive: true) is { } caption)
        {
            caption.Text = LocalizationService.Instance.GetTextByKey(key);
        }
    }

    private IEnumerator LoadText()
    {
        var request = Runtime.Web.GetText(gdprUrl);
        yield return request;
        if (request.Error.Length != 0 && fallbackUrl.Length > 0 && fallbackUrl != gdprUrl)
        {
            Wobble.Engine.Logging.Log.Info("Zellhub: consent text " + gdprUrl + " not loaded (" + request.Error + "), trying " + fallbackUrl);
            request = Runtime.Web.GetText(fallbackUrl);
            yield return request;
        }
        if (request.Error.Length == 0)
        {
            OnText(request.Result ?? string.Empty, true);
        }
        else
        {
            Wobble.Engine.Logging.Log.Info("Zellhub: consent text not loaded: " + request.Error);
            OnText(null, false);
        }
    }

    private void OnText(string? text, bool ok)
    {
        // Until the text has come or failed, keys answer nothing: a key pressed at start is no answer.
        if (buttonDisagree is not null)
        {
            buttonDisagree.Focusable = true;
        }
        if (!ok)
        {
            onAccept?.Invoke(false, false);
            return;
        }
        textScroll?.SetActive(true);
        loadingAnimation?.SetActive(false);
        if (buttonAgree is not null)
        {
            buttonAgree.Interactable = true;
            // Keys and the pad rest on agree once it can be pressed, as the mouse would go there.
            if (GetComponent<UiKeyScope>() is { } keys)
            {
                keys.Focused = buttonAgree;
            }
        }
        if (mainText is not null)
        {
            mainText.Text = text!;
        }
    }

    public void Agree()
    {
        Runtime.Destroy(Owner);
        onAccept?.Invoke(true, true);
    }

    /// <summary>
    /// The download may still be running, as this button is not locked while it loads. Stopping the
    /// routine keeps a late failure from reporting (false, false) after the user's answer.
    /// </summary>
    public void Disagree()
    {
        StopAllRoutines();
        Runtime.Destroy(Owner);
        onAccept?.Invoke(true, false);
    }

    /// <summary>Up and Down (the pad's too) move the consent text by a few lines; the two buttons sit side by side.</summary>
    public void ScrollText(int lines)
    {
        if (textScroll?.GetComponent<UiScrollView>() is { VerticalRange: > 0 } scroll)
        {
            scroll.VerticalPosition += lines * scroll.WheelStep / scroll.VerticalRange;
        }
    }
}
