using System.Collections;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: a quick-use potion button bound to one inventory entry.
public class MyPotionItemPanel : Behaviour
{
    public MyStorageItems.ItemsId itemId;
    public Item? item;
    public int shownAmount;
    public int usesAnimated;

    /// <summary>Binds to the player's entry of <see cref="itemId"/>; <paramref name="forced"/> rebinds even when already bound.</summary>
    public void FindItemInPlayerInventory(bool forced)
    {
        if (item != null && !forced)
        {
            return;
        }
        item = null;
        var hub = MyStaticGameObjects.instance;
        var player = hub != null && hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
        if (player == null)
        {
            return;
        }
        foreach (var entry in player.myItemsInventory)
        {
            if (entry is not null && entry.itemId == itemId)
            {
                item = entry;
                return;
            }
        }
    }

    public void RefreshUI()
    {
        FindItemInPlayerInventory(false);
        shownAmount = item?.amount ?? 0;
    }

    /// <summary>The button's use animation; runs on the scheduler.</summary>
    public IEnumerator UseItem()
    {
        usesAnimated++;
        RefreshUI();
        yield break;
    }
}
