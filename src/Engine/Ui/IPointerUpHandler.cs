namespace Wobble.Engine.Ui;

/// <summary>Told when a press that began on its element ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent pointer);
}
