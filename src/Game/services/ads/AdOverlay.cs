using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Templates;
using Zell.Localization;

namespace Zellhub;

/// <summary>
/// A full-screen ad: the creative's picture or video, a countdown and a close button. It counts unscaled
/// time, as the game stands still beneath it. A rewarded ad is watched when its countdown runs out (its
/// reward goes with the close that follows); an interstitial can be closed only then. A video ad counts
/// down the video's own length by the frames shown, so a video that stalls does not run out its
/// countdown; where the video cannot play, the picture stands in with the creative's seconds.
/// </summary>
public sealed partial class AdOverlay : Component
{
    /// <summary>The longest countdown an ad gets, in seconds, whatever its list or its video says.</summary>
    public const float MAX_SECONDS = 30f;

    /// <summary>The shortest countdown an ad gets, in seconds.</summary>
    public const float MIN_SECONDS = 0.5f;

    private UiText? _countdown;
    private UiButton? _close;
    private bool _rewarded;
    private float _left;
    private int _shownSecond = -1;
    private bool _watched;
    private string _prefix = string.Empty;
    private Canvas? _canvas;
    private UiRect? _picture;
    private Vector2 _fittedTo;

    /// <summary>Canvas units the picture leaves free: the bar across the top and the caption under it.</summary>
    private const float BAR_HEIGHT = 190f;
    private const float CAPTION_ROOM = 210f;

    /// <summary>The player clicked the picture.</summary>
    public Action? Clicked { get; set; }

    /// <summary>The player closed the ad; the overlay is gone.</summary>
    public Action? Closed { get; set; }

    /// <summary>The countdown has run out: a rewarded ad has earned its reward.</summary>
    public bool WasWatched => _watched;

    /// <summary>Seconds left on the countdown.</summary>
    public float SecondsLeft => MathF.Max(0f, _left);

    public bool IsRewarded => _rewarded;

    /// <summary>Whether the close button takes a press now.</summary>
    public bool CanClose => _close is { Interactable: true };

