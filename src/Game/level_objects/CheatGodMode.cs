/*
 * Hooks SetGodMode to the button's click on the first frame, or switches its own object off; each
 * click flips a flag on the current LevelController that hazards such as Hammer check before
 * failing an attempt.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Wobble.Game.LevelObjects;

/// <summary>Development builds only: a button that switches the level's god mode; its image shows the state.</summary>
public sealed class CheatGodMode : Component
{
    public static readonly Color OnColor = new(0, 1, 1, 1);

    public UiButton? btnCheat;

    protected override void OnFirstFrame()
    {
        if (!Runtime.App.IsDevelopmentBuild)
        {
            Owner.SetActive(false);
            return;
        }
        Owner.SetActive(true);
        btnCheat = GetComponent<UiButton>();
        btnCheat?.Clicked.AddListener(SetGodMode);
    }

    public void SetGodMode()
    {
        var level = LevelController.Instance;
        if (level is null)
        {
            return;
        }
        level.isGodMode = !level.isGodMode;
        // The flag has already flipped, so without an image the mode still changes, just with no
        // tint to show it.
        if (GetComponent<UiImage>() is { } image)
        {
            image.Color = level.isGodMode ? OnColor : Color.White;
        }
    }
}
