/*
 * Shows a run's timing by polling RunKeeper each frame rather than waiting for events. OnFrame
 * compares the keeper's checkpoint count and finish flag with what was last shown, so a checkpoint
 * or the finish starts its display once. A split pops in through ShowSplit and is put away by a
 * delayed HideSplit, while ShowFinish fills the finish panel a single time. The clock label is
 * needed for all of it: without one, OnFrame returns before it reaches splits or finish.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Tweening;
using Wobble.Engine.Ui;
using Wobble.Game.Core.Runs;
using Zell.Localization;

namespace Wobble.Game.Ui;

/// <summary>
/// The gameplay screen's times: the clock beside the score once the level has a best time, the
/// split against the best at each checkpoint (green ahead, red behind), and at the finish the time,
/// its difference to the best, "NEW BEST TIME" and the medal earned.
/// </summary>
public sealed class RunTimes : Component
{
    /// <summary>
    /// Seconds from the start of the pop to the HideSplit call; the 0.45 s growth is included,
    /// leaving about 1.75 s at rest.
    /// </summary>
    public const float SPLIT_SHOWN = 2.2f;

    public static readonly Color Ahead = Color.FromHex("#2BD46A");
    public static readonly Color Behind = Color.FromHex("#FF4D5E");

    public UiText? clock;
    public UiText? split;
    public SceneObject? finishPanel;
    public UiText? finishTime;
    public UiText? finishDiff;
    public UiText? newBest;
    public UiText? medal;

    private int _shownCheckpoints;
    private bool _shownFinish;

    protected override void OnFirstFrame()
    {
        clock?.Owner.SetActive(false);
        split?.Owner.SetActive(false);
        finishPanel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var keeper = RunKeeper.Instance;
        if (keeper is null || clock is null)
        {
            return;
        }
        var showClock = keeper.Best is not null && keeper.HasStarted;
        if (clock.Owner.ActiveSelf != showClock)
        {
            clock.Owner.SetActive(showClock);
        }
        if (showClock)
        {
            clock.Text = RunTimeText.Clock(keeper.Clock);
        }
        // The new count is stored even when LastSplit is null, so a checkpoint without a split is
        // passed over instead of being retried on the next frame.
        if (keeper.CheckpointCount != _shownCheckpoints)
        {
            _shownCheckpoints = keeper.CheckpointCount;
            if (keeper.LastSplit is { } value)
            {
                ShowSplit(value);
            }
        }
        if (keeper.HasFinished && !_shownFinish)
        {
            _shownFinish = true;
            ShowFinish(keeper);
        }
    }

    private void ShowSplit(float value)
    {
        split!.Text = RunTimeText.Split(value);
        // A tie counts as ahead: 0 is green, 0.3 is red.
        split.Color = value <= 0f ? Ahead : Behind;
        split.Owner.SetActive(true);
        split.Node.LocalScale = Vector3.Zero;
        // Ends a pop still running from the previous checkpoint, which would otherwise scale the
        // same node alongside the new one.
        Runtime.Tweens.Cancel(split.Owner);
        Runtime.Tweens.Scale(split.Node, Vector3.One, 0.45f).SetEase(Ease.Spring);
        // A hide still pending from the last split would cut this one short: with checkpoints 1.5
        // s apart it would vanish after 0.7 s.
        CancelCall(nameof(HideSplit));
        CallLater(nameof(HideSplit), SPLIT_SHOWN);
    }

    public void HideSplit() => split?.Owner.SetActive(false);

    private void ShowFinish(RunKeeper keeper)
    {
        // The panel is optional, but once it is set the labels used below must be set too.
        if (finishPanel is null)
        {
            return;
        }
        finishPanel.SetActive(true);
        finishTime!.Text = RunTimeText.Clock(keeper.Clock);
        var best = keeper.Best;
        finishDiff!.Owner.SetActive(best is not null);
        if (best is not null)
        {
            // Negative when the run beat the best: 41.5 s against 42 s gives -0.5, shown in green.
            var difference = keeper.Clock - best.FinishTime;
            finishDiff.Text = RunTimeText.Split(difference);
            finishDiff.Color = difference <= 0f ? Ahead : Behind;
        }
        newBest!.Owner.SetActive(keeper.IsNewBest);
        var earned = keeper.Medal;
        medal!.Owner.SetActive(earned != Medal.None);
        if (earned != Medal.None)
        {
            medal.Text = UiKitText(MedalKey(earned));
            medal.Color = MedalColor(earned);
        }
        finishPanel.Node.LocalScale = new Vector3(0.6f);
        Runtime.Tweens.Scale(finishPanel.Node, Vector3.One, 0.5f).SetEase(Ease.Spring);
    }

    /// <summary>The language table's key that names <paramref name="medal"/>.</summary>
    public static string MedalKey(Medal medal) => medal switch
    {
        Medal.Gold => "ui.medal.gold",
        Medal.Silver => "ui.medal.silver",
        Medal.Bronze => "ui.medal.bronze",
        _ => "ui.medal.none",
    };

    /// <summary>
    /// White is the fallback for Medal.None, which ShowFinish does not pass on, as it hides the
    /// label instead.
    /// </summary>
    public static Color MedalColor(Medal medal) => medal switch
    {
        Medal.Gold => Color.FromHex("#FFD23F"),
        Medal.Silver => Color.FromHex("#DDE3EE"),
        Medal.Bronze => Color.FromHex("#E0945A"),
        _ => Color.White,
    };

    private static string UiKitText(string key) => LocalizationService.Instance.GetTextByKey(key);
}