    /// <summary>
    /// Opens the overlay over everything. A creative with a video plays it with <paramref name="decoderProgram"/>
    /// (the system's ffmpeg when null), showing the picture until the video is ready or for good when it cannot play;
    /// its frames go into <paramref name="frames"/> (memory of this overlay's own when null).
    /// </summary>
    public static AdOverlay Open(Runtime runtime, AdCreative creative, UiTexture picture, bool rewarded, string? decoderProgram = null, AdVideoFrames? frames = null)
    {
        var canvas = UiKit.ColumnCanvas(runtime, "AdOverlay", KitTemplates.AD_SORT_ORDER + 1);
        var root = canvas.Owner;
        root.KeepAcrossSceneLoads();
        var node = canvas.Node;
        UiKit.FillWindow(UiFactory.CreateImage(node, "Back", Color.Black));
        var image = UiFactory.CreateRect(node, "Picture").AddComponent<UiRawImage>();
        image.Texture = picture;
        image.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, (CAPTION_ROOM - BAR_HEIGHT) / 2), Vector2.Zero);
        var press = image.AddComponent<UiButton>();
        // Keys never open the ad's link by mistake.
        press.Focusable = false;

        var bar = UiFactory.CreateImage(node, "Bar", new Color(0, 0, 0, 0.55f));
        bar.Rect.AnchorMin = new Vector2(0f, 1f);
        bar.Rect.AnchorMax = new Vector2(1f, 1f);
        bar.Rect.Pivot = new Vector2(0.5f, 1f);
        bar.Rect.AnchoredPosition = Vector2.Zero;
        bar.Rect.SizeDelta = new Vector2(0f, 190f);
        var label = UiKit.Fit(UiFactory.CreateText(bar.Node, "Label", Text("ads.label"), 40, new Color(1, 1, 1, 0.75f)));
        label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(420, 90));
        label.HorizontalAlignment = HorizontalAlignment.Left;
        var countdown = UiKit.Fit(UiFactory.CreateText(bar.Node, "Countdown", string.Empty, 50, Color.White));
        countdown.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(560, 110));
        var close = UiFactory.CreateButton(bar.Node, "CloseAdButton", "✕", out _, new Color(1, 1, 1, 0.9f), Color.Black, 64, 60);
        close.GetComponent<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(120, 120));
        var caption = UiKit.Fit(UiFactory.CreateText(node, "Caption", creative.Title, 54, Color.White));
        caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1000, 140));

        var overlay = root.AddComponent<AdOverlay>();
        overlay._canvas = canvas;
        overlay._picture = image.Rect;
        overlay.FitPicture();
        overlay._countdown = countdown;
        overlay._close = close;
        overlay._rewarded = rewarded;
        // The list comes from a server: a countdown of years would hold the game still for good.
        overlay._left = CountdownSeconds(creative.Seconds);
        overlay._creative = creative;
        overlay._image = image;
        overlay._still = picture;
        overlay._frames = frames ?? new AdVideoFrames();
        overlay._prefix = Text(rewarded ? "ads.rewardin" : "ads.closein");
        close.Interactable = rewarded;
        // Escape and the pad's B close it whenever the close button takes a press; Enter, Space and A
        // only once the countdown has run out (they are the keys a player is still tapping).
        close.Focusable = false;
        var keys = root.AddComponent<UiKeyScope>();
        keys.CancelButton = close;
        // One visit per show: repeated taps must not open the link again and again.
        press.Clicked.AddListener(() =>
        {
            var clicked = overlay.Clicked;
            overlay.Clicked = null;
            clicked?.Invoke();
        });
        close.Clicked.AddListener(overlay.Close);
        if (creative.Video.Length > 0)
        {
            overlay.StartVideo(creative.Video, decoderProgram);
        }
        overlay.ShowCountdown();
        return overlay;
    }

    /// <summary>The largest size of the picture's shape that fits <paramref name="area"/>.</summary>
    public static Vector2 FitSize(UiTexture picture, Vector2 area)
    {
        if (picture.Width <= 0 || picture.Height <= 0)
        {
            return area;
        }
        var scale = MathF.Min(area.X / picture.Width, area.Y / picture.Height);
        return new Vector2(picture.Width * scale, picture.Height * scale);
    }

    /// <summary>Closes the ad (the close button); an interstitial only once its countdown has run out.</summary>
    public void Close()
    {
        if (IsDestroyed || !CanClose)
        {
            return;
        }
        Runtime.Destroy(Owner);
        var closed = Closed;
        Closed = null;
        closed?.Invoke();
    }

    /// <summary>Fits the picture again at once, after it changed between the video and its still.</summary>
    private void Refit()
    {
        _fittedTo = default;
        FitPicture();
    }

    /// <summary>Sizes the picture to the room between the bar and the caption, which follows the window's shape.</summary>
    private void FitPicture()
    {
        var size = _canvas!.SizeFor(Runtime.Input.WindowSize);
        if (size == _fittedTo)
        {
            return;
        }
        _fittedTo = size;
        var room = new Vector2(size.X, MathF.Max(1f, size.Y - BAR_HEIGHT - CAPTION_ROOM));
        var texture = _picture!.GetComponent<UiRawImage>()!.Texture;
        _picture.SizeDelta = texture is null ? room : FitSize(texture, room);
    }

    /// <summary>An ad's countdown for a length in seconds (a picture's or a video's): kept within its bounds.</summary>
    public static float CountdownSeconds(double seconds) =>
        double.IsFinite(seconds) ? (float)Math.Clamp(seconds, MIN_SECONDS, MAX_SECONDS) : MIN_SECONDS;

    protected override void OnFrame()
    {
        FitPicture();
        if (_watched)
        {
            return;
        }
        if (_video is not null)
        {
            FollowVideo();
            return;
        }
        _left -= Runtime.Time.UnscaledDeltaTime;
        if (_left > 0f)
        {
            ShowCountdown();
            return;
        }
        RunOut();
    }

    private void RunOut()
    {
        _watched = true;
        _close!.Interactable = true;
        _close.Focusable = true;
        _countdown!.Text = _rewarded ? Text("ads.rewarded") : string.Empty;
    }

    private void ShowCountdown()
    {
        var second = (int)MathF.Ceiling(_left);
        if (second == _shownSecond)
        {
            return;
        }
        _shownSecond = second;
        _countdown!.Text = _prefix + second.ToString(CultureInfo.InvariantCulture);
    }

    private static string Text(string key) => LocalizationService.Instance.GetTextByKey(key);
}
