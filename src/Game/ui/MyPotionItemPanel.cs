using System.Collections;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>A quick-use potion button bound to one inventory entry: its stock, a click to use one, and a drain when one is used.</summary>
public class MyPotionItemPanel : Behaviour
{
    public MyStorageItems.ItemsId itemId;
    public Image? fillImage;
    public Text? itemAmountText;
    public Image? itemImage;
    public Item? item;
    public int index;
    public WaitForEndOfFrame? waitForEndOfFrame;
    public bool inEmptyAnimation;
    public float fillAmount = 1f;
    public EventTrigger? trigger;

    protected override void OnEnable()
    {
        inEmptyAnimation = false;
        StopAllRoutines();
        item = null;
        FindItemInPlayerInventory(false);
        RefreshUI();
        if (trigger == null)
        {
            trigger = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
            trigger.AddListener(EventTriggerType.PointerClick, (BaseEventData _) => OnClick());
        }
    }

    /// <summary>
    /// Binds to the first entry of the button's id. An unbound scan starts at the list's head: a stored
    /// inventory that replaced the starting one may hold the entry earlier than the last scan stopped.
    /// </summary>
    public void FindItemInPlayerInventory(bool forceReset)
    {
        if (item != null && !forceReset)
        {
            return;
        }
        item = null;
        var player = Player();
        if (player == null)
        {
            return;
        }
        var list = player.myItemsInventory;
        for (index = 0; index < list.Count; index++)
        {
            if (list[index] != null && list[index].itemId == itemId)
            {
                item = list[index];
                return;
            }
        }
    }

    public void RefreshUI()
    {
        if (item == null)
        {
            FindItemInPlayerInventory(false);
        }
        if (itemAmountText != null)
        {
            itemAmountText.Content = item != null ? item.amount.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
        }
    }

    public void OnClick()
    {
        if (item == null)
        {
            return;
        }
        var player = Player();
        if (player == null)
        {
            return;
        }
        if (item.itemId != MyStorageItems.ItemsId.POTION)
        {
            player.UseRevivePotion();
        }
        else
        {
            player.UsePotion();
        }
    }

    /// <summary>After one was used: waits for a drain under way, drains, and shows the new stock. Runs on the scheduler.</summary>
    public IEnumerator UseItem()
    {
        if (item == null)
        {
            FindItemInPlayerInventory(false);
        }
        if (item != null)
        {
            yield return MyStaticGameObjects.WaitUntilConditionIsTrue(() => !inEmptyAnimation);
            yield return EmptyAnimation();
            RefreshUI();
        }
        yield return null;
    }

    public IEnumerator EmptyAnimation()
    {
        inEmptyAnimation = true;
        fillAmount = fillImage != null ? fillImage.FillAmount : 1f;
        while (fillAmount > 0.2f)
        {
            fillAmount -= 0.2f;
            if (fillImage != null)
            {
                fillImage.FillAmount = fillAmount;
            }
            yield return null;
        }
        if (fillImage != null)
        {
            fillImage.FillAmount = 1f;
        }
        inEmptyAnimation = false;
    }

    private static MyCharacterController? Player()
    {
        var hub = MyStaticGameObjects.instance;
        return hub != null && hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
    }
}
