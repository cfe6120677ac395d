using System.Reflection;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Templates;

namespace Zellhub;

/// <summary>
/// Keeps one rewarded video and one interstitial loaded through the ad network, shows them with the
/// game paused and silent, and hands the outcome back through parameterless callbacks. Development
/// builds never show a real ad: they grant at once and show the fake ad canvas. The first manager
/// created lives across scene loads; a later copy destroys itself.
/// </summary>
public sealed partial class ZellAdsManager : Component
{
    /// <summary>The template path of the manager with its fake ad canvas.</summary>
    public const string TEMPLATE = "Zellhub/ZellAdsManager";

    /// <summary>Seconds from an ad event to the next load request.</summary>
    public const float RELOAD_DELAY_SEC = 2.0f;

    /// <summary>Seconds from <see cref="ShowBanner"/> to the banner's creation.</summary>
    public const float BANNER_DELAY_SEC = 1.0f;

    [ThreadStatic]
    private static ZellAdsManager? s_instance;

    public bool isNeedBanner;
    public string interstitialAdUnitId = string.Empty;
    public string rewardedAdUnitId = string.Empty;
    public string bannerAdUnitId = string.Empty;
    public BannerPositionEnum bannerPosition = BannerPositionEnum.BottomCenter;
    public bool isUsedAdsSdk;

    public SceneObject? adCanvasGO;
    public UiButton? fakeAdevertButton;
    public UiText? fakeAdevertText;

    public Action? rewardComplited;
    public Action? rewardUnComplited;
    public Action? rewardClicked;
    public Action? interstitialCompleted;
    public Action? interstitialClicked;

    /// <summary>
    /// The ad network; set before the first frame to use another one. Left empty, the first frame puts
    /// our own network on this object.
    /// </summary>
    public IAdsSdk? sdk;

    /// <summary>The live manager; made from its template when no scene placed one.</summary>
    public static ZellAdsManager Instance
    {
        get
        {
            var runtime = Runtime.Require();
            if (s_instance is { IsDestroyed: false } held && held.Owner.Runtime == runtime)
            {
                return held;
            }
            s_instance = null;
            var found = runtime.FindFirst<ZellAdsManager>();
            if (found is not null)
            {
                return found;
            }
            if (!runtime.Templates.Contains(TEMPLATE))
            {
                KitTemplates.Register(runtime);
            }
            var made = runtime.Templates.Instantiate(TEMPLATE)?.GetComponent<ZellAdsManager>();
            return made ?? throw new InvalidOperationException($"no ads manager template at '{TEMPLATE}'");
        }
    }

    /// <summary>True when a manager is live (reading it creates nothing).</summary>
    public static bool IsAwake => s_instance is { IsDestroyed: false } held && held.Owner.Runtime == Runtime.Current;

    /// <summary>The network reports a rewarded video ready for <see cref="rewardedAdUnitId"/>.</summary>
    public bool IsAvailableRewarded => sdk is not null && _started && sdk.IsRewardedAdReady(rewardedAdUnitId);

    /// <summary>The network reports an interstitial ready for <see cref="interstitialAdUnitId"/>.</summary>
    public bool IsAvailableInterstitial => sdk is not null && _started && sdk.IsInterstitialReady(interstitialAdUnitId);

    /// <summary>The account key of the build, passed to the network before it starts.</summary>
    public static string BuildSdkKey =>
        typeof(ZellAdsManager).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ZellAdsSdkKey")?.Value ?? string.Empty;

