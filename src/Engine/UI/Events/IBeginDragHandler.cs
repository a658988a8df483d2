namespace Brightmoor.Engine.UI;

/// <summary>Told when a drag of this object starts.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
