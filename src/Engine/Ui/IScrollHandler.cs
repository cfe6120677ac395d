namespace Wobble.Engine.Ui;

/// <summary>Told of mouse-wheel movement over its element or a descendant.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent pointer);
}
