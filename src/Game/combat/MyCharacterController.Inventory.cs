/*
 * Loads the item list from the profile's JSON text at start-up, then changes it in memory and
 * writes the whole list back. myItemsInventory is the working list and itemContainer wraps it for
 * JSON, so both must point at the same list when text is made. LoadInventory belongs before adding
 * or using items, since a readable stored text replaces the list outright. Potion buttons are
 * found through the hub by item id; without a hub or profile the list still changes, but nothing
 * is shown or stored.
 */
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.CharacterStats;

/// <summary>The party's inventory, carried by the hero and written to the profile after every change, and the boosts' reset.</summary>
public partial class MyCharacterController
{
    public List<Item> myItemsInventory = new();
    public ItemContainer? itemContainer;
    public bool useItem;

    public void LoadInventory()
    {
        myItemsInventory ??= new List<Item>();
        if (itemContainer == null)
        {
            itemContainer = new ItemContainer(myItemsInventory);
        }
        else
        {
            // An existing container is pointed at the current list again, or it would write out an
            // older one.
            itemContainer.items = myItemsInventory;
        }
        var profile = MyCloudSaveServices.instance;
        if (profile == null)
        {
            return;
        }
        var stored = profile.playerInventory;
        // Null, empty text and the EmptyInventory marker all count as nothing stored, which leads
        // to the first-start branch.
        if (!string.IsNullOrEmpty(stored) && stored != MyCloudSaveServices.EmptyInventory)
        {
            // The reader logs what it cannot read; the hero then keeps its starting list and finishes its start-up.
            var container = ItemContainer.FromJson(stored);
            if (container == null)
            {
                Log.Warning($"'{Name}' keeps its starting inventory because the stored one could not be read.");
                // Leaving here saves nothing, so the stored text stays as it is until a later
                // change to the inventory is written.
                return;
            }
            // Container and list are replaced together, so that both still refer to the same
            // items.
            itemContainer = container;
            myItemsInventory = container.items;
            var hub = MyStaticGameObjects.instance;
            if (hub != null)
            {
                foreach (var button in hub.potionItemUI)
                {
                    if (button != null)
                    {
                        button.FindItemInPlayerInventory(true);
                        button.RefreshUI();
                    }
                }
            }
        }
        else if (profile.isFirstTimeStart)
        {
            Log.Info("SaveData for initStorage");
            // A floor, not a gift: 40 gems become 100, while 250 stay 250.
            if (profile.gemAmount < 100)
            {
                profile.gemAmount = 100;
            }
            SaveInventory();
        }
    }

    public void SaveInventory()
    {
        itemContainer ??= new ItemContainer(myItemsInventory);
        itemContainer.items = myItemsInventory;
        var text = itemContainer.ToJson();
        var profile = MyCloudSaveServices.instance;
        if (profile != null)
        {
            profile.playerInventory = text;
            profile.SaveData();
        }
    }

    /// <summary>Adds each item to the entries of its id, or as a new entry of its own: a copy, so the caller's record stays the caller's.</summary>
    public void AddItems(List<Item> theItems)
    {
        var added = new List<Item>();
        foreach (var item in theItems)
        {
            if (item is null)
            {
                continue;
            }
            var held = false;
            foreach (var entry in myItemsInventory)
            {
                if (entry is null || entry.itemId != item.itemId)
                {
                    continue;
                }
                held = true;
                entry.amount += item.amount;
                FirstButtonFor(entry.itemId)?.RefreshUI();
            }
            if (!held)
            {
                // New entries wait here until the pass is over, so two incoming items of one
                // unheld id become two entries.
                added.Add(item.Copy());
            }
        }
        myItemsInventory.AddRange(added);
        SaveInventory();
    }

    /// <summary>Consumes one item of the id; true when one was there. Whatever was consumed is saved.</summary>
    public bool UseItem(MyStorageItems.ItemsId itemId)
    {
        // Cleared first because the field doubles as the result; a stale true would report an item
        // that was not spent.
        useItem = false;
        foreach (var entry in myItemsInventory)
        {
            if (entry is null || entry.itemId != itemId)
            {
                continue;
            }
            // Checking before subtracting keeps amounts from going negative: a single entry at 1
            // drops to 0, and the next call returns false.
            if (entry.amount <= 0)
            {
                break;
            }
            entry.amount -= 1;
            useItem = true;
            var button = FirstButtonFor(entry.itemId);
            if (button != null)
            {
                Scheduler.Run(button.UseItem());
            }
        }
        if (useItem)
        {
            SaveInventory();
        }
        return useItem;
    }

    public void ResetBoostStack()
    {
        var profile = MyCloudSaveServices.instance;
        if (profile == null)
        {
            return;
        }
        // The limit is strict and each boost is judged by itself: at exactly 30 minutes the stack
        // stays, just after it falls back to 1.
        if (profile.GetLastAttackBoostTimeSpan().TotalMinutes > 30.0)
        {
            profile.attackBoostStack = 1;
            profile.SaveData();
        }
        if (profile.GetLastDefenseBoostTimeSpan().TotalMinutes > 30.0)
        {
            profile.defenseBoostStack = 1;
            profile.SaveData();
        }
    }

    /// <summary>
    /// Gives the first button in hub order with this id, or null without a hub or a match, so
    /// callers must allow for null.
    /// </summary>
    private static MyPotionItemPanel? FirstButtonFor(MyStorageItems.ItemsId itemId)
    {
        var hub = MyStaticGameObjects.instance;
        if (hub == null)
        {
            return null;
        }
        foreach (var button in hub.potionItemUI)
        {
            if (button != null && button.itemId == itemId)
            {
                return button;
            }
        }
        return null;
    }
}
