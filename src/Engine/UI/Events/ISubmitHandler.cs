namespace Brightmoor.Engine.UI;

/// <summary>Told when the selected object is submitted (confirm on a keyboard or controller).</summary>
public interface ISubmitHandler
{
    void OnSubmit(BaseEventData eventData);
}
