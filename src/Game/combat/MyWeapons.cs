/*
 * Holds a weapon's item id, type, texts and image number as plain data, without logic.
 */
using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyWeapons : Behaviour
{
    public MyStorageItems.ItemsId weaponId;
    public string weaponDisplayName = "";
    public string weaponDescription = "";
    public int weaponImageId;
    public MyStorageItems.ItemType itemType;
}
