/*
 * Switches a highlight image on when the pointer enters and off when it leaves, and starts it dark
 * on enabling, so a highlight left lit when the button was hidden does not reappear.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>Lights a button's highlight while the pointer is over it.</summary>
public class MySimpleButtonHover : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Image? highlightImage;

    protected override void OnEnable() => SetHighlight(false);

    public void OnPointerEnter(PointerEventData eventData) => SetHighlight(true);

    public void OnPointerExit(PointerEventData eventData) => SetHighlight(false);

    private void SetHighlight(bool on)
    {
        if (highlightImage != null)
        {
            highlightImage.Enabled = on;
        }
    }
}
