using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Wobble.Game.LevelObjects;

/// <summary>
/// Development builds only: a button that finishes the level at once, and beside it a field that
/// jumps to the level whose number is entered. In other builds both hide on their first frame.
/// </summary>
public sealed class CheatFinish : Component
{
    public UiButton? btnCheat;
    public SceneObject? cheat;

    protected override void OnFirstFrame()
    {
        if (!Runtime.App.IsDevelopmentBuild)
        {
            cheat?.SetActive(false);
            Owner.SetActive(false);
            return;
        }
        Owner.SetActive(true);
        btnCheat = GetComponent<UiButton>();
        btnCheat?.Clicked.AddListener(OnClick);
    }

    private void OnClick()
    {
        LevelController.Instance?.LevelFinished();
        Owner.SetActive(false);
    }

    /// <summary>Makes the entered number the current level and the level count, then finishes the level.</summary>
    public void SetFinish()
    {
        var text = cheat?.GetComponent<UiTextInput>()?.Text;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            return;
        }
        Prefs.CurrentLevel = n;
        Prefs.LevelCount = n;
        LevelController.Instance?.LevelFinished();
    }
}
