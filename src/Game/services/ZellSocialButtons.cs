using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Ui;
using Zellhub;

namespace Zell.Utilites;

/// <summary>
/// Wires a screen's privacy button to the privacy page of the brand the running app belongs to, found
/// by the first ten characters of the app identifier. Also builds the share addresses of the app.
/// </summary>
public sealed class ZellSocialButtons : Component
{
    public const string UNKNOWN_ACCOUNT = "Zellworks.Utilites.ZellSocialButtons: Unknown account";
    public const string VK_SHARE = "https://vk.com/share.php?";
    public const string FACEBOOK_SHARE = "https://www.facebook.com/sharer.php";

    /// <summary>Privacy pages of our brands by app-identifier prefix ("com." and six characters).</summary>
    public static readonly IReadOnlyDictionary<string, string> PrivacyPages = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["com.zellhb"] = "https://zellhub.example/privacy/",
        ["com.zellhu"] = "https://zellhub.example/privacy/",
        ["com.zellwk"] = "https://zellworks.example/privacy/",
        ["com.zellwo"] = "https://zellworks.example/privacy/",
        ["com.wobgms"] = "https://wobblegames.example/privacy/",
        ["com.stepio"] = "https://stepio.example/privacy/",
        ["com.hopfun"] = "https://hopfun.example/privacy/",
        ["com.frosty"] = "https://frostybits.example/privacy/",
        ["com.bubbly"] = "https://bubblyplay.example/privacy/",
    };

    public UiButton? privacyButton;
    public UiButton? vkButton;
    public UiButton? facebookButton;
    public string title = string.Empty;
    public string description = string.Empty;
    public string bundle = string.Empty;

    protected override void OnFirstFrame()
    {
        bundle = Runtime.App.Identifier;
        var address = PrivacyAddress(bundle);
        privacyButton?.Clicked.AddListener(() => AddressOpener.Open(address));
    }

    /// <summary>The privacy page for an app identifier; unknown ones log a warning and get the empty address.</summary>
    public static string PrivacyAddress(string appIdentifier)
    {
        var key = appIdentifier.Length >= 10 ? appIdentifier[..10] : appIdentifier;
        if (PrivacyPages.TryGetValue(key, out var address))
        {
            return address;
        }
        Log.Warning(UNKNOWN_ACCOUNT);
        return string.Empty;
    }

    /// <summary>The app's page on the Android store's web site.</summary>
    public static string StorePage(string appIdentifier) =>
        string.Format(CultureInfo.InvariantCulture, RateUsManager.ANDROID_STORE_PAGE, appIdentifier);

    /// <summary>
    /// The VK share page for the app. Every value is escaped, so that the store page's own query and
    /// the spaces of the texts stay inside their parameter.
    /// </summary>
    public string VkShareAddress()
    {
        var address = VK_SHARE + "url=" + Uri.EscapeDataString(StorePage(bundle));
        if (!string.IsNullOrEmpty(title))
        {
            address += "&title=" + Uri.EscapeDataString(title);
        }
        if (!string.IsNullOrEmpty(description))
        {
            address += "&description=" + Uri.EscapeDataString(description);
        }
        return address;
    }

    /// <summary>The Facebook share page for the app.</summary>
    public string FacebookShareAddress() => FACEBOOK_SHARE + "?u=" + Uri.EscapeDataString(StorePage(bundle));
}
