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

    /// <summary>Effects counted in unscaled time, for screens that open while the game stands still (the pause menu and what it opens).</summary>
    public bool unscaledEffects;

    private long _shownFrame = -1;
    private double _shownAt;

    public ScreenLayer ScreenLayer => guiLayer;

    public int OffsetZ
    {
        get => offsetZ;
        set => offsetZ = value;
    }

    public List<UiButton> IgnoreForPlayClickSoundButtons => _ignoreForPlayClickSoundButtons;

    public bool IsShowed => showed;

    /// <summary>
    /// Shown, and its appear effect has run to its end: its time has passed and the screen stands
    /// opaque at full size (so not in the frame it was shown, nor while the game's time stands still
    /// under a scaled effect).
    /// </summary>
    public bool HasAppeared
    {
        get
        {
            if (!showed || !Owner.ActiveInHierarchy || Runtime.Time.FrameCount <= _shownFrame)
            {
                return false;
            }
            if (appearEffect == EffectType.None)
            {
                return true;
            }
            if (Runtime.Time.UnscaledTime - _shownAt < EFFECT_SECONDS)
            {
                return false;
            }
            return appearEffect == EffectType.Alpha ? RootRect.Alpha >= 0.999f : Node.LocalScale == Vector3.One;
        }
    }

    /// <summary>
    /// Gives the screen keys and pad buttons: a scope over its buttons that answers while the screen is
    /// shown. A modal one keeps every key from the screens and the game beneath.
    /// </summary>
    public UiKeyScope AnswerKeys(bool modal)
    {
        var scope = GetComponent<UiKeyScope>() ?? AddComponent<UiKeyScope>();
        scope.Modal = modal;
        scope.Accepts ??= () => showed;
        return scope;
    }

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
        _shownFrame = Runtime.Time.FrameCount;
        _shownAt = Runtime.Time.UnscaledTime;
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
                    tweens.Fade(RootRect, 0f, 0f).SetUnscaledTime(unscaledEffects);
                    tweens.Fade(RootRect, 1f, EFFECT_SECONDS).SetEase(Ease.Linear).SetUnscaledTime(unscaledEffects);
                    break;
                case EffectType.Scale:
                    Node.LocalScale = Vector3.Zero;
                    tweens.Scale(Node, Vector3.One, EFFECT_SECONDS).SetEase(Ease.OutExpo).SetUnscaledTime(unscaledEffects).OnComplete(() => Node.LocalScale = Vector3.One);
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
                tweens.Fade(RootRect, 0f, EFFECT_SECONDS).SetEase(Ease.Linear).SetUnscaledTime(unscaledEffects).OnComplete(() => Owner.SetActive(false));
                break;
            case EffectType.Scale:
                tweens.Scale(Node, Vector3.Zero, EFFECT_SECONDS).SetEase(Ease.OutExpo).SetUnscaledTime(unscaledEffects).OnComplete(() => Owner.SetActive(false));
                break;
        }
    }
}
