using System.Numerics;
using Wobble.Engine.Tweening;

namespace Wobble.Engine.Ui;

/// <summary>
/// Tweens of interface properties. Each belongs to the rectangle's object, so cancelling that
/// object's tweens cancels these too.
/// </summary>
public static class UiTweens
{
    /// <summary>
    /// Tweens the opacity of the rectangle and everything below it to <paramref name="to"/> over seconds,
    /// from the opacity it has when the tween starts.
    /// </summary>
    public static Tween Fade(this TweenSystem tweens, UiRect rect, float to, float duration) =>
        tweens.Value(rect, () => rect.Alpha, to, duration, alpha => rect.Alpha = alpha);

    /// <summary>
    /// Tweens the vertical anchored position (canvas units, y up) to <paramref name="to"/> over seconds,
    /// from where it stands when the tween starts.
    /// </summary>
    public static Tween MoveAnchoredY(this TweenSystem tweens, UiRect rect, float to, float duration) =>
        tweens.Value(rect, () => rect.AnchoredPosition.Y, to, duration, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y });

    /// <summary>Tweens the anchored position (canvas units, y up) to <paramref name="to"/> over seconds.</summary>
    public static Tween MoveAnchored(this TweenSystem tweens, UiRect rect, Vector2 to, float duration) =>
        tweens.Value(rect, new Vector3(rect.AnchoredPosition, 0), new Vector3(to, 0), duration,
            p => rect.AnchoredPosition = new Vector2(p.X, p.Y));
}
