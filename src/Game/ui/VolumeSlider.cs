using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Wobble.Game.Ui;

/// <summary>
/// A volume from 0 to 100 %: press or drag along the track, or turn the wheel over it (a notch is
/// 10 %). The fill, the knob and the figure follow; <see cref="changed"/> hears every new value.
/// </summary>
public sealed class VolumeSlider : Component, IPointerDownHandler, IPointerDragHandler, IScrollHandler
{
    public const int WHEEL_STEP = 10;

    public UiImage? fill;
    public UiRect? knob;
    public UiText? valueText;
    public Action<int>? changed;

    private readonly string[] _captions = new string[Prefs.VOLUME_FULL + 1];

    public int Value { get; private set; } = Prefs.VOLUME_FULL;

    /// <summary>Shows a value without telling <see cref="changed"/> (a stored setting being read).</summary>
    public void Show(int value)
    {
        Value = Math.Clamp(value, 0, Prefs.VOLUME_FULL);
        var t = Value / (float)Prefs.VOLUME_FULL;
        if (fill is not null)
        {
            fill.FillAmount = t;
        }
        if (knob is not null)
        {
            // Anchored at the value's point of the track, so it needs no laid-out width.
            knob.SetAnchor(new Vector2(t, 0.5f));
            knob.AnchoredPosition = Vector2.Zero;
        }
        if (valueText is not null)
        {
            valueText.Text = _captions[Value] ??= Value + " %";
        }
    }

    public void Set(int value)
    {
        var before = Value;
        Show(value);
        if (Value != before)
        {
            changed?.Invoke(Value);
        }
    }

    /// <summary>The value under a window point: the track's left end is 0, its right end 100.</summary>
    public int ValueAt(Vector2 windowPoint)
    {
        var track = GetComponent<UiRect>()!.WindowRect;
        var t = track.Width <= 0 ? 0 : (windowPoint.X - track.X) / track.Width;
        return (int)MathF.Round(Math.Clamp(t, 0, 1) * Prefs.VOLUME_FULL);
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent pointer) => Set(ValueAt(pointer.Position));

    void IPointerDragHandler.OnBeginDrag(PointerEvent pointer) => Set(ValueAt(pointer.Position));

    void IPointerDragHandler.OnDrag(PointerEvent pointer) => Set(ValueAt(pointer.Position));

    void IPointerDragHandler.OnEndDrag(PointerEvent pointer) => Set(ValueAt(pointer.Position));

    void IScrollHandler.OnScroll(PointerEvent pointer) => Set(Notch(Value, pointer.Wheel));

    /// <summary>The next whole step up or down from a value: 55 goes to 60 or 50.</summary>
    public static int Notch(int value, float wheel)
    {
        if (wheel > 0)
        {
            return (value / WHEEL_STEP + 1) * WHEEL_STEP;
        }
        return wheel < 0 ? ((value + WHEEL_STEP - 1) / WHEEL_STEP - 1) * WHEEL_STEP : value;
    }
}
