/*
 * Shows and hides one UI panel and holds its listener. Show sets the flag, activates the owner,
 * starts the appear effect and calls OnShow a frame later, whereas Hide clears the flag, starts
 * the fade and calls OnHide at once. Derived screens therefore put their entry animation in OnShow
 * and their reset in OnHide.
 */
using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Tweening;
using Wobble.Engine.Ui;

namespace Wobble.Game.Ui;

/// <summary>Base of every screen: a panel the screen manager shows and hides with an effect.</summary>
public abstract class GUIScreen : Component
{
    /// <summary>How a screen appears or disappears.</summary>
    public enum EffectType
    {
        Scale = 0,
        Alpha = 1,
        None = 2,
    }

    public const float EFFECT_SECONDS = 0.2f;

    public ScreenLayer guiLayer;
    public int offsetZ;
    private readonly List<UiButton> _ignoreForPlayClickSoundButtons = new();
    public EffectType appearEffect = EffectType.None;
    public EffectType fadeEffect = EffectType.None;
    protected bool showed;
    protected IGuiListener? gameListener;

    public ScreenLayer ScreenLayer => guiLayer;

    public int OffsetZ
    {
        get => offsetZ;
        set => offsetZ = value;
    }

    public List<UiButton> IgnoreForPlayClickSoundButtons => _ignoreForPlayClickSoundButtons;

    public bool IsShowed => showed;

    /// <summary>
    /// Adds a UiRect where the owner has none, so the fades have something to act on.
    /// </summary>
    private UiRect RootRect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    /// <summary>
    /// Runs after the listener is set and also after it is cleared, so an override must accept a
    /// null gameListener.
    /// </summary>
    public virtual void UpdateListener() { }

    public virtual void OnShow() { }

    public virtual void OnHide() { }

    public void SetGuiListener(IGuiListener listener)
    {
        gameListener = listener;
        UpdateListener();
    }

    public void ClearListener()
    {
        gameListener = null;
        UpdateListener();
    }

    public void Show()
    {
        showed = true;
        ApplyEffect(true);
        StartRoutine(OnShowNextFrame());
        Runtime.Analytics.LogEvent("OPEN_SCREEN", new Dictionary<string, string> { ["SCREEN_NAME"] = Owner.Name });
    }

    public void Hide()
    {
        showed = false;
        ApplyEffect(false);
        // OnHide does not wait for the fade: with Alpha or Scale the owner is still active for 0.2
        // seconds, with None it is already inactive.
        OnHide();
        Runtime.Analytics.LogEvent("CLOSE_SCREEN", new Dictionary<string, string> { ["SCREEN_NAME"] = Owner.Name });
    }

    private IEnumerator OnShowNextFrame()
    {
        yield return null;
        OnShow();
    }

    private void ApplyEffect(bool isAppear)
    {
        var tweens = Runtime.Tweens;
        if (isAppear)
        {
            Owner.SetActive(true);
            switch (appearEffect)
            {
                case EffectType.Alpha:
                    // A zero-length fade makes the panel transparent first, so the next tween has
                    // 0 to rise from.
                    tweens.Fade(RootRect, 0f, 0f);
                    tweens.Fade(RootRect, 1f, EFFECT_SECONDS).SetEase(Ease.Linear);
                    break;
                case EffectType.Scale:
                    Node.LocalScale = Vector3.Zero;
                    tweens.Scale(Node, Vector3.One, EFFECT_SECONDS).SetEase(Ease.OutExpo).OnComplete(() => Node.LocalScale = Vector3.One);
                    break;
            }
            return;
        }
        switch (fadeEffect)
        {
            case EffectType.None:
                Owner.SetActive(false);
                break;
            case EffectType.Alpha:
                // The owner is deactivated on completion, as doing it now would cut the fade off;
                // until then IsShowed is false while the owner is active.
                tweens.Fade(RootRect, 0f, EFFECT_SECONDS).SetEase(Ease.Linear).OnComplete(() => Owner.SetActive(false));
                break;
            case EffectType.Scale:
                tweens.Scale(Node, Vector3.Zero, EFFECT_SECONDS).SetEase(Ease.OutExpo).OnComplete(() => Owner.SetActive(false));
                break;
        }
    }
}
