namespace Brightmoor.Engine.UI;

/// <summary>Told when a button pressed on this object is released, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
