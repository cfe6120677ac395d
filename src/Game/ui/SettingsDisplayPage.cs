using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Zell.Localization;

namespace Wobble.Game.Ui;

/// <summary>
/// The settings popup's page for the language and the interface size, reached from the second page.
/// Picking a language sets the stored "localization" and every label follows at once; the culture the
/// texts are upper-cased by stays the system's. The interface size steps from "auto" (the monitor's
/// scale) through 75 % to 200 % and round again, and is stored as "ui_scale".
/// </summary>
public sealed class SettingsDisplayPage : Component
{
    /// <summary>The shipped languages, in the order the picker steps through them, with their own names.</summary>
    public static readonly (string Language, string Name)[] Languages =
    [
        ("English", "English"),
        ("German", "Deutsch"),
        ("Spanish", "Español"),
        ("Russian", "Русский"),
        ("Chinese", "中文"),
    ];

    /// <summary>The interface sizes offered, in percent; 0 is "auto".</summary>
    public static readonly int[] Scales = [0, 75, 100, 125, 150, 175, 200];

    public const string AUTO_KEY = "ui.scale.auto";

    public SceneObject? previousPage;
    public SceneObject? page;
    public UiButton? openButton;
    public UiButton? backButton;
    public UiButton? closeButton;
    public UiButton? languagePrevious;
    public UiButton? languageNext;
    public UiText? languageText;
    public UiButton? scaleDown;
    public UiButton? scaleUp;
    public UiText? scaleText;
    public UiButton? guideButton;
    public SceneObject? guideOn;
    public SceneObject? guideOff;

    private bool _subscribed;
    private float _shownScale = float.NaN;

    /// <summary>Puts the stored interface size into effect (at start, and after each change).</summary>
    public static void ApplyScale(Runtime runtime)
    {
        var percent = Prefs.InterfaceScale;
        runtime.Ui.ChosenScale = percent > 0 ? percent / 100f : null;
    }

    protected override void OnFirstFrame()
    {
        openButton!.Clicked.AddListener(ShowPage);
        backButton!.Clicked.AddListener(ShowPreviousPage);
        closeButton!.Clicked.AddListener(() => GetComponent<ScreenSettingsPopup>()?.CloseButtonClick());
        languagePrevious!.Clicked.AddListener(() => StepLanguage(-1));
        languageNext!.Clicked.AddListener(() => StepLanguage(1));
        scaleDown!.Clicked.AddListener(() => StepScale(-1));
        scaleUp!.Clicked.AddListener(() => StepScale(1));
        guideButton?.Clicked.AddListener(ToggleStepGuide);
        ShowStepGuide();
        LocalizationService.Instance.OnChangeLocalization += ShowValues;
        _subscribed = true;
        page!.SetActive(false);
    }

    protected override void OnEnabled() => page?.SetActive(false);

    protected override void OnFrame()
    {
        // "Auto" names the monitor's scale, which changes when the window moves to another screen.
        if (page is { ActiveSelf: true } && Prefs.InterfaceScale == 0)
        {
            ShowScale();
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && !Runtime.IsShutDown)
        {
            LocalizationService.Instance.OnChangeLocalization -= ShowValues;
        }
    }

    public void ShowPage()
    {
        previousPage!.SetActive(false);
        page!.SetActive(true);
        ShowValues();
        FocusOn(languageNext);
    }

    public void ShowPreviousPage()
    {
        page!.SetActive(false);
        previousPage!.SetActive(true);
        FocusOn(openButton);
    }

    /// <summary>Keys and the pad land where the player's eyes go when a page turns.</summary>
    private void FocusOn(UiButton? button)
    {
        if (GetComponent<UiKeyScope>() is { } keys && button is not null)
        {
            keys.Focused = button;
        }
    }

    /// <summary>Moves the language by <paramref name="step"/> places in <see cref="Languages"/>, round the ends.</summary>
    public void StepLanguage(int step)
    {
        var current = IndexOfLanguage(LocalizationService.Instance.Localization);
        var next = ((current + step) % Languages.Length + Languages.Length) % Languages.Length;
        var language = Languages[next].Language;
        Runtime.Logger.Info($"Settings: language {language}");
        LocalizationService.Instance.Localization = language;
        ShowValues();
    }

    /// <summary>Moves the interface size by <paramref name="step"/> places in <see cref="Scales"/>, round the ends as the language does.</summary>
    public void StepScale(int step)
    {
        var current = Math.Max(0, Array.IndexOf(Scales, Prefs.InterfaceScale));
        var next = ((current + step) % Scales.Length + Scales.Length) % Scales.Length;
        Prefs.InterfaceScale = Scales[next];
        ApplyScale(Runtime);
        Runtime.Logger.Info($"Settings: interface size {(Scales[next] == 0 ? "auto" : Scales[next] + " %")}");
        ShowScale();
    }

    private static int IndexOfLanguage(string language)
    {
        for (var i = 0; i < Languages.Length; i++)
        {
            if (Languages[i].Language == language)
            {
                return i;
            }
        }
        return 0;
    }

    private void ShowValues()
    {
        if (languageText is not null)
        {
            languageText.Text = Languages[IndexOfLanguage(LocalizationService.Instance.Localization)].Name.ToUpperInvariant();
        }
        // The "auto" caption is in the language just picked.
        _shownScale = float.NaN;
        ShowScale();
    }

    private void ShowScale()
    {
        if (scaleText is null)
        {
            return;
        }
        var percent = Prefs.InterfaceScale;
        var shown = percent > 0 ? -percent : Runtime.Ui.InterfaceScale;
        if (shown == _shownScale)
        {
            return;
        }
        _shownScale = shown;
        var text = percent > 0
            ? Percent(percent)
            : LocalizationService.Instance.GetTextByKey(AUTO_KEY).Replace("{0}", Percent((int)MathF.Round(Runtime.Ui.InterfaceScale * 100)), StringComparison.Ordinal);
        scaleText.Text = text;
    }

    private static string Percent(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>Switches the step guide on or off (stored at once, shown in the next step).</summary>
    public void ToggleStepGuide()
    {
        Prefs.IsStepGuide = !Prefs.IsStepGuide;
        ShowStepGuide();
    }

    private void ShowStepGuide()
    {
        guideOn?.SetActive(Prefs.IsStepGuide);
        guideOff?.SetActive(!Prefs.IsStepGuide);
    }
}
