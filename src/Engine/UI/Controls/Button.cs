namespace Brightmoor.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> on a left click (or a submit while selected) when interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialized]
    public UiEvent OnClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
        {
            Press();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
