using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Tweening;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Services;
using Zell.Localization;
using Zellhub;

namespace Wobble.Game.Ui;

/// <summary>
/// Shown after a fall: the score, a continue offer paid by a rewarded video with its countdown
/// ring, and restart; when the countdown runs out the level restarts by itself.
/// </summary>
public sealed class ScreenLose : GUIScreen
{
    private static readonly Color WhiteColor = new(1, 1, 1, 1);
    private static readonly Color GreyColor = new(0.5f, 0.5f, 0.5f, 1);

    public UiText? txtBestScore;
    public SceneObject? newRecord;
    public UiText? scoreTxt;
    public UiImage? continueProgressImage;
    public UiButton? continueButton;
    public UiText? continueButtonText;
    public UiImage? continueButtonAddImage;
    public UiButton? restartButton;
    public UiButton? tapToContinue;

    /// <summary>
    /// A clear cover over the whole screen that takes every press until the screen has faded in: a
    /// tap meant for walking, or one in the first, still transparent frame, must not start a video.
    /// </summary>
    public SceneObject? pressGuard;

    /// <summary>Saves the fall as a clip; hidden where no window draws, grey with <see cref="clipNote"/> saying why without an encoder.</summary>
    public UiButton? saveClipButton;
    public UiText? clipNote;
    public float continueDurationSec = 6f;
    public float restartDurationSec = 2f;
    /// <summary>
    /// Seconds run so far, with -1 for not running; restartTime works the same way.
    /// </summary>
    public float continueTime = -1f;
    public float restartTime = -1f;
    /// <summary>
    /// True once the player has continued, which is not what the base's IsShowed tells; OnFrame
    /// then leaves both countdowns alone.
    /// </summary>
    public bool isShowed;

    private Node ScorePanel => scoreTxt!.Node.Parent!;

    protected override void OnFirstFrame()
    {
        tapToContinue!.Clicked.AddListener(OnRestartClick);
        continueButton!.Clicked.AddListener(OnContinueClick);
        restartButton!.Clicked.AddListener(OnRestartClick);
        saveClipButton?.Clicked.AddListener(OnSaveClipClick);
        UpdBestScore();
        ScorePanel.LocalScale = new Vector3(0, 1, 1);
    }

    /// <summary>The best score with its caption; refreshed at every show, as a continue can raise it in the same scene.</summary>
    private void UpdBestScore() =>
        txtBestScore!.Text = string.Format(CultureInfo.InvariantCulture, "{1}{0}", GameManager.BestScore, LocalizationService.Instance.GetTextByKey("gameplay.bestscore"));

    public override void OnShow()
    {
        Runtime.Tweens.ScaleAxis(ScorePanel, TweenAxis.X, 1f, 0.4f).SetDelay(0.3f).SetEase(Ease.Linear);
        scoreTxt!.Text = Prefs.Score.ToString(CultureInfo.InvariantCulture);
        UpdBestScore();
        continueTime = 0;
        restartTime = 0;
        if (ZellAdsManager.Instance.IsAvailableRewarded || Runtime.App.IsDevelopmentBuild)
        {
            ActivateContinue();
        }
        else
        {
            DeactivateContinue();
        }
        restartButton!.Owner.SetActive(false);
        UpdSaveClip();
        LevelController.Instance?.CurrentPlayer?.CheckFootPlatform();
    }

    private void UpdSaveClip()
    {
        var availability = Runtime.Clips.Availability;
        saveClipButton?.Owner.SetActive(availability != ClipAvailability.NoWindow);
        clipNote?.Owner.SetActive(availability == ClipAvailability.NoEncoder);
        if (saveClipButton is not null)
        {
            saveClipButton.Interactable = availability == ClipAvailability.Ready;
            if (saveClipButton.GetComponent<UiRect>() is { } rect)
            {
                rect.Alpha = saveClipButton.Interactable ? 1f : DISABLED_ALPHA;
            }
        }
    }

    public void OnSaveClipClick() => ClipSaver.Instance.Save();

