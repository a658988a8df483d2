using Brightmoor.Engine;

namespace Brightmoor.CharacterStats;

// Grows with its own work.
public class MyCharacterController : MyCharacterStats
{
    // The inventory as the stores see it, until the hero's own inventory comes.
    public List<Item> myItemsInventory = new();

    /// <summary>Adds each item to the entry of its id, or as a copy of its own.</summary>
    public void AddItems(List<Item> theItems)
    {
        foreach (var item in theItems)
        {
            var held = myItemsInventory.Find(entry => entry.itemId == item.itemId);
            if (held is null)
            {
                myItemsInventory.Add(item.Copy());
            }
            else
            {
                held.amount += item.amount;
            }
        }
    }
}
