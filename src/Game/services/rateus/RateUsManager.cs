using System.Net;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Zellhub;

/// <summary>
/// The rate-this-app dialog: a star rating, then the store page for a high one or an e-mail to us for
/// a low one. Either answer is stored at once ("RateUs") and stops every later prompt.
/// </summary>
public sealed class RateUsManager : Component
{
    public const string RATE_US = "RateUs";
    public const string AMAZON_PAGE = "https://www.amazon.com/dp/{0}";
    public const string ANDROID_STORE_PAGE = "https://play.google.com/store/apps/details?id={0}";

    [ThreadStatic]
    private static RateUsManager? s_self;

    [ThreadStatic]
    private static bool s_playerRatedUs;

    public bool isAmazon;
    public string iD_iOS = string.Empty;
    public string bundleIdAndroid = string.Empty;
    public string amazonID = "B000000000";
    public SceneObject? buttonRateUs;
    public SceneObject? buttonWriteUs;
    public UiButton? closeRateUs;
    public SceneObject? panel;
    public float numberOfStarsToAcceptReview = 3.5f;
    public string email = string.Empty;
    public string subject = "My Subject";
    public string body = "My Body\r\nFull of non-escaped chars";
    public RateUsData? rateUsData;

    /// <summary>The live dialog, once it has read its data; null before.</summary>
    public static RateUsManager? self => s_self is { IsDestroyed: false } live && live.Owner.Runtime == Runtime.Current ? live : null;

    /// <summary>The player has pressed the rate or the e-mail button, ever.</summary>
    public static bool PlayerRatedUs => s_playerRatedUs;

    /// <summary>The store page: the Amazon product page, or the Android store's page of the app.</summary>
    public string URL_STORE => isAmazon
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, AMAZON_PAGE, amazonID)
        : string.Format(System.Globalization.CultureInfo.InvariantCulture, ANDROID_STORE_PAGE, bundleIdAndroid);

    protected override void OnFirstFrame()
    {
        try
        {
            rateUsData = Runtime.Assets.LoadData(RateUsData.ASSET, Wobble.Game.Services.GameDataJson.Default.RateUsData);
        }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Error($"RateUs: {RateUsData.ASSET} cannot be read: {ex.Message}");
            rateUsData = null;
        }
        if (rateUsData is null)
        {
            Log.Error($"RateUs: no {RateUsData.ASSET}; the rating window stays off");
            return;
        }
        iD_iOS = rateUsData.Get_iD_iOS();
        bundleIdAndroid = rateUsData.Get_Bundle_ID_Android();
        email = rateUsData.Get_E_Mail();
        CheckPlayerRatedUs();
        s_self = this;
        StarsManager.onNewratingEvent += onNewratingEvent;
        buttonRateUs?.SetActive(false);
        buttonWriteUs?.SetActive(false);
        panel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        StarsManager.onNewratingEvent -= onNewratingEvent;
        if (s_self == this)
        {
            s_self = null;
        }
    }

    private void CheckPlayerRatedUs()
    {
        s_playerRatedUs = Runtime.Store.GetInt(RATE_US, 0) == 1;
        buttonRateUs?.GetComponent<UiButton>()?.Clicked.AddListener(SavePlayerRateUs);
        buttonWriteUs?.GetComponent<UiButton>()?.Clicked.AddListener(SavePlayerRateUs);
    }

    /// <summary>Shows or hides the window.</summary>
    public static void ShowRateUs(bool show) => self?.panel?.SetActive(show);

    public static void ShowRateUsWindows() => ShowRateUs(true);

    public static void HideRateUsWindows() => ShowRateUs(false);

    public static void ShowForcedRateUsMessage(bool show) => ShowRateUs(show);

    /// <summary>Shows the window unless the player has answered it before.</summary>
    public static void ShowRateUsMessage()
    {
        if (!s_playerRatedUs)
        {
            ShowRateUs(true);
        }
    }

    public static bool RateUsIsVisible() => self?.panel?.ActiveInHierarchy ?? false;

    /// <summary>Opens the store page; no more prompts from now on.</summary>
    public static void OpenRateUsURL()
    {
        Prefs.IsRateShow = true;
        if (self is { } dialog)
        {
            AddressOpener.Open(dialog.URL_STORE);
        }
    }

    /// <summary>Opens an e-mail to us with the dialog's subject and body.</summary>
    public static void SendEmail()
    {
        if (self is not { } dialog)
        {
            return;
        }
        var address = MailAddress(dialog.email, dialog.subject, dialog.body);
        Log.Info("url to open : " + address);
        AddressOpener.Open(address);
    }

    /// <summary>
    /// The mailto address, each part form-escaped with spaces as %20. The address keeps its '@':
    /// openers and the allow-list read "%40" as no address at all.
    /// </summary>
    public static string MailAddress(string email, string subject, string body) =>
        "mailto:" + Escape(email).Replace("%40", "@", StringComparison.Ordinal) + "?subject=" + Escape(subject) + "&body=" + Escape(body);

    private static string Escape(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>Records that the player has answered, persists it, and closes the window.</summary>
    public void SavePlayerRateUs()
    {
        s_playerRatedUs = true;
        Prefs.IsRateShow = true;
        Runtime.Store.SetInt(RATE_US, 1);
        Runtime.Store.Persist();
        ShowRateUs(false);
    }

    private void onNewratingEvent(int num)
    {
        if (panel is null)
        {
            panel = Runtime.FindObject("RateUsCanvas")?.Node.Find("Panel")?.Owner;
        }
        if (panel is null)
        {
            return;
        }
        closeRateUs ??= panel.Node.Find("ButtonClose")?.Owner.GetComponent<UiButton>();
        panel.SetActive(true);
        buttonWriteUs ??= panel.Node.Find("ButtonEmail")?.Owner;
        buttonRateUs ??= panel.Node.Find("ButtonRateUs")?.Owner;
        var given = num + 1;
        buttonRateUs?.SetActive(numberOfStarsToAcceptReview <= given);
        buttonWriteUs?.SetActive(numberOfStarsToAcceptReview > given);
    }
}
