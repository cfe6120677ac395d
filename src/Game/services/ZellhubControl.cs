using System.Collections;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Game.Core;
using Zell.Localization;

namespace Zellhub;

/// <summary>
/// The publisher kit's start-up: the connectivity check with its no-connection popup, the one-time
/// consent popup, and the kit's start-up objects (intro, rate dialog, cross-promotion) kept as its
/// children. Survives scene loads.
/// </summary>
public sealed class ZellhubControl : Singleton<ZellhubControl>
{
    public const string TEST_FILE_URL = "/content/test_file.txt";
    /// <summary>The consent text in English, and in any language that has no text of its own.</summary>
    public const string GDPR_TEXT_URL = "/gdpr.txt";
    /// <summary>The consent text in another language: this folder, the language's name and ".txt".</summary>
    public const string GDPR_TEXT_FOLDER = "/gdpr/";
    public const string GDPR_PLAYER_PREFS_KEY = "UserAcceptGDPR";

    /// <summary>Template paths; empty when not set.</summary>
    public string noInternetPopupPrefab = string.Empty;
    public string gdprRequestPopupPrefab = string.Empty;
    public string zellhqShowPrefab = string.Empty;
    public string rateManagerPrefab = string.Empty;
    public string crossPromoPrefab = string.Empty;

    public bool checkInternetConnection;
    public bool requestGDPR;
    public bool useTestAds;

    /// <summary>The consent answer known in this run.</summary>
    public bool userAcceptGDPR;

    protected override void OnCreated()
    {
        Log.Info("ZellhubControl awake");
        Owner.KeepAcrossSceneLoads();
    }

    /// <summary>
    /// Null paths become empty strings, which the later steps take as "skip this".
    /// </summary>
    public void Init(string? noInternetPrefab, string? gdprPrefab, string? zellhqPrefab, string? ratePrefab, string? crossPromo, bool checkInternet, bool requestGDPR, bool useTestAds)
    {
        noInternetPopupPrefab = noInternetPrefab ?? string.Empty;
        gdprRequestPopupPrefab = gdprPrefab ?? string.Empty;
        zellhqShowPrefab = zellhqPrefab ?? string.Empty;
        rateManagerPrefab = ratePrefab ?? string.Empty;
        crossPromoPrefab = crossPromo ?? string.Empty;
        checkInternetConnection = checkInternet;
        this.requestGDPR = requestGDPR;
        this.useTestAds = useTestAds;

        // The default of -1 keeps "never answered" apart from a stored refusal, which is 0.
        var stored = Runtime.Store.GetInt(GDPR_PLAYER_PREFS_KEY, -1);
        if (stored == 1)
        {
            // The parameter hides the field of the same name, so without "this" the popup would
            // still be requested.
            this.requestGDPR = false;
            userAcceptGDPR = true;
            Log.Info("GDPR accepted");
        }
        else if (stored == 0)
        {
            userAcceptGDPR = false;
            // A refusal also counts as an answer: with 0 stored, the player is not asked again.
            this.requestGDPR = false;
            Log.Info("GDPR not accepted");
        }
    }

    protected override void OnFirstFrame()
    {
        if (checkInternetConnection && noInternetPopupPrefab.Length > 0)
        {
            TryInternetConnection(true, null);
        }
        if (requestGDPR && gdprRequestPopupPrefab.Length > 0)
        {
            // This runs a connection test of its own, separate from the one above, and does not
            // wait for it.
            ShowGDPRRequest(StoreAnswer);
        }
        foreach (var path in new[] { zellhqShowPrefab, rateManagerPrefab, crossPromoPrefab })
        {
            if (path.Length > 0)
            {
                // Made under this node, these objects survive scene loads together with the
                // controller.
                Runtime.Templates.Instantiate(path, Node);
            }
        }
    }

    /// <summary>
    /// userClick is false when no popup could be shown. The answer then holds for this run only,
    /// nothing is stored, and the next run asks again.
    /// </summary>
    private void StoreAnswer(bool userClick, bool result)
    {
        userAcceptGDPR = result;
        if (userClick)
        {
            Runtime.Store.SetInt(GDPR_PLAYER_PREFS_KEY, result ? 1 : 0);
        }
    }

    /// <summary>Fetches the test file; <paramref name="onResult"/> hears whether it arrived.</summary>
    public void TryInternetConnection(bool showPopup, Action<bool>? onResult)
    {
        Log.Info("Zellhub: Try internet connection..");
        StartRoutine(ConnectionTest(showPopup, onResult));
    }

    private IEnumerator ConnectionTest(bool showPopup, Action<bool>? onResult)
    {
        yield return null;
        var request = Runtime.Web.GetText(TEST_FILE_URL);
        // The routine resumes here once the request has finished; Error means nothing before that.
        yield return request;
        // Only an empty error counts as success; the text that was fetched is not looked at.
        var ok = request.Error.Length == 0;
        Log.Info("Zellhub: connection is " + (ok ? "success" : "fail"));
        if (!ok)
        {
            Log.Info("Zellhub: " + request.Error);
        }
        if (showPopup && !ok && noInternetPopupPrefab.Length > 0)
        {
            Runtime.Templates.Instantiate(noInternetPopupPrefab);
        }
        // Called on success and failure alike, after any popup has been created, so a waiting
        // caller gets its answer.
        onResult?.Invoke(ok);
    }

    /// <summary>Shows the consent popup once the server answers; <paramref name="onComplete"/> gets (userClick, result).</summary>
    public void ShowGDPRRequest(Action<bool, bool>? onComplete)
    {
        TryInternetConnection(false, ok =>
        {
            if (!ok)
            {
                onComplete?.Invoke(false, false);
                return;
            }
            var popupObject = gdprRequestPopupPrefab.Length > 0 ? Runtime.Templates.Instantiate(gdprRequestPopupPrefab) : null;
            var popup = popupObject?.GetComponentInChildren<GDPRPopup>(includeInactive: true);
            if (popup is null)
            {
                onComplete?.Invoke(false, false);
                return;
            }
            popup.Init(onComplete, GdprTextUrlFor(LocalizationService.Instance.Localization));
            popup.fallbackUrl = GDPR_TEXT_URL;
        });
    }

    /// <summary>The address of the consent text in a language of the tables ("German").</summary>
    public static string GdprTextUrlFor(string language) =>
        language == LocalizationService.DefaultLocalizationName ? GDPR_TEXT_URL : GDPR_TEXT_FOLDER + language + ".txt";
}
