using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Logging;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Ui;

/// <summary>
/// Keeps the last seconds of play for a clip and saves one on F9 or the lose screen's button: the
/// seconds end soon after a fall (they are held while the lose screen waits), and a toast in the
/// interface tells how the saving goes and where the clip went. It lives across scene loads, so a
/// clip still being written when the level restarts is reported in the next scene.
/// </summary>
public sealed class ClipSaver : Singleton<ClipSaver>
{
    public const Key CLIP_KEY = Key.F9;

    /// <summary>Seconds a finished clip's toast stays.</summary>
    public const float TOAST_SECONDS = 6f;

    /// <summary>Above the screens and popups, under the ads' overlay.</summary>
    public const int SORT_ORDER = 85;

    /// <summary>The data folder's subfolder for clips when no clips folder is set.</summary>
    public const string CLIPS_FOLDER = "clips";

    private Canvas? _canvas;
    private UiText? _title;
    private UiText? _line;
    private UiImage? _bar;
    private ClipJob? _job;
    private double _hideAt = double.NegativeInfinity;
    private ClipState _shown = (ClipState)(-1);
    private float _shownProgress = -1f;

    /// <summary>The clip asked for last, or null.</summary>
    public ClipJob? Job => _job;

    /// <summary>Whether the toast is up.</summary>
    public bool IsToastShowing => _canvas is { Owner.ActiveSelf: true };

    /// <summary>The toast's two lines as shown.</summary>
    public string ToastTitle => _title?.Text ?? string.Empty;

    public string ToastLine => _line?.Text ?? string.Empty;

    /// <summary>Where clips go: the set clips folder, else "clips" in the data folder.</summary>
    public string Folder => Runtime.App.ClipsDirectory ?? Path.Combine(Runtime.App.DataDirectory, CLIPS_FOLDER);

    protected override void OnCreated()
    {
        Owner.KeepAcrossSceneLoads();
        // F9 works over the pause menu and every other popup too: while paused the kept seconds end at the pause.
        Runtime.Input.KeepThroughPopups(CLIP_KEY);
        BuildToast();
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.WentDown(CLIP_KEY))
        {
            Save();
        }
        UpdToast();
    }

    /// <summary>Asks for a clip of the seconds kept; answers the job (already failed when no clip can be made here).</summary>
    public ClipJob Save()
    {
        var job = Runtime.Clips.Request(Folder);
        if (job.Failure == ClipFailure.NoWindow)
        {
            // Nobody would see a toast: said in the log only.
            Log.Info("Clips: clips need a window; this run has none");
        }
        _job = job;
        _shown = (ClipState)(-1);
        UpdToast();
        return job;
    }

    /// <summary>The figure fell now: the clip slows down round this moment.</summary>
    public void FigureFell() => Runtime.Clips.History.Mark(Runtime.Time.Time);

    /// <summary>The lose screen is up: the seconds kept stay as they are until play goes on.</summary>
    public void HoldFall() => Runtime.Clips.History.Hold();

    /// <summary>Play goes on (a continue, a restart, another level): recording goes on too.</summary>
    public void PlayGoesOn() => Runtime.Clips.History.Release();

    private void BuildToast()
    {
        _canvas = ColumnCanvas(Runtime, "ClipToast", SORT_ORDER);
        _canvas.Owner.KeepAcrossSceneLoads();
        var box = Box(_canvas.Node, "Toast", Top, V(0, -95), V(1000, 160), Ink with { A = 0.9f }, 40);
        box.RaycastTarget = false;
        _title = Display(Label(box.Node, "Title", string.Empty, Top, V(0, -45), V(940, 64), 48, Yellow));
        _line = Label(box.Node, "Line", string.Empty, Top, V(0, -105), V(940, 50), 32, Color.White);
        _bar = Box(box.Node, "Progress", Bottom, V(0, 12), V(900, 10), Green, 5);
        _bar.FillMethod = UiFillMethod.Horizontal;
        _bar.FillAmount = 0;
        _bar.RaycastTarget = false;
        _canvas.Owner.SetActive(false);
    }

    private void UpdToast()
    {
        if (_canvas is null)
        {
            return;
        }
        var job = _job;
        if (job is null || job.Failure == ClipFailure.NoWindow)
        {
            _canvas.Owner.SetActive(false);
            return;
        }
        if (job.State != _shown)
        {
            _shown = job.State;
            _canvas.Owner.SetActive(true);
            _title!.Text = T(job.State switch
            {
                ClipState.Done => "ui.clipsaved",
                ClipState.Failed => job.Failure switch
                {
                    ClipFailure.NoEncoder => "ui.clipnoencoder",
                    ClipFailure.NothingKept => "ui.clipnothing",
                    _ => "ui.clipfailed",
                },
                _ => "ui.clipsaving",
            });
            _title.Color = job.State == ClipState.Failed ? Red : Yellow;
            // A path is shown as it is, not in capitals.
            _line!.Text = job.State switch
            {
                ClipState.Done => job.VideoPath!,
                ClipState.Failed => job.Error,
                _ => job.Folder,
            };
            _bar!.Owner.SetActive(!job.IsFinished);
            _hideAt = job.IsFinished ? Runtime.Time.UnscaledTime + TOAST_SECONDS : double.PositiveInfinity;
        }
        if (!job.IsFinished && MathF.Abs(job.Progress - _shownProgress) > 0.01f)
        {
            _shownProgress = job.Progress;
            _bar!.FillAmount = job.Progress;
        }
        if (Runtime.Time.UnscaledTime > _hideAt)
        {
            _canvas.Owner.SetActive(false);
        }
    }
}
