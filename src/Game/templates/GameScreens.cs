using System.Numerics;
using Wobble.Engine.Audio;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Audio;
using Wobble.Game.Ui;

namespace Wobble.Game.Templates;

/// <summary>
/// The level's screen canvas and its screen manager. The start, gameplay and lose screens are
/// placed in the scene; the settings popup comes as a template the manager creates on its first frame.
/// </summary>
public static class GameScreens
{
    public const string LONG_STEP_HINT = "LongStepHint";
    public const string SETTINGS_TEMPLATE = "ui/ScreenSettingsPopup";

    public static GUIController Build(Runtime runtime)
    {
        EventSystem.EnsureExists(runtime);
        // A thumb-sized portrait column in any window: the scene fills what it leaves at the sides.
        var canvas = UiKit.ColumnCanvas(runtime, "ScreensCanvas", sortOrder: 10);
        var root = canvas.Node;
        runtime.Templates.Register(SETTINGS_TEMPLATE, r => SettingsLayout.Build(r));
        runtime.Templates.Register(RecordsLayout.TEMPLATE, r => RecordsLayout.Build(r));
        runtime.Templates.Register(UserLevelsLayout.TEMPLATE, r => UserLevelsLayout.Build(r));

        var gameplay = GameplayLayout.Build(runtime, root);
        var start = StartLayout.Build(runtime, root);
        var lose = LoseLayout.Build(runtime, root);
        var pause = PauseLayout.Build(runtime, root);

        // The manager reads its placed screens on creation, so it is filled in before it wakes.
        var managerObject = runtime.CreateObject("GUIController", root);
        managerObject.SetActive(false);
        var click = managerObject.AddComponent<AudioSource>();
        click.Clip = GameSounds.Click;
        managerObject.AddComponent<ScreenKeys>();
        var manager = managerObject.AddComponent<GUIController>();
        manager.screensRoot = root;
        manager.currentScreens = [start, gameplay, lose, pause];
        manager.screenPrefabs = [SETTINGS_TEMPLATE, RecordsLayout.TEMPLATE, UserLevelsLayout.TEMPLATE];
        manager.ClickSound = click;
        managerObject.SetActive(true);
        return manager;
    }

    internal static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The one place of the level panel (the two level circles), shared by the start screen, where it
    /// drops in to it, and the gameplay screen, so the circles do not jump between the two.
    /// </summary>
    internal static void PlaceLevelPanel(UiRect panel) =>
        panel.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), V(0, ScreenGameStart.SLIDER_Y), V(820, 150));
}
