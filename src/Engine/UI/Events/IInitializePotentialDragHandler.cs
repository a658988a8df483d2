namespace Brightmoor.Engine.UI;

/// <summary>Told at the press when this object may be dragged; clear UseDragThreshold to drag from the first pixel.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
