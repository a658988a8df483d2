/*
 * Turns the player's inventory into item cards and hands the list to the pause menu. RefreshUI
 * remembers the selected position, Init removes the old cards, filters the inventory and makes new
 * ones, and RefreshUI then selects the nearest card that still exists. The player's controller is
 * looked up once and kept for later rebuilds.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>Builds the item cards from the party's consumables, new each time the panel shows or the item store closes over it.</summary>
public class MyItemSelectionPanelController : Behaviour
{
    public MyCharacterController? myCharacterController;
    public GameObject? itemPrefab;
    public List<MyItemSelectionPanel> myItemSelectionPanels = new();
    public List<Item> items = new();
    public MyMenuPanel? menuPanel;
    public GameObject? character;

    protected override void OnEnable() => RefreshUI();

    public List<MyItemSelectionPanel> Init(MyStorageItems.ItemType itemType)
    {
        RemoveAllChildObjects();
        if (myCharacterController == null)
        {
            character = GameObject.FindWithTag("Player");
            myCharacterController = character != null ? character.GetComponent<MyCharacterController>() : null;
            if (myCharacterController == null)
            {
                // With no player the list is empty but never null, since the old cards were
                // removed just above.
                return myItemSelectionPanels;
            }
        }
        GetAllConsumableByType(itemType);
        for (var i = 0; i < items.Count && itemPrefab != null; i++)
        {
            var card = MenuCardEvents.MakeCard<MyItemSelectionPanel>(itemPrefab, Transform);
            if (card == null)
            {
                continue;
            }
            // The card gets its place in items as its index, which RefreshUI later uses to find
            // the selection again.
            card.Init(items[i], i);
            myItemSelectionPanels.Add(card);
        }
        return myItemSelectionPanels;
    }

    public void RemoveAllChildObjects()
    {
        for (var i = myItemSelectionPanels.Count - 1; i >= 0; i--)
        {
            if (myItemSelectionPanels[i] != null)
            {
                Destroy(myItemSelectionPanels[i].GameObject);
            }
        }
        // A new list is made instead of clearing the old one, so whoever holds the earlier list
        // must take the one Init returns.
        myItemSelectionPanels = new List<MyItemSelectionPanel>();
    }

    /// <summary>
    /// Collects the records of whichever type is passed in. They are the inventory's own objects,
    /// so a change to one is a change to the stock.
    /// </summary>
    public void GetAllConsumableByType(MyStorageItems.ItemType itemType)
    {
        items = new List<Item>();
        if (myCharacterController == null)
        {
            return;
        }
        foreach (var record in myCharacterController.myItemsInventory)
        {
            if (record != null && record.itemType == itemType)
            {
                items.Add(record);
            }
        }
    }

    /// <summary>Rebuilds the cards with the stock of now and keeps the menu on the card it had.</summary>
    public void RefreshUI()
    {
        var menu = menuPanel != null ? menuPanel : MyMenuPanel.instance;
        if (menu == null)
        {
            Init(MyStorageItems.ItemType.CONSUMABLE);
            return;
        }
        // Read before Init, because Init destroys the card that holds this index.
        var p = menu.currentItemSelectionPanel != null ? menu.currentItemSelectionPanel.index : 0;
        menu.myItemSelectionPanels = Init(MyStorageItems.ItemType.CONSUMABLE);
        var cards = menu.myItemSelectionPanels;
        // If position 4 was selected and only four cards remain, the clamp gives 3, the last one.
        // The empty case is split off because Math.Clamp throws when its upper bound is -1.
        menu.currentItemSelectionPanel = cards.Count == 0 ? null : cards[Math.Clamp(p, 0, cards.Count - 1)];
        if (MyMenuPanel.currentMode == MyMenuPanel.MenuMode.Inventory)
        {
            menu.currentItemSelectionPanel?.Highlight();
        }
    }
}
