using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Rendering;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;
using Wobble.Game.Ui;
using Zellhub;

namespace Wobble.Game.Tools;

/// <summary>
/// Plays the game by itself through the player's own input path: it clicks the start and lose
/// screens' buttons and presses, holds and releases over the step area, planning each step from the
/// course's geometry. With <see cref="StopAtFinish"/> it quits when the level's finish is reached.
/// </summary>
public sealed partial class Autoplay : Component
{
    /// <summary>Seconds of game time, counted from the start of the run, after which the level counts as not finishable.</summary>
    public const float TIME_LIMIT = 240f;

    /// <summary>Seconds the bot leaves the rate dialog up before closing it.</summary>
    public const float RATE_DIALOG_SECONDS = 3f;

    private const float PauseAfterLanding = 0.12f;


    private enum Phase
    {
        Idle,
        Holding,
        Landing,
    }

    private readonly List<StepPlanner.Span> _spans = new();
    private readonly List<Node> _spanPlatforms = new();
    private readonly List<FracturedPlatform> _fractured = new();
    private readonly List<HazardRhythm> _hazards = new();
    private Phase _phase;
    private float _target;
    private double _waitUntil;
    private double? _rateSeenAt;
    private double? _startSeenAt;
    private string? _clickToRelease;
    private bool _wasLose;
    private bool _finished;
    private double _levelStart;
    private double _runStart;
    private bool _sawLevel;
    private string _scene = string.Empty;

    /// <summary>
    /// Seconds the bot leaves the start screen up before it presses play (0 by default): the moving
    /// platforms are then at another point of their travel when the walk begins.
    /// </summary>
    public float StartDelay { get; set; }

    /// <summary>Quit with <see cref="ExitCode"/> once the finish is reached (headless runs).</summary>
    public bool StopAtFinish { get; set; }

    /// <summary>
    /// Watch without playing: the bot counts falls, notices the finish and the time limit and ends the
    /// run as it would, but sends no input (a replay brings the recorded input instead).
    /// </summary>
    public bool WatchOnly { get; set; }

    /// <summary>
    /// When above 0, about one step in so many the bot holds on until the figure topples (long runs).
    /// The draw has its own generator, so the game's random draws stay as they would be.
    /// </summary>
    public int StumbleEvery { get; set; }

    private Random? _stumbleDraw;
    private bool _stumbling;

    public int Falls { get; private set; }

    /// <summary>Seconds of game time since the present level began.</summary>
    public double LevelSeconds => Runtime.Time.Time - _levelStart;

    /// <summary>Seconds the last finished level took, null until one is finished.</summary>
    public double? FinishSeconds { get; private set; }

    /// <summary>Falls on the way through the last finished level.</summary>
    public int FinishFalls { get; private set; }

    public int ExitCode { get; private set; } = 1;

    /// <summary>The last line of a headless run: how it ended.</summary>
    public string Outcome { get; private set; } = "did not finish";

    public static Autoplay Attach(Runtime runtime, bool stopAtFinish, float startDelay = 0f)
    {
        var host = runtime.CreateObject("Autoplay");
        host.KeepAcrossSceneLoads();
        var bot = host.AddComponent<Autoplay>();
        bot.StopAtFinish = stopAtFinish;
        bot.StartDelay = startDelay;
        bot._runStart = runtime.Time.UnscaledTime;
        return bot;
    }

    protected override void OnFrame()
    {
        if (_clickToRelease is not null)
        {
            PointerDriver.ReleaseAt(Runtime, _clickToRelease);
            _clickToRelease = null;
            return;
        }
        var level = LevelController.Instance;
        if (GaveUp() || level is null || !GUIController.IsAwake)
        {
            return;
        }
        _sawLevel = true;
        NoteScene();
        if (NoteFall(level))
        {
            return;
        }
        if (level.isFinish)
        {
            OnFinish(level);
            return;
        }
        if (WatchOnly || CloseAd())
        {
            return;
        }
        TrackRides(level);
        if (Runtime.Time.Time < _waitUntil || AnswerPopup() || AnswerScreen())
        {
            return;
        }
        if (Shown(GUIController.Instance.FoundScreen(typeof(ScreenGameplay))))
        {
            Walk(level);
        }
    }

    /// <summary>
    /// Ends the run once it is past <see cref="TIME_LIMIT"/>. Unscaled and from the start of the run:
    /// a level that never starts, or a time scale left at 0, still ends the run.
    /// </summary>
    private bool GaveUp()
    {
        if (!StopAtFinish || _finished || Runtime.Time.UnscaledTime - _runStart <= TIME_LIMIT)
        {
            return false;
        }
        Stop(1, _sawLevel
            ? $"gave up on {_scene} after {TIME_LIMIT:0} s with {Falls} falls{WaitingText()}"
            : $"no level started within {TIME_LIMIT:0} s (the scene is '{Runtime.Scenes.ActiveScene}'; see the log)");
        return true;
    }

    /// <summary>A new scene starts the level's clock and plan afresh.</summary>
    private void NoteScene()
    {
        if (_scene == Runtime.Scenes.ActiveScene)
        {
            return;
        }
        _scene = Runtime.Scenes.ActiveScene;
        _levelStart = Runtime.Time.Time;
        _finished = false;
        _phase = Phase.Idle;
        _startSeenAt = null;
        _waiting = null;
    }

