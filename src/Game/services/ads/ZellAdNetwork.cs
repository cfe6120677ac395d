using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Ui;

namespace Zellhub;

/// <summary>
/// Our ad network: it reads its creatives list and pictures from the content server, keeps at most one
/// ad ready per ad unit, and shows ads as a full-screen overlay with a countdown and a close button. A
/// rewarded ad grants its reward only when its countdown has run out, as the player closes it. Every event is raised on the
/// main thread; none is raised from inside the call that caused it.
/// </summary>
public sealed partial class ZellAdNetwork : Component, IAdsSdk
{
    /// <summary>What the rewarded ads of this network grant.</summary>
    public static readonly AdReward Reward = new("continue", 1);

    /// <summary>Downloaded pictures kept for the next showings (each is at most 4 MiB of file bytes).</summary>
    public const int MAX_KEPT_PICTURES = 8;

    private readonly Dictionary<string, UnitState> _units = new(StringComparer.Ordinal);
    private readonly Queue<Action> _events = new();
    private readonly Dictionary<string, int> _rotation = new(StringComparer.Ordinal);
    // Pictures by path, fetched once: every lose screen loads an ad again, most often the same one.
    private readonly Dictionary<string, UiTexture> _pictures = new(StringComparer.Ordinal);
    private AdCatalog? _catalog;
    // Loads are retried every few seconds; an outage is logged once, not at every retry.
    private string? _listProblem;
    private bool _keyValid;
    private bool _initialized;

    /// <summary>Where the list and pictures come from; null means no connection.</summary>
    public IAdContent? content;

    public event Action? InitializationFinished;
    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string, int>? RewardedFailedToDisplay;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedHidden;
    public event Action<string, AdReward>? RewardedRewardReceived;
    public event Action<string>? RewardedClicked;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string, int>? InterstitialFailedToDisplay;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? InterstitialClicked;

    /// <summary>Opens a creative's link when the player clicks it; set by whoever knows how to open addresses.</summary>
    public Action<string>? openLink;

    /// <summary>The video decoder for video ads; null for the system's ffmpeg.</summary>
    public string? decoderProgram;

    /// <summary>True once started with a well-formed key.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>An account key: 86 letters, digits, hyphens and underscores.</summary>
    public static bool IsWellFormedKey(string? key)
    {
        if (key is null || key.Length != 86)
        {
            return false;
        }
        foreach (var c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
            {
                return false;
            }
        }
        return true;
    }

    public void SetSdkKey(string key) => _keyValid = IsWellFormedKey(key);

