/*
 * Downloads a text list of promos, keeps the well-formed ones in allPromoGameInfo and fills the
 * panel with one of them. StartLoadingBanners runs LoadList, which calls LoadNextBanner once the
 * list is in; that picks an entry and runs ShowPromo. ShowPromo waits for the video or picture
 * before it sets the texts and the button and shows the panel. LoadNextBanner can be called again
 * later without a new download. UI references left unset are skipped.
 */
using System.Collections;
using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Deferred;
using Wobble.Engine.Logging;
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;

namespace Zellhub;

/// <summary>
/// A panel promoting one of the publisher's games, picked at random from the downloaded promo list:
/// its title, its name, a picture or a video, and a play button that opens its store page.
/// </summary>
public sealed class CrossPromoPanel : Component
{
    /// <summary>
    /// Placeholder 0 is the publisher although it stands second: for com.zellhb.game the filled-in
    /// address is /promo/new/android.php?publisher=zellhb.
    /// </summary>
    public const string BANNER_URL = "/promo/new/{1}.php?publisher={0}";
    public const string PICTURE_TAG = "pic";
    public const string VIDEO_TAG = "vid";

    public SceneObject? contentPanel;
    public UiText? titleText;
    public UiText? adText;
    public UiText? gameNameText;
    public UiImage? pictureContent;
    public VideoPlayer? videoPlayer;
    public UiRawImage? videoContent;
    public UiButton? buttonPlay;
    public bool loadOnStart = true;
    /// <summary>
    /// Set by ShowPromo once a video has started, so that OnEnabled starts playback again when the
    /// panel is re-enabled.
    /// </summary>
    public bool videoLoaded;
    public List<PromoGameInfo> allPromoGameInfo = new();

    protected override void OnFirstFrame()
    {
        if (loadOnStart)
        {
            StartLoadingBanners();
        }
    }

    protected override void OnEnabled()
    {
        if (videoLoaded)
        {
            videoPlayer?.Play();
        }
    }

    /// <summary>Requests the promo list and, once it is read, shows one promo.</summary>
    public void StartLoadingBanners()
    {
        var address = string.Format(CultureInfo.InvariantCulture, BANNER_URL, CrossPromoData.CompanyName(Runtime.App.Identifier), "android");
        StartRoutine(LoadList(address, LoadNextBanner));
    }

    /// <summary>Shows another promo, chosen at random from the list already held.</summary>
    public void LoadNextBanner()
    {
        if (allPromoGameInfo.Count == 0)
        {
            return;
        }
        StartRoutine(ShowPromo(allPromoGameInfo[Runtime.Random.Next(allPromoGameInfo.Count)]));
    }

    /// <summary>
    /// onLoaded runs only after a non-empty answer has been parsed. A null or empty answer ends the
    /// routine before the list is cleared, so promos from an earlier download stay.
    /// </summary>
    private IEnumerator LoadList(string address, Action onLoaded)
    {
        var request = Runtime.Web.GetText(address);
        yield return request;
        if (string.IsNullOrEmpty(request.Result))
        {
            yield break;
        }
        allPromoGameInfo.Clear();
        var pieces = request.Result.Split('\r', '\n');
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            Log.Info("arg" + i.ToString(CultureInfo.InvariantCulture) + ":" + piece);
            // Splitting on both characters turns each CRLF into an extra empty piece, dropped
            // here.
            if (piece.Length == 0)
            {
                continue;
            }
            var fields = piece.Split(';');
            // A usable line has exactly five fields: type, title, name, content address, app
            // identifier. A semicolon inside a title makes six, and the whole line is dropped.
            if (fields.Length != 5)
            {
                continue;
            }
            var info = new PromoGameInfo
            {
                contentType = fields[0] switch
                {
                    PICTURE_TAG => PromoContentType.Picture,
                    VIDEO_TAG => PromoContentType.Video,
                    _ => PromoContentType.None,
                },
                title = fields[1],
                gameName = fields[2],
                contentUrl = fields[3],
                buttonUrl = fields[4] == Runtime.App.Identifier ? string.Empty : string.Format(CultureInfo.InvariantCulture, CrossGame.STORE_URL, fields[4]),
            };
            // The link is the key: of two lines for the same app the first is kept. Lines naming
            // this app itself all get the empty link, so at most one of them stays.
            if (!allPromoGameInfo.Exists(p => p.buttonUrl == info.buttonUrl))
            {
                allPromoGameInfo.Add(info);
            }
        }
        onLoaded();
    }

    private IEnumerator ShowPromo(PromoGameInfo info)
    {
        if (info.contentType == PromoContentType.Video && videoPlayer is not null)
        {
            videoPlayer.Enabled = true;
            videoPlayer.Url = info.contentUrl;
            videoPlayer.Prepare();
            // Waits for either outcome; without the error test, a video that fails to prepare
            // would hold the routine here and the panel would not be shown.
            yield return Wait.Until(() => videoPlayer.IsPrepared || videoPlayer.Error.Length > 0);
            if (videoPlayer.IsPrepared)
            {
                var target = UiTexture.CreateTarget(videoPlayer.Width, videoPlayer.Height);
                videoPlayer.TargetTexture = target;
                if (videoContent is not null)
                {
                    videoContent.Texture = target;
                    videoContent.Owner.SetActive(true);
                }
                pictureContent?.Owner.SetActive(false);
                videoPlayer.Play();
                videoLoaded = true;
            }
            else
            {
                var poster = VideoPlayer.PosterAddress(info.contentUrl);
                Log.Warning($"CrossPromo: video not played ({videoPlayer.Error}); showing its picture {poster}");
                yield return ShowPicture(poster);
            }
        }
        else if (info.contentType == PromoContentType.Picture)
        {
            yield return ShowPicture(info.contentUrl);
        }
        if (titleText is not null)
        {
            titleText.Text = info.title;
        }
        if (gameNameText is not null)
        {
            gameNameText.Text = info.gameName;
        }
        var link = info.buttonUrl;
        // The old listener is replaced, so that a press opens this promo's link and not also those
        // of promos shown before.
        buttonPlay?.Clicked.ReplaceListeners(() => Runtime.Opener.Open(link));
        contentPanel?.SetActive(true);
    }

    private IEnumerator ShowPicture(string address)
    {
        var image = Runtime.Web.GetImage(address);
        yield return image;
        if (image.Result is null)
        {
            Log.Warning("CrossPromo: picture not shown: " + image.Error);
            pictureContent?.Owner.SetActive(false);
        }
        else if (pictureContent is not null)
        {
            pictureContent.Texture = image.Result;
            pictureContent.Owner.SetActive(true);
        }
        // Hidden whether or not the picture arrived, so that an earlier promo's video does not
        // stay beside the new texts.
        videoContent?.Owner.SetActive(false);
    }
}
