using Wobble.Engine.Core;
using Wobble.Engine.Ui;

namespace Wobble.Game.Ui;

/// <summary>
/// Fades an element as its height is squashed towards nothing (the long-step hint folds away that
/// way), so a folded element leaves no smear of squeezed text behind.
/// </summary>
public sealed class FadeWhenFlat : Component
{
    /// <summary>At or under this vertical scale the element is gone; from twice it, fully shown.</summary>
    public float flatScale = 0.15f;

    private UiRect? _rect;

    protected override void OnFirstFrame() => _rect = GetComponent<UiRect>();

    protected override void OnAfterFrame()
    {
        if (_rect is null)
        {
            return;
        }
        var y = Node.LocalScale.Y;
        _rect.Alpha = Math.Clamp((y - flatScale) / flatScale, 0f, 1f);
    }
}
