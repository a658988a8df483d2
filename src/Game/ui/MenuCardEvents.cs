using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>What the pause menu's cards share: their pointer hooks, their member found by tag, their making from a template.</summary>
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

    /// <summary>The party member tagged <paramref name="tag"/>, with its stats; none while no object has the tag.</summary>
    public static MyCharacterStats? FindMember(string tag, out GameObject? character)
    {
        character = GameObject.FindWithTag(tag);
        return character != null ? character.GetComponent<MyCharacterStats>() : null;
    }

    /// <summary>A new card from its template under <paramref name="parent"/>, at scale 1 and shown.</summary>
    public static T? MakeCard<T>(GameObject? template, Transform parent) where T : class
    {
        var made = template != null ? Prefabs.Instantiate(template, parent) : null;
        if (made == null)
        {
            return null;
        }
        made.Transform.LocalScale = System.Numerics.Vector3.One;
        made.SetActive(true);
        return made.GetComponent<T>();
    }
}