    /// <summary>Opacity of the whole continue disc while it cannot be pressed: grey text alone read as a fault.</summary>
    public const float DISABLED_ALPHA = 0.5f;

    public void ActivateContinue()
    {
        continueButton!.Interactable = true;
        continueButtonText!.Color = WhiteColor;
        continueButtonAddImage!.Color = WhiteColor;
        SetContinueAlpha(1f);
    }

    public void DeactivateContinue()
    {
        continueButton!.Interactable = false;
        continueButtonText!.Color = GreyColor;
        continueButtonAddImage!.Color = GreyColor;
        SetContinueAlpha(DISABLED_ALPHA);
    }

    private void SetContinueAlpha(float alpha)
    {
        if (continueButton!.GetComponent<UiRect>() is { } rect)
        {
            rect.Alpha = alpha;
        }
    }

    /// <summary>Whether the player's presses count yet: once the screen has faded in.</summary>
    public bool TakesPresses => HasAppeared;

    /// <summary>
    /// What a plain press means now: continue while it can be pressed, otherwise restart once it
    /// shows, or the tap area after a continue; none while the screen is still fading in.
    /// </summary>
    public UiButton? MainButton()
    {
        if (!TakesPresses)
        {
            return null;
        }
        if (continueButton is { IsInteractable: true })
        {
            return continueButton;
        }
        if (restartButton is { IsInteractable: true })
        {
            return restartButton;
        }
        return tapToContinue is { IsInteractable: true } ? tapToContinue : null;
    }

    protected override void OnFrame()
    {
        pressGuard?.SetActive(!TakesPresses);
        if (isShowed)
        {
            return;
        }
        var dt = Runtime.Time.DeltaTime;
        if (continueTime > -0.00001f && continueTime < continueDurationSec)
        {
            continueTime += dt;
            continueProgressImage!.FillAmount = Math.Clamp(1f - continueTime / continueDurationSec, 0f, 1f);
        }
        else if (continueTime > 0.0001f)
        {
            continueProgressImage!.FillAmount = 0;
            continueTime = -1;
            DeactivateContinue();
            OnRestartClick();
        }
        if (restartTime > -0.00001f && restartTime < restartDurationSec)
        {
            restartTime += dt;
        }
        else if (restartTime > 0.0001f)
        {
            restartTime = -1;
            restartButton!.Owner.SetActive(true);
        }
    }

    public void OnRestartClick()
    {
        GameManager.Instance.pitchScore = 0.4f;
        AdsChecker.Instance.ShowInterstitialWithTimer(true);
        // Both copies of the score are cleared before the restart, as ScreenGameplay reads
        // Prefs.Score in its first frame.
        Prefs.Score = 0;
        GameManager.Instance.score = 0;
        LevelController.Instance?.LevelRestart();
    }

    /// <summary>
    /// The same handler serves the first two callbacks, so whichever is called resumes the level.
    /// </summary>
    public void OnContinueClick() => ZellAdsManager.Instance.ShowRewarded(OnIncentivizedCompleted, OnIncentivizedCompleted, null);

    public void OnIncentivizedCompleted() => ContinueGame();

    public void ContinueGame()
    {
        isShowed = true;
        restartButton!.Owner.SetActive(false);
        continueProgressImage!.Owner.SetActive(false);
        tapToContinue!.Owner.SetActive(true);
        // Turned off so the offer cannot be taken a second time in this show.
        continueButton!.Interactable = false;
        LevelController.Instance?.LevelResume();
    }

    public override void OnHide()
    {
        pressGuard?.SetActive(true);
        if (newRecord is not null)
        {
            newRecord.SetActive(false);
            newRecord.Node.LocalScale = new Vector3(0.7f);
            Runtime.Tweens.Cancel(newRecord);
        }
        var gameplay = GUIController.Instance.FoundScreen<ScreenGameplay>();
        if (gameplay is not null)
        {
            gameplay.isFirstNew = true;
        }
        ScorePanel.LocalScale = new Vector3(0, 1, 1);
    }
}
