/*
 * Kinds EventTrigger matches its entries against, one for each handler method there.
 */
namespace Brightmoor.Engine.UI;

public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Scroll,
    Select,
    Deselect,
    Submit,
    BeginDrag,
    EndDrag,
}
