using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Templates;

namespace Wobble.Game.Services;

/// <summary>The social SDK's share overlay over the whole game; closing it (or losing it) shows the game again.</summary>
public sealed class SocialOverlay : Component
{
    public const int SORT_ORDER = 80;

    private Action? _onClosed;

    public UiButton? closeButton;

    public static SocialOverlay Create(Runtime runtime, Action onClosed)
    {
        var overlay = SocialOverlayLayout.Build(runtime);
        overlay._onClosed = onClosed;
        return overlay;
    }

    protected override void OnFirstFrame() => closeButton?.Clicked.ReplaceListeners(Close);

    public void Close() => Runtime.Destroy(Owner);

    protected override void OnDestroyed()
    {
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }
}
