/*
 * Turns the party's inventory records of one item type into weapon cards. init clears the previous
 * cards, finds the player's MyCharacterController if it is not yet known, collects matching
 * weapons through GetAllWeaponByWeaponType and makes a card for each weapon found. The returned
 * list is also kept in myWeaponSelectionPanel, so the next call can destroy those cards.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>Builds the weapon cards of one weapon kind from the party's inventory, new each time a tile is opened.</summary>
public class MyWeaponSelectionPanelController : Behaviour
{
    public MyCharacterController? myCharacterController;
    public List<MyWeaponSelectionPanel> myWeaponSelectionPanel = new();
    public List<MyWeapons?> myWeapons = new();
    public GameObject? panelPrefab;
    public GameObject? character;

    public List<MyWeaponSelectionPanel> init(MyStorageItems.ItemType weaponType)
    {
        // Runs before the controller lookup, so a failed lookup returns an empty list and not the
        // previous tile's cards.
        RemoveAllChildObjects();
        if (myCharacterController == null)
        {
            var hub = MyStaticGameObjects.instance;
            character = hub != null ? hub.player : null;
            myCharacterController = character != null ? character.GetComponent<MyCharacterController>() : null;
            if (myCharacterController == null)
            {
                return myWeaponSelectionPanel;
            }
        }
        GetAllWeaponByWeaponType(weaponType);
        // With three records whose second has no weapon info, the cards get indexes 0 and 1.
        foreach (var weapon in myWeapons)
        {
            if (weapon == null || MenuCardEvents.MakeCard<MyWeaponSelectionPanel>(panelPrefab, Transform) is not { } card)
            {
                continue;
            }
            // The card's place in the list, so a weapon missing from the table leaves no gap for the moves.
            card.Init(weapon, myWeaponSelectionPanel.Count);
            myWeaponSelectionPanel.Add(card);
        }
        return myWeaponSelectionPanel;
    }

    public void RemoveAllChildObjects()
    {
        for (var i = myWeaponSelectionPanel.Count - 1; i >= 0; i--)
        {
            if (myWeaponSelectionPanel[i] != null)
            {
                Destroy(myWeaponSelectionPanel[i].GameObject);
            }
        }
        // A new list, not Clear, so a list handed out by an earlier init is not emptied or
        // refilled under its holder.
        myWeaponSelectionPanel = new List<MyWeaponSelectionPanel>();
    }

    public void GetAllWeaponByWeaponType(MyStorageItems.ItemType weaponType)
    {
        myWeapons = new List<MyWeapons?>();
        var hub = MyStaticGameObjects.instance;
        if (myCharacterController == null)
        {
            return;
        }
        foreach (var record in myCharacterController.myItemsInventory)
        {
            if (record != null && record.itemType == weaponType)
            {
                // Adds one entry per record, so two records of the same weapon give two cards; an
                // id that finds nothing adds null, which init skips.
                myWeapons.Add(hub != null ? hub.GetWeaponInfoById(record.itemId) : null);
            }
        }
    }
}
