namespace Brightmoor;

/// <summary>
/// One entry of the inventory, a store, a quest reward, a chest or a loot bag. A new one is all zero (a
/// potion with no count and no texts). The field order is the order of the saved inventory's keys.
/// </summary>
public class Item
{
    public int amount;
    public int cost;
    public MyStorageItems.ItemsId itemId;
    public MyStorageItems.ItemType itemType;
    public string? displayName;
    public string? description;
    public int imageId;

    public Item()
    {
    }

    public Item(MyStorageItems.ItemsId itemId, MyStorageItems.ItemType itemType, int cost, string displayName, string description, int imageId, int amount = 0)
    {
        this.amount = amount;
        this.cost = cost;
        this.itemId = itemId;
        this.itemType = itemType;
        this.displayName = displayName;
        this.description = description;
        this.imageId = imageId;
    }

    /// <summary>A separate record with the same values.</summary>
    public Item Copy() => (Item)MemberwiseClone();

    /// <summary>Same values in every field (a missing text equals an empty one, as the saved form cannot tell them apart).</summary>
    public bool HasSameValues(Item? other) =>
        other is not null && amount == other.amount && cost == other.cost && itemId == other.itemId && itemType == other.itemType &&
        string.Equals(displayName ?? string.Empty, other.displayName ?? string.Empty, StringComparison.Ordinal) &&
        string.Equals(description ?? string.Empty, other.description ?? string.Empty, StringComparison.Ordinal) &&
        imageId == other.imageId;

    public override string ToString() => $"{amount} x {displayName ?? itemId.ToString()}";
}
