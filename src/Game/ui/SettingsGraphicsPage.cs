using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Zell.Localization;

namespace Wobble.Game.Ui;

/// <summary>
/// The settings popup's graphics page: the window's graphics settings (<see cref="Runtime.Graphics"/>),
/// each applied and kept as it changes. Without a window (headless) the page shows the defaults and
/// changes nothing. Reached from the language and display page; "back" returns there.
/// </summary>
public sealed class SettingsGraphicsPage : Component
{
    /// <summary>The frame limits the button steps through, 0 for none.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144];

    /// <summary>The 3D resolutions the button steps through, 0 for automatic.</summary>
    public static readonly float[] RenderScales = [0f, 1f, 0.85f, 0.7f, 0.5f];

    public SceneObject? previousPage;
    public SceneObject? page;
    public UiButton? graphicsButton;
    public UiButton? backButton;
    public UiButton? closeButton;
    public UiButton? smoothingButton;
    public SceneObject? smoothingOn;
    public SceneObject? smoothingOff;
    public SceneObject? smoothingNote;
    public UiButton? vsyncButton;
    public SceneObject? vsyncOn;
    public SceneObject? vsyncOff;
    public UiButton? capButton;
    public UiText? capText;
    public UiButton? scaleButton;
    public UiText? scaleText;
    public UiButton? fullscreenButton;
    public SceneObject? fullscreenOn;
    public SceneObject? fullscreenOff;

    protected override void OnFirstFrame()
    {
        graphicsButton?.Clicked.AddListener(ShowPage);
        backButton!.Clicked.AddListener(ShowPreviousPage);
        closeButton!.Clicked.AddListener(() => GetComponent<ScreenSettingsPopup>()?.CloseButtonClick());
        smoothingButton!.Clicked.AddListener(() => Change(g => g.Smoothing = !g.Smoothing));
        vsyncButton!.Clicked.AddListener(() => Change(g => g.VSync = !g.VSync));
        capButton!.Clicked.AddListener(() => Change(g => g.FrameCap = Next(FrameCaps, g.FrameCap)));
        scaleButton!.Clicked.AddListener(() => Change(g => g.RenderScale = Next(RenderScales, g.RenderScale)));
        fullscreenButton!.Clicked.AddListener(() => Change(g => g.Fullscreen = !g.Fullscreen));
        page?.SetActive(false);
    }

    protected override void OnEnabled() => page?.SetActive(false);

    public void ShowPage()
    {
        previousPage!.SetActive(false);
        page!.SetActive(true);
        Show();
        FocusOn(smoothingButton);
    }

    public void ShowPreviousPage()
    {
        page!.SetActive(false);
        previousPage!.SetActive(true);
        FocusOn(graphicsButton);
    }

    /// <summary>Keys and the pad land on the page's first setting, and back on the button that led here.</summary>
    private void FocusOn(UiButton? button)
    {
        if (GetComponent<UiKeyScope>() is { } keys && button is not null)
        {
            keys.Focused = button;
        }
    }

    /// <summary>The value after <paramref name="current"/> in <paramref name="values"/>, round to the first; the first for a value not in it.</summary>
    public static T Next<T>(T[] values, T current) where T : IEquatable<T>
    {
        var at = Array.FindIndex(values, v => v.Equals(current));
        return values[(at + 1) % values.Length];
    }

    private void Change(Action<Engine.Rendering.IGraphicsOptions> change)
    {
        if (Runtime.Graphics is { } graphics)
        {
            change(graphics);
            Show();
        }
    }

    private void Show()
    {
        var graphics = Runtime.Graphics;
        var smoothing = graphics?.Smoothing ?? false;
        Switch(smoothingOn, smoothingOff, smoothing);
        smoothingNote?.SetActive(graphics is not null && smoothing != graphics.SmoothingNow);
        Switch(vsyncOn, vsyncOff, graphics?.VSync ?? true);
        Switch(fullscreenOn, fullscreenOff, graphics?.Fullscreen ?? false);
        var text = LocalizationService.Instance;
        var cap = graphics?.FrameCap ?? 0;
        capText!.Text = cap == 0 ? text.GetTextByKey("ui.nolimit") : cap.ToString(CultureInfo.InvariantCulture);
        var scale = graphics?.RenderScale ?? 0f;
        scaleText!.Text = scale == 0f ? text.GetTextByKey("ui.auto") : ((int)MathF.Round(scale * 100)).ToString(CultureInfo.InvariantCulture) + " %";
    }

    private static void Switch(SceneObject? on, SceneObject? off, bool state)
    {
        on?.SetActive(state);
        off?.SetActive(!state);
    }
}
