using System.Collections;
using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Deferred;
using Wobble.Engine.Logging;
using Wobble.Engine.Ui;

namespace Zellhub;

/// <summary>
/// A banner for one of the publisher's other games, picked at random from a downloaded list and opened
/// in the store when tapped. A guard hides it when loading has not finished 4 s after it began.
/// </summary>
public sealed class CrossPromoBanner : Component
{
    public const float GUARD_SECONDS = 4.0f;
    public const float DEFAULT_DELAY = 0.15f;

    public bool showOnStart = true;
    public bool onceShow = true;

    /// <summary>Seconds before the list is requested; −1 when not shown at start.</summary>
    public float delay;
    public bool removeThisApp = true;

    /// <summary>The banner list's address, {0} the company name and {1} the platform.</summary>
    public string bannerServerURL = "/promo/banners/{0}_{1}.txt";
    public string bannerAppURL = string.Empty;
    public UiImage? uiBannerImg;
    public UiImage? backImage;
    public SceneObject? loadingAnimation;
    public bool loadStarted;
    public bool loadFinihsed;
    public List<CrossGame> tempBase = new();

    private Canvas? BannerCanvas => Owner.GetComponentInParent<Canvas>();

    protected override void OnFirstFrame()
    {
        var show = true;
        if (CrossPromoData.isCrossShowed)
        {
            show = !onceShow;
        }
        else if (onceShow)
        {
            CrossPromoData.isCrossShowed = true;
        }
        if (showOnStart && show)
        {
            Show();
        }
        else
        {
            delay = -1;
        }
    }

    /// <summary>Starts a fresh load and shows the banner when it is done.</summary>
    public void Show()
    {
        loadStarted = false;
        loadFinihsed = false;
        StartRoutine(ShowRoutine());
        StartRoutine(Guard());
    }

    public string GetCompanyName() => CrossPromoData.CompanyName(Runtime.App.Identifier);

    private IEnumerator ShowRoutine()
    {
        if (!Runtime.Web.IsReachable)
        {
            yield break;
        }
        loadStarted = true;
        SetCanvas(true);
        backImage?.Owner.SetActive(true);
        loadingAnimation?.SetActive(true);
        yield return Wait.Seconds(delay > 0 ? delay : DEFAULT_DELAY);

        var list = Runtime.Web.GetText(string.Format(CultureInfo.InvariantCulture, bannerServerURL, GetCompanyName(), "android"));
        yield return list;
        if (string.IsNullOrEmpty(list.Result))
        {
            yield break;
        }
        tempBase = ParseBannerList(list.Result);
        if (removeThisApp)
        {
            var self = Runtime.App.Identifier.ToLowerInvariant();
            var index = tempBase.FindIndex(g => g.bundle == self);
            if (index >= 0)
            {
                tempBase.RemoveAt(index);
            }
        }
        if (tempBase.Count == 0)
        {
            yield break;
        }
        var game = tempBase[Runtime.Random.Next(tempBase.Count)];
        var image = Runtime.Web.GetImage(game.img);
        yield return image;
        if (image.Result is null)
        {
            // Nothing to show: the loading node stays until the guard hides the banner.
            Log.Warning("CrossPromo: banner picture not shown: " + image.Error);
            yield break;
        }
        if (uiBannerImg is not null)
        {
            uiBannerImg.Texture = image.Result;
            uiBannerImg.Owner.SetActive(true);
        }
        bannerAppURL = game.GetUrl();
        loadingAnimation?.SetActive(false);
        loadFinihsed = true;
    }

    private IEnumerator Guard()
    {
        yield return Wait.Seconds(GUARD_SECONDS);
        if (loadStarted && !loadFinihsed)
        {
            SetCanvas(false);
            StopAllRoutines();
        }
    }

    /// <summary>The banner's tap: opens the promoted game's store page and hides the banner.</summary>
    public void BtnBanner()
    {
        Log.Info("OPEN " + bannerAppURL);
        Runtime.Opener.Open(bannerAppURL);
        SetCanvas(false);
    }

    private void SetCanvas(bool enabled)
    {
        if (BannerCanvas is { } canvas)
        {
            canvas.Enabled = enabled;
        }
    }

    /// <summary>Lines of "image address" and "app identifier" (and an optional iOS id), split at ';' and ','.</summary>
    public static List<CrossGame> ParseBannerList(string text)
    {
        var games = new List<CrossGame>();
        foreach (var line in text.Split('\r', '\n'))
        {
            if (line.Length == 0)
            {
                continue;
            }
            var fields = line.Split(';', ',');
            if (fields.Length < 2)
            {
                // No app identifier: nothing to open.
                continue;
            }
            games.Add(new CrossGame(fields[0], fields[1], fields.Length > 2 ? fields[2] : string.Empty));
        }
        return games;
    }
}
