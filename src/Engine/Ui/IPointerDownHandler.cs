namespace Wobble.Engine.Ui;

/// <summary>A component told of pointer presses on its element or a descendant (the first handler up the tree).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent pointer);
}
