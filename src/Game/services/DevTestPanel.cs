/*
 * Shows and hides two objects and supplies a static table that pairs each test button's name and
 * caption with an action. The actions take the panel as an argument, so the table can be built
 * without one. Those that call ZellhubCreator or Notifier look it up on the panel when run, and
 * need that component to be there.
 */
using Wobble.Engine.Core;
using Zellhub;

namespace Wobble.Game.Services;

/// <summary>The development build's test panel: the kit's test hooks and sample notifications on buttons, folded away behind one toggle.</summary>
public sealed class DevTestPanel : Component
{
    public SceneObject? buttons;
    public SceneObject? promoPanel;

    /// <summary>
    /// Flips the object's own active flag. With buttons unset the argument is not evaluated either,
    /// so the call does nothing.
    /// </summary>
    public void Toggle() => buttons?.SetActive(!(buttons.ActiveSelf));

    public void TogglePromo() => promoPanel?.SetActive(!(promoPanel.ActiveSelf));

    /// <summary>The panel's buttons: a caption and what each one does.</summary>
    public static List<(string Name, string Caption, Action<DevTestPanel> Action)> Hooks() =>
    [
        ("TryADS", "Interstitial", p => p.GetComponent<ZellhubCreator>()!.TryADS()),
        ("TestNotification", "Notification in 1 min", p => p.GetComponent<ZellhubCreator>()!.TestNotification()),
        ("TryShowBanner", "Show banner", p => p.GetComponent<ZellhubCreator>()!.TryShowBanner()),
        ("TryHideBanner", "Hide banner", p => p.GetComponent<ZellhubCreator>()!.TryHideBanner()),
        ("SendSimpleMessage", "Simple message", p => p.GetComponent<Notifier>()!.SendSimpleMessage()),
        ("SendAppIconMessage", "App icon message", p => p.GetComponent<Notifier>()!.SendAppIconMessage()),
        ("SendCustomMessage", "Custom message", p => p.GetComponent<Notifier>()!.SendCustomMessage()),
        ("SendLongRepeatMessage", "Long repeat", p => p.GetComponent<Notifier>()!.SendLongRepeatMessage()),
        ("TestEvent", "Test event", _ => GameStatistics.TestEvent("panel")),
        ("SocialOverlay", "Social overlay", _ => SocialSdk.ShowOverlay()),
        ("PromoPanel", "Promo panel", p => p.TogglePromo()),
    ];
}