    /// <summary>Counts a new fall; true when the frame is spent lifting a pointer the fall left down.</summary>
    private bool NoteFall(LevelController level)
    {
        if (level.isLose && !_wasLose)
        {
            Falls++;
            if (_phase == Phase.Holding)
            {
                // A fall mid-step leaves the pointer down; lift it before anything else is pressed.
                PointerDriver.Release(Runtime);
                _wasLose = true;
                _phase = Phase.Idle;
                return true;
            }
            _phase = Phase.Idle;
        }
        _wasLose = level.isLose;
        return false;
    }

    /// <summary>
    /// True while an ad is up: it holds the game at time scale 0, and is closed once it may be (a
    /// rewarded one once watched).
    /// </summary>
    private bool CloseAd()
    {
        RefreshFound();
        if (_ad is not { } ad)
        {
            return false;
        }
        if (_clickToRelease is null && ad.CanClose && (ad.WasWatched || !ad.IsRewarded))
        {
            Click("CloseAdButton");
        }
        return true;
    }

    /// <summary>
    /// The kit's popups come first, as they would for a player: the consent text is agreed to once it
    /// is there, a lost connection retried, the rate prompt left up a moment (so a capture can see it)
    /// and closed without an answer. True when one took the frame.
    /// </summary>
    private bool AnswerPopup()
    {
        RefreshFound();
        if (_consent is { buttonAgree.IsInteractable: true })
        {
            Click("GDPRAgreeButton");
            return true;
        }
        if (_offline is not null)
        {
            // As a player would: a retry or two, then play without the connection.
            Click(_retries++ < OFFLINE_RETRIES ? "RetryButton" : "PlayOfflineButton");
            return true;
        }
        if (RateUsManager.RateUsIsVisible())
        {
            _rateSeenAt ??= Runtime.Time.Time;
            if (Runtime.Time.Time - _rateSeenAt >= RATE_DIALOG_SECONDS)
            {
                Click("ButtonClose");
                _rateSeenAt = null;
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// The screens before play: the settings closed, a lose screen continued or restarted, the start
    /// screen left up <see cref="StartDelay"/> seconds and then started. True when one took the frame.
    /// </summary>
    private bool AnswerScreen()
    {
        var gui = GUIController.Instance;
        if (Shown(gui.FoundScreen(typeof(ScreenSettingsPopup))))
        {
            Click("CloseButton");
            return true;
        }
        if (Shown(gui.FoundScreen(typeof(ScreenLose))))
        {
            var screen = (ScreenLose)gui.FoundScreen(typeof(ScreenLose))!;
            // The screen takes no press until it has faded in, as for a player.
            if (!screen.TakesPresses)
            {
                return true;
            }
            if (screen.continueButton is { Interactable: true } && !screen.isShowed)
            {
                Click("ContinueButton");
            }
            else if (screen.restartButton is { } restart && restart.Owner.ActiveInHierarchy)
            {
                Click("RestartButton");
            }
            else if (screen.isShowed && screen.tapToContinue is { IsInteractable: true } tap && tap.Owner.ActiveInHierarchy)
            {
                // A level's continue is spent: the screen offers only its tap area, which restarts.
                Click(tap.Owner.Name);
            }
            return true;
        }
        if (Shown(gui.FoundScreen(typeof(ScreenGameStart))))
        {
            _startSeenAt ??= Runtime.Time.Time;
            if (Runtime.Time.Time - _startSeenAt >= StartDelay)
            {
                Click("StartButton");
            }
            return true;
        }
        return false;
    }

    // The popups asked about every frame, found again only when components changed (as FindFirst
    // itself would): a question through the generic lookup costs more than the rest of an idle frame.
    private long _foundVersion = -1;
    private AdOverlay? _ad;
    private Zellhub.GDPRPopup? _consent;
    private Zellhub.InternetConnectionPopup? _offline;

    /// <summary>Retries of a lost connection (in all) before the bot plays offline from then on.</summary>
    public const int OFFLINE_RETRIES = 2;

    private int _retries;

    private void RefreshFound()
    {
        if (_foundVersion == Runtime.LiveVersion)
        {
            return;
        }
        _ad = Runtime.FindFirst<AdOverlay>();
        _consent = Runtime.FindFirst<Zellhub.GDPRPopup>();
        _offline = Runtime.FindFirst<Zellhub.InternetConnectionPopup>();
        _foundVersion = Runtime.LiveVersion;
    }

    private static bool Shown(GUIScreen? screen) => screen is not null && screen.IsShowed && screen.Owner.ActiveInHierarchy;

    private void Click(string name)
    {
        if (PointerDriver.PressOn(Runtime, name))
        {
            _clickToRelease = name;
        }
        _waitUntil = Runtime.Time.Time + 0.6;
    }

    private void OnFinish(LevelController level)
    {
        if (_finished)
        {
            return;
        }
        _finished = true;
        var seconds = Runtime.Time.Time - _levelStart;
        FinishSeconds = seconds;
        FinishFalls = Falls;
        var score = GameManager.IsAwake ? GameManager.Instance.score : 0;
        var line = string.Format(CultureInfo.InvariantCulture, "finished {0} in {1:0.0} s, score {2}, falls {3}", _scene, seconds, score, Falls);
        Log.Info("Autoplay: " + line);
        if (StopAtFinish)
        {
            Stop(0, line);
        }
        Falls = 0;
    }

    private void Stop(int code, string outcome)
    {
        ExitCode = code;
        Outcome = outcome;
        Runtime.Quit();
    }
}
