namespace Wobble.Engine.Ui;

/// <summary>
/// Told when a press on its element moves further than <see cref="UiSystem.DragThreshold"/>: the press
/// becomes a drag, its up handler is told at once and no click follows.
/// </summary>
public interface IPointerDragHandler
{
    void OnBeginDrag(PointerEvent pointer);

    void OnDrag(PointerEvent pointer);

    void OnEndDrag(PointerEvent pointer);
}
