/*
 * Runs the display over a level in play, mostly as short tweens started by one method and finished
 * by another. Setters such as SetFloat and UpdFillFade receive the tweened value and write it to a
 * colour or fill, and the Complete methods put a label back so that the next showing starts from a
 * known state. OnShow clears the fade left by Fade or FadeDeath and refreshes the level numbers
 * and bar. The level bar follows the tracks reached by the feet, while CalculateProgress measures
 * distance along Z separately. ScreenLose shares the record state: its badge is lit from here, and
 * its OnHide re-arms isFirstNew.
 */
using System.Globalization;
using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Tweening;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Wobble.Game.Ui;

/// <summary>
/// The screen shown while walking: score and best score, the level numbers and the level bar, and
/// the walk's feedback (the "+1", the record pulse, the checkpoint notice, the fades).
/// </summary>
public sealed class ScreenGameplay : GUIScreen
{
    public const float ADD_SCORE_RISE = 170f;

    private static readonly Color GreenColor = new(0, 1, 0, 1);
    private static readonly Color WhiteColor = new(1, 1, 1, 1);
    private static readonly Color ClearBlack = new(0, 0, 0, 0);

    public UiText? scoreTxt;
    public UiText? scoreAdd;
    public UiText? newRecord;
    public UiText? record;
    public UiText? curLevel;
    public UiText? nextLevel;

    /// <summary>The file's name over the level bar while one of the player's own levels is played.</summary>
    public UiText? levelName;
    public UiText? checkPoint;
    public UiImage? lvlProgress;
    public UiImage? fadeImage;
    /// <summary>
    /// True until the first record point of an attempt, so the label and the lose screen's badge
    /// are started once and not at every further point; ScreenLose.OnHide sets it again.
    /// </summary>
    public bool isFirstNew = true;
    /// <summary>
    /// Resting place of the "+1", read on the first frame before any rise has moved it;
    /// CompleteFade returns the label there.
    /// </summary>
    public Vector3 startAddScore;

    /// <summary>The new-record label's own colour, given back at every show: hiding the screen leaves it white, which is lost on a pale sky.</summary>
    public Color newRecordColor = new(1f, 0.35f, 0.12f, 1f);

    protected override void OnFirstFrame()
    {
        startAddScore = scoreAdd!.Node.LocalPosition;
        checkPoint!.Node.LocalScale = Vector3.Zero;
        scoreTxt!.Text = Number(Prefs.Score);
        UpdRecord();
        UpdLevelBar();
    }

    public void UpdRecord() => record!.Text = Number(GameManager.BestScore);

    public void UpdLevelBar()
    {
        LevelPanel.Show(PlayedLevel.Now(Runtime), curLevel!, nextLevel!, levelName);
    }

    public override void OnShow()
    {
        Core.Runs.RunKeeper.Instance?.PlayStarted();
        UpdLevelBar();
        fadeImage!.Color = ClearBlack;
        fadeImage.Owner.SetActive(false);
        // Scheduled by method name, so UpdAfterDeath has to keep matching what CallLater looks up.
        CallLater(nameof(UpdAfterDeath), 0.1f);
    }

    public override void OnHide()
    {
        newRecord!.Color = WhiteColor;
        newRecord.Owner.SetActive(false);
    }

    public void UpdAfterDeath()
    {
        LevelController.Instance?.CurrentPlayer?.CheckFootPlatform();
        UpdFill();
    }

    public void UpdFill()
    {
        var level = LevelController.Instance;
        if (level is null || lvlProgress is null)
        {
            return;
        }
        // The foot that is further ahead decides the bar, so bringing up the trailing foot does
        // not move it.
        var n = Math.Max(level.currentPlatformLeft, level.currentPlatformRight);
        // With 12 platforms and the leading foot on track 5 the target is 5 / 10 = 0.5, and track
        // 10 fills the bar.
        var target = FillTarget(n, level.countPlatforms);
        // Starts from the fill shown now, so the bar glides on from where it stands, and back
        // again if the target is lower.
        Runtime.Tweens.Value(this, lvlProgress.FillAmount, target, 0.4f, SetFloat);
    }

    /// <summary>The bar's target: the leading track over the highest track a foot reaches.</summary>
    public static float FillTarget(int leadingTrack, int countPlatforms) => (float)leadingTrack / (countPlatforms - 2);

    public void SetFloat(float t) => lvlProgress!.FillAmount = t;

