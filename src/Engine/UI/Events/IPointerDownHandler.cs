namespace Brightmoor.Engine.UI;

/// <summary>Told when a button is pressed over this object (the nearest handler up the hierarchy is told).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