    protected override void OnCreated()
    {
        if (s_instance is null || s_instance.IsDestroyed || s_instance.Owner.Runtime != Runtime)
        {
            Owner.KeepAcrossSceneLoads();
            s_instance = this;
        }
        else if (s_instance != this)
        {
            Runtime.Destroy(Owner);
            return;
        }
        if (!EventSystem.Exists(Runtime))
        {
            Log.Error("It seems that the scene doesn't have EventSystem.");
        }
        adCanvasGO = Node.Find("AdCanvas")?.Owner;
        fakeAdevertText = adCanvasGO?.Node.FindDeep("FakeMessageText")?.Owner.GetComponent<UiText>();
        fakeAdevertButton = adCanvasGO?.Node.FindDeep("CloseButton")?.Owner.GetComponent<UiButton>();
        fakeAdevertButton?.Clicked.AddListener(CloseFakeAd);
        CloseFakeAd();
    }

    protected override void OnFirstFrame()
    {
        if (s_instance != this || !isUsedAdsSdk)
        {
            return;
        }
        InitAdsSdk();
    }

    protected override void OnQuit()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>Shows a rewarded video; exactly one of the first two callbacks answers, unless the network reports neither.</summary>
    public void ShowRewarded(Action? rewardCompleted, Action? rewardUnCompleted, Action? rewardClicked)
    {
        rewardComplited = rewardCompleted;
        rewardUnComplited = rewardUnCompleted;
        this.rewardClicked = rewardClicked;
        if (Runtime.App.IsDevelopmentBuild)
        {
            rewardCompleted?.Invoke();
            ClearRewarded();
            ShowFakeAd("Rewarded Video Ads");
            return;
        }
        if (IsAvailableRewarded)
        {
            Pause();
            sdk!.ShowRewardedAd(rewardedAdUnitId);
            return;
        }
        rewardUnCompleted?.Invoke();
        ClearRewarded();
    }

    /// <summary>Shows an interstitial when one is ready; otherwise drops the callbacks.</summary>
    public void ShowInterstitial(Action? interstitialCompleted, Action? interstitialClicked)
    {
        this.interstitialCompleted = interstitialCompleted;
        this.interstitialClicked = interstitialClicked;
        if (Runtime.App.IsDevelopmentBuild)
        {
            interstitialCompleted?.Invoke();
            ClearInterstitial();
            ShowFakeAd("Interstitial Ads");
            return;
        }
        if (IsAvailableInterstitial)
        {
            Pause();
            sdk!.ShowInterstitial(interstitialAdUnitId);
            return;
        }
        ClearInterstitial();
    }

    /// <summary>Creates and shows the banner a second from now, when the manager wants one.</summary>
    public void ShowBanner()
    {
        if (!isNeedBanner)
        {
            return;
        }
        CallLater(nameof(CreateBanner), BANNER_DELAY_SEC);
    }

    /// <summary>Destroys the banner, so that the next <see cref="ShowBanner"/> makes a new one.</summary>
    public void HideBanner() => sdk?.DestroyBanner(bannerAdUnitId);

    public void CreateBanner()
    {
        if (sdk is null)
        {
            return;
        }
        sdk.CreateBanner(bannerAdUnitId, bannerPosition);
        sdk.ShowBanner(bannerAdUnitId);
    }

    /// <summary>Hides the fake ad canvas; its close button calls this.</summary>
    public void CloseFakeAd() => adCanvasGO?.SetActive(false);

    private void ShowFakeAd(string text)
    {
        adCanvasGO?.SetActive(true);
        if (fakeAdevertText is not null)
        {
            fakeAdevertText.Text = text;
        }
    }

    private void ClearRewarded()
    {
        rewardComplited = null;
        rewardUnComplited = null;
        rewardClicked = null;
    }

    private void ClearInterstitial()
    {
        interstitialCompleted = null;
        interstitialClicked = null;
    }

    private void Pause()
    {
        Runtime.Sound.ListenerVolume = 0f;
        Runtime.Time.TimeScale = 0f;
    }

    /// <summary>
    /// Back to play. The listener comes back to the sound switch's level: an ad must not turn on the
    /// sound the player switched off.
    /// </summary>
    private void Restore()
    {
        Runtime.Sound.ListenerVolume = Prefs.IsSound ? 1f : 0f;
        Runtime.Time.TimeScale = 1f;
    }
}
