namespace Brightmoor.Engine.UI;

/// <summary>Told when a button is pressed and released over the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