    /// <summary>
    /// Call it after the score and best score are stored, since both are read back here and only
    /// the record flag is passed in.
    /// </summary>
    public void UpdScore(bool isNewRecord)
    {
        scoreTxt!.Text = Number(Prefs.Score);
        UpdRecord();
        scoreAdd!.Text = "+1";
        scoreAdd.Owner.SetActive(true);
        scoreAdd.Node.LocalScale = Vector3.One;
        var tweens = Runtime.Tweens;
        if (isNewRecord)
        {
            scoreAdd.Color = GreenColor;
            tweens.Scale(scoreTxt.Node, new Vector3(1.3f), 0.5f);
            // Half a second to green, then CompleteRed takes another half second to bring size and
            // colour back.
            tweens.Value(this, 0f, 1f, 0.5f, SetRedScore).OnComplete(CompleteRed);
            if (isFirstNew)
            {
                var badge = GUIController.Instance.FoundScreen<ScreenLose>()?.newRecord;
                if (badge is not null)
                {
                    badge.SetActive(true);
                    // Reduced motion: the badge stands still instead of pulsing for good.
                    if (Prefs.IsReducedMotion)
                    {
                        badge.Node.LocalScale = Vector3.One;
                    }
                    else
                    {
                        tweens.Scale(badge.Node, Vector3.One, 0.55f).SetLoops(-1, LoopKind.PingPong);
                    }
                }
                newRecord!.Node.LocalScale = Vector3.Zero;
                newRecord.Color = newRecordColor;
                newRecord.Owner.SetActive(true);
                tweens.Scale(newRecord.Node, Vector3.One, 0.5f).SetEase(Ease.Spring);
                // Fades once the 0.5 s growth is over, so the label is gone 1.5 s after the point.
                // It stays active but transparent until OnHide.
                tweens.Value(this, 1f, 0f, 1f, NewRecordSet).SetDelay(0.5f);
                isFirstNew = false;
            }
        }
        // Clears the label's tweens from an earlier point; this has to come before the new ones
        // are started on it, or they would be cancelled as well.
        tweens.Cancel(scoreAdd.Owner);
        var rect = scoreAdd.Rect;
        tweens.MoveAnchoredY(rect, scoreAdd.Node.LocalPosition.Y + ADD_SCORE_RISE, 0.7f).SetEase(Ease.InSine).OnComplete(CompleteFade);
        tweens.Value(this, 1f, 0f, 0.8f, SetFloatScore);
        tweens.Scale(scoreAdd.Node, Vector3.Zero, 0.7f).SetDelay(0.15f);
    }

    /// <summary>
    /// Goes to green despite its name. Each call blends from the colour the last one left, so it
    /// runs ahead of t: from white, calls at 0.5 and 0.75 leave red at 0.125, not 0.25. At t = 1 it
    /// is exactly green.
    /// </summary>
    public void SetRedScore(float t) => scoreTxt!.Color = Color.Lerp(scoreTxt.Color, GreenColor, t);

    public void SetWhiteScore(float t) => scoreTxt!.Color = Color.Lerp(scoreTxt.Color, WhiteColor, t);

    public void SetFloatScore(float t) => scoreAdd!.Color = scoreAdd.Color.WithAlpha(t);

    public void NewRecordSet(float t) => newRecord!.Color = newRecord.Color.WithAlpha(t);

    public void CompleteRed()
    {
        Runtime.Tweens.Scale(scoreTxt!.Node, Vector3.One, 0.5f);
        Runtime.Tweens.Value(this, 0f, 1f, 0.5f, SetWhiteScore);
    }

    public void CompleteFade()
    {
        // UpdScore colours the label only for a record, so without this reset a later ordinary
        // "+1" would still be green.
        scoreAdd!.Color = WhiteColor;
        scoreAdd.Node.LocalScale = Vector3.One;
        scoreAdd.Owner.SetActive(false);
        scoreAdd.Node.LocalPosition = startAddScore;
    }

    public void CheckPoint()
    {
        checkPoint!.Owner.SetActive(true);
        checkPoint.Color = GreenColor;
        Runtime.Tweens.Scale(checkPoint.Node, Vector3.One, 0.5f).SetEase(Ease.Spring);
        // The notice holds until 1.7 s and has faded out at 2.25 s, when CompleteCheckPoint hides
        // it.
        Runtime.Tweens.Value(this, 1f, 0f, 0.55f, UpdFillCheckPoint).SetDelay(1.7f).OnComplete(CompleteCheckPoint);
    }

    public void UpdFillCheckPoint(float f) => checkPoint!.Color = new Color(0, 1, 0, f);

    public void CompleteCheckPoint()
    {
        checkPoint!.Owner.SetActive(false);
        // Back to zero so that the next CheckPoint grows from nothing again.
        checkPoint.Node.LocalScale = Vector3.Zero;
    }

    public void Fade()
    {
        fadeImage!.Owner.SetActive(true);
        fadeImage.Color = ClearBlack;
        // Fully black 1.45 s after the call. The image then stays up and black until OnShow clears
        // it.
        Runtime.Tweens.Value(this, 0f, 1f, 0.9f, UpdFillFade).SetDelay(0.55f).SetEase(Ease.Linear);
    }

    public void UpdFillFade(float f) => fadeImage!.Color = new Color(0, 0, 0, f);

    public void FadeDeath()
    {
        fadeImage!.Owner.SetActive(true);
        fadeImage.Color = ClearBlack;
        // Stops at 0.6 opacity, reached after 1.5 s, so the scene stays visible behind the
        // dimming.
        Runtime.Tweens.Value(this, 0f, 0.6f, 1f, UpdFillFadeDeath).SetDelay(0.5f).SetEase(Ease.Linear);
    }

    public void UpdFillFadeDeath(float f) => fadeImage!.Color = new Color(0, 0, 0, f);

    /// <summary>How far the figure has come from the start towards the finish, 0 to 1.</summary>
    public float CalculateProgress()
    {
        var level = LevelController.Instance;
        // The position of the smoke effect's node stands for the figure's; with no level, player
        // or effect the progress is 0.
        var smoke = level?.CurrentPlayer?.smokeFX;
        if (level is null || smoke is null)
        {
            return 0f;
        }
        return Progress(level.startPos.Z, level.finishPos.Z, smoke.Node.Position.Z);
    }

    /// <summary>
    /// Expects the finish at a larger Z than the start, because rest is signed. With s = 0, e = 50
    /// and p = 20, rest is 30 and the result is (50 - 30) / 50 = 0.4; past the finish, rest is
    /// negative and the result is held at 1.
    /// </summary>
    public static float Progress(float s, float e, float p)
    {
        var total = MathF.Abs(e - s);
        var rest = e - p;
        return rest < 0 ? 1f : (total - rest) / total;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
