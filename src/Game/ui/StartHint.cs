using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Movement;
using Zell.Localization;

namespace Wobble.Game.Ui;

/// <summary>
/// The start screen's hint: it names the step key the player has bound, in the current language,
/// and follows both when they change under the settings popup.
/// </summary>
public sealed class StartHint : Component
{
    public const string TEXT_KEY = "ui.starthint";
    /// <summary>The hint when the step key is Enter, which the hint names anyway.</summary>
    public const string ENTER_TEXT_KEY = "ui.starthint.enter";
    /// <summary>Where the key's name goes in the localised hint.</summary>
    public const string PLACEHOLDER = "{0}";

    public UiText? label;
    private Key _shown = Key.None;
    private bool _subscribed;

    /// <summary>The hint for a step key, from the current language's table.</summary>
    public static string TextFor(Key key)
    {
        var texts = LocalizationService.Instance;
        if (key == Key.Enter)
        {
            return texts.GetTextByKey(ENTER_TEXT_KEY);
        }
        var name = KeyNames.For(key);
        // A plain replace, not a format string: a stray brace in a table must not break the screen.
        return texts.GetTextByKey(TEXT_KEY).Replace(PLACEHOLDER, name, StringComparison.Ordinal);
    }

    protected override void OnFirstFrame()
    {
        label ??= GetComponent<UiText>();
        LocalizationService.Instance.OnChangeLocalization += Refresh;
        _subscribed = true;
        Refresh();
    }

    protected override void OnFrame()
    {
        // The key is rebound on the settings page over this screen; the text is rebuilt only then.
        if (Prefs.StepKey != _shown)
        {
            Refresh();
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && !Runtime.IsShutDown)
        {
            LocalizationService.Instance.OnChangeLocalization -= Refresh;
        }
    }

    private void Refresh()
    {
        _shown = Prefs.StepKey;
        if (label is not null)
        {
            label.Text = TextFor(_shown);
        }
    }
}
