/*
 * Carries one inventory entry as plain data, which ItemContainer writes to and reads from JSON.
 */
namespace Brightmoor;

// Grows with its own work.
[Serializable]
public class Item
{
    public int amount;
    public int cost;
    public MyStorageItems.ItemsId itemId;
    public MyStorageItems.ItemType itemType;
    public string displayName = "";
    public string description = "";
    public int imageId;
}
