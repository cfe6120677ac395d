using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Tweening;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Zellhub;

namespace Wobble.Game.Ui;

/// <summary>The screen a level opens with: best score, level numbers, settings and start.</summary>
public sealed class ScreenGameStart : GUIScreen
{
    public UiButton? settingsButton;
    public UiButton? recordsButton;
    public UiButton? userLevelsButton;
    public UiButton? startButton;
    public UiText? txtBestScore;
    public SceneObject? slider;
    public UiText? curLevel;
    public UiText? nextLevel;

    /// <summary>The file's name over the level panel while one of the player's own levels is played.</summary>
    public UiText? levelName;
    public SceneObject? crossPromoPanel;

    /// <summary>Where the level panel drops in to: its vertical anchored position, canvas units.</summary>
    public const float SLIDER_Y = -80f;

    /// <summary>How far the level panel is lifted before it drops in: an eighth of the screen height.</summary>
    public static int SliderLift(float screenHeightPixels) => (int)screenHeightPixels / 8;

    protected override void OnFirstFrame()
    {
        Tuck();
        settingsButton!.Clicked.AddListener(SettingsButtonClick);
        recordsButton?.Clicked.AddListener(RecordsButtonClick);
        userLevelsButton?.Clicked.AddListener(UserLevelsButtonClick);
        startButton!.Clicked.AddListener(StartButtonClick);
        crossPromoPanel?.SetActive(false);
    }

    private void Tuck()
    {
        settingsButton!.Node.LocalScale = Vector3.Zero;
        if (recordsButton is not null)
        {
            recordsButton.Node.LocalScale = Vector3.Zero;
        }
        if (userLevelsButton is not null)
        {
            userLevelsButton.Node.LocalScale = Vector3.Zero;
        }
        txtBestScore!.Node.Parent!.LocalScale = Vector3.Zero;
        var p = slider!.Node.LocalPosition;
        slider.Node.LocalPosition = new Vector3(p.X, p.Y + SliderLift(Runtime.Input.WindowSize.Y), 0);
    }

    public override void OnShow()
    {
        ZellAdsManager.Instance.HideBanner();
        var tweens = Runtime.Tweens;
        tweens.Scale(settingsButton!.Node, Vector3.One, 0.5f).SetDelay(0.2f).SetEase(Ease.Spring);
        if (recordsButton is not null)
        {
            tweens.Scale(recordsButton.Node, Vector3.One, 0.5f).SetDelay(0.2f).SetEase(Ease.Spring);
        }
        if (userLevelsButton is not null)
        {
            tweens.Scale(userLevelsButton.Node, Vector3.One, 0.5f).SetDelay(0.25f).SetEase(Ease.Spring);
        }
        tweens.Scale(txtBestScore!.Node.Parent!, Vector3.One, 0.5f).SetDelay(0.3f).SetEase(Ease.Linear);
        txtBestScore.Text = GameManager.BestScore.ToString(CultureInfo.InvariantCulture);
        LevelPanel.Show(PlayedLevel.Now(Runtime), curLevel!, nextLevel!, levelName);
        var sliderRect = slider!.GetComponent<UiRect>()!;
        tweens.MoveAnchoredY(sliderRect, SLIDER_Y, 0.6f).SetEase(Ease.Spring);
    }

    public override void OnHide() => Tuck();

    private readonly List<string> _drops = new();

    /// <summary>A level file dropped onto the start screen opens the player's levels, which import it.</summary>
    protected override void OnFrame()
    {
        if (!showed || Runtime.Input.DroppedFiles.Count == 0 || GUIController.Instance.FoundScreen<ScreenUserLevels>() is not { } own || own.IsShowed)
        {
            return;
        }
        _drops.Clear();
        Runtime.Input.TakeDrops(_drops);
        GUIController.Instance.PushScreen(own, true);
        own.ImportFiles(_drops);
    }

    public void SettingsButtonClick() => GUIController.Instance.PushScreen<ScreenSettingsPopup>(true);

    public void RecordsButtonClick() => GUIController.Instance.PushScreen<ScreenRecords>(true);

    public void UserLevelsButtonClick() => GUIController.Instance.PushScreen<ScreenUserLevels>(true);

    public void StartButtonClick() => GUIController.Instance.ShowScreen<ScreenGameplay>(true);
}
