using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>Hooks a card's pointer enter and left click into its handlers, on the card's own event trigger.</summary>
internal static class MenuCardEvents
{
    public static void Attach(GameObject card, Action hover, Action click)
    {
        var trigger = card.GetComponent<EventTrigger>() ?? card.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerEnter, (BaseEventData _) => hover());
        trigger.AddListener(EventTriggerType.PointerClick, (PointerEventData data) =>
        {
            if (data.Button == MouseButton.Left)
            {
                click();
            }
        });
    }

    public static void Set(Image? highlight, bool on)
    {
        if (highlight != null)
        {
            highlight.Enabled = on;
        }
    }

    public static void Write(Text? text, string value)
    {
        if (text != null && text.Content != value)
        {
            text.Content = value;
        }
    }
}