    public void Initialize()
    {
        _initialized = _keyValid;
        if (!_keyValid)
        {
            // The key itself never goes to the log.
            Log.Error("Zellhub: the ads SDK key is missing or malformed; no ad will load");
        }
        Raise(() => InitializationFinished?.Invoke());
    }

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdCatalog.Rewarded);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdCatalog.Rewarded);

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdCatalog.Interstitial);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdCatalog.Interstitial);

    protected override void OnFrame()
    {
        // Events queued during this frame's work go out here, one frame's worth at a time.
        for (var n = _events.Count; n > 0; n--)
        {
            _events.Dequeue().Invoke();
        }
    }

    private void Raise(Action raise) => _events.Enqueue(raise);

    private bool IsReady(string adUnitId, string format) =>
        _units.TryGetValue(adUnitId, out var unit) && unit.Format == format && unit.Ready is not null;

    private UnitState Unit(string adUnitId, string format)
    {
        if (!_units.TryGetValue(adUnitId, out var unit) || unit.Format != format)
        {
            unit = new UnitState(format);
            _units[adUnitId] = unit;
        }
        return unit;
    }

    private void Load(string adUnitId, string format)
    {
        var unit = Unit(adUnitId, format);
        if (unit.Ready is not null)
        {
            Raise(() => Loaded(adUnitId, format));
            return;
        }
        if (unit.Loading)
        {
            return;
        }
        if (!_initialized)
        {
            Raise(() => LoadFailed(adUnitId, format, AdErrorCode.NotInitialized));
            return;
        }
        unit.Loading = true;
        var generation = ++unit.Generation;
        Fetch(adUnitId, format, (creative, picture, error) => Raise(() =>
        {
            if (unit.Generation != generation)
            {
                return;
            }
            unit.Loading = false;
            if (creative is null || picture is null)
            {
                LoadFailed(adUnitId, format, error);
                return;
            }
            unit.Ready = new ReadyAd(creative, picture);
            Loaded(adUnitId, format);
        }));
    }

    /// <summary>Gets the list (once it has been read well), picks the unit's next creative and fetches its picture.</summary>
    private void Fetch(string adUnitId, string format, Action<AdCreative?, UiTexture?, int> done)
    {
        if (content is null)
        {
            Raise(() => done(null, null, AdErrorCode.Network));
            return;
        }
        if (_catalog is null)
        {
            content.GetText(AdCatalog.PATH, (text, error) =>
            {
                if (text is null)
                {
                    ListProblem($"Zellhub: the ads list could not be fetched: {error}");
                    done(null, null, AdErrorCode.Network);
                    return;
                }
                _catalog = AdCatalog.Parse(text, out var why);
                if (_catalog is null)
                {
                    ListProblem($"Zellhub: the ads list cannot be read: {why}");
                    done(null, null, AdErrorCode.BadContent);
                    return;
                }
                if (_listProblem is not null)
                {
                    Log.Info("Zellhub: the ads list was fetched");
                    _listProblem = null;
                }
                Pick(adUnitId, format, done);
            });
            return;
        }
        Pick(adUnitId, format, done);
    }

    private void ListProblem(string message)
    {
        if (message != _listProblem)
        {
            Log.Warning(message);
            _listProblem = message;
        }
    }

    private void Pick(string adUnitId, string format, Action<AdCreative?, UiTexture?, int> done)
    {
        var fitting = _catalog!.Serves(adUnitId, format) ? _catalog.For(format) : [];
        if (fitting.Count == 0)
        {
            Raise(() => done(null, null, AdErrorCode.NoFill));
            return;
        }
        _rotation.TryGetValue(adUnitId, out var next);
        var creative = fitting[next % fitting.Count];
        _rotation[adUnitId] = next + 1;
        if (_pictures.TryGetValue(creative.Image, out var kept))
        {
            Raise(() => done(creative, kept, 0));
            return;
        }
        content!.GetImage(creative.Image, (picture, error) =>
        {
            if (picture is null)
            {
                Log.Warning($"Zellhub: the picture of ad '{creative.Id}' could not be fetched: {error}");
            }
            else
            {
                KeepPicture(creative.Image, picture);
            }
            done(creative, picture, picture is null ? AdErrorCode.Network : 0);
        });
    }

    private void KeepPicture(string path, UiTexture picture)
    {
        // A long list from the server is not kept whole: its pictures are fetched again as they come round.
        if (_pictures.Count >= MAX_KEPT_PICTURES)
        {
            _pictures.Clear();
        }
        _pictures[path] = picture;
    }

    private void Loaded(string adUnitId, string format)
    {
        if (format == AdCatalog.Rewarded)
        {
            RewardedLoaded?.Invoke(adUnitId);
        }
        else
        {
            InterstitialLoaded?.Invoke(adUnitId);
        }
    }

    private void LoadFailed(string adUnitId, string format, int code)
    {
        if (format == AdCatalog.Rewarded)
        {
            RewardedLoadFailed?.Invoke(adUnitId, code);
        }
        else
        {
            InterstitialLoadFailed?.Invoke(adUnitId, code);
        }
    }

    private sealed class UnitState(string format)
    {
        public string Format { get; } = format;

        public bool Loading { get; set; }

        public int Generation { get; set; }

        public ReadyAd? Ready { get; set; }
    }

    private sealed record ReadyAd(AdCreative Creative, UiTexture Picture);
}
