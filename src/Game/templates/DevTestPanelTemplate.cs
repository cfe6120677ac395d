using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Services;
using Zellhub;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The development test panel: a small "TEST" toggle at the left edge that opens a column of hook buttons.</summary>
public static class DevTestPanelTemplate
{
    public const string PATH = "zellhub/DevTestPanel";
    public const int SORT_ORDER = 70;

    /// <summary>The hook buttons' pitch, canvas units: the column fits under the toggle and clear of the level panel.</summary>
    private const float ROW = 84f;

    public static void Register(Runtime runtime) => runtime.Templates.Register(PATH, Build);

    private static SceneObject Build(Runtime runtime)
    {
        EventSystem.EnsureExists(runtime);
        var canvas = ColumnCanvas(runtime, "DevTestPanel", SORT_ORDER);
        canvas.Owner.SetActive(false);
        // A creator of its own carries the test hooks; the control is awake by now, so it configures nothing.
        canvas.AddComponent<ZellhubCreator>();
        canvas.AddComponent<Notifier>();
        var panel = canvas.AddComponent<DevTestPanel>();

        // Above the column of hooks and under the level panel, so the open column never lies under the toggle.
        var toggle = Button(canvas.Node, "DevTestToggle", "TEST", new(0f, 0.5f), V(85, 560), V(150, 80), Red, out _, 40);
        toggle.Clicked.AddListener(panel.Toggle);

        var hooks = DevTestPanel.Hooks();
        var column = UiFactory.CreateRect(canvas.Node, "DevTestButtons");
        column.Place(new(0f, 0.5f), new(0f, 0.5f), V(20, 0), V(470, (hooks.Count + 1) * ROW));
        for (var i = 0; i < hooks.Count; i++)
        {
            var (name, caption, action) = hooks[i];
            var button = Button(column.Node, name, caption, Top, V(0, -ROW / 2 - i * ROW), V(460, ROW - 8), Ink, out _, 36);
            button.Clicked.AddListener(() => action(panel));
        }
        // The tester's toggle for the rating window, its caption following the window.
        var rating = Button(column.Node, "ShowRatingWindows", "Show Rating Windows", Top, V(0, -ROW / 2 - hooks.Count * ROW), V(460, ROW - 8), Ink, out var ratingLabel, 36);
        var ratingToggle = rating.AddComponent<ButtonShowRatingWindows>();
        ratingToggle.text = ratingLabel;
        rating.Clicked.AddListener(ratingToggle.OnClicked);
        column.Owner.SetActive(false);
        panel.buttons = column.Owner;

        var promo = CrossPromoTemplates.BuildPanel(runtime, canvas.Node, "DevPromoPanel");
        // Beside the column of buttons, at a size that leaves them free.
        promo.GetComponent<UiRect>()!.Place(Centre, Centre, V(290, 0), V(900, 860));
        promo.Node.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
        promo.Owner.SetActive(false);
        panel.promoPanel = promo.Owner;
        canvas.Owner.SetActive(true);
        return canvas.Owner;
    }
}
