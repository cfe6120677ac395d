namespace Wobble.Engine.Ui;

/// <summary>Told of a click: a press and a release over the same handler, with no drag between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}
