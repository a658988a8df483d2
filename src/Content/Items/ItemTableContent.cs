/*
 * Writes the game's items out as rows in code and turns them into a list on request, keeping no
 * state between calls. Build supplies the rows and passes each through Entry, which constructs the
 * Item. The play scenes' hub takes the whole list, while the showcase scene takes a slice by
 * position to fill its chest, so row order matters as well as content.
 */
namespace Brightmoor.Content;

/// <summary>
/// The item table of the play scenes: one entry per item id with its price in gems, kind, name, description
/// and picture. The hub of each play scene carries it as scene data: its builder sets
/// <c>hub.itemsCache = ItemTableContent.Build();</c>.
/// </summary>
public static class ItemTableContent
{
    /// <summary>
    /// The body runs on each call, so every caller gets a new list with newly constructed items.
    /// Keep the two potions first: the showcase chest takes GetRange(0, 2), so a row inserted above
    /// them would change its contents, and a table of fewer than two rows would make that call
    /// throw.
    /// </summary>
    public static List<Item> Build() => new()
    {
        Entry(MyStorageItems.ItemsId.POTION, MyStorageItems.ItemType.CONSUMABLE, 5, "Potion", "Restores 100 health to one hero.", ImageBankContent.Potion),
        Entry(MyStorageItems.ItemsId.REVIVEPOTION, MyStorageItems.ItemType.CONSUMABLE, 15, "Revive Potion", "Brings a fallen hero back with 50 health.", ImageBankContent.RevivePotion),
        Entry(MyStorageItems.ItemsId.SWORD, MyStorageItems.ItemType.SWORD, 40, "Iron Sword", "A plain, honest blade.", ImageBankContent.Sword),
        Entry(MyStorageItems.ItemsId.BOW, MyStorageItems.ItemType.BOW, 40, "Hunting Bow", "Yew and gut string; true at fifty paces.", ImageBankContent.Bow),
        Entry(MyStorageItems.ItemsId.STAFF, MyStorageItems.ItemType.STAFF, 40, "Oak Staff", "Carved with the old healing runes.", ImageBankContent.Staff),
        Entry(MyStorageItems.ItemsId.AXE, MyStorageItems.ItemType.AXE, 40, "Woodsman's Axe", "Splits logs and helmets alike.", ImageBankContent.Axe),
        Entry(MyStorageItems.ItemsId.DRAGONSWORD, MyStorageItems.ItemType.SWORD, 0, "Dragon Sword", "Forged in dragon fire; the blade never cools.", ImageBankContent.DragonSword),
        Entry(MyStorageItems.ItemsId.DRAGONSTAFF, MyStorageItems.ItemType.STAFF, 0, "Dragon Staff", "A dragon's eye burns in its head.", ImageBankContent.DragonStaff),
        Entry(MyStorageItems.ItemsId.DRAGONBOW, MyStorageItems.ItemType.BOW, 0, "Dragon Bow", "Strung with a dragon's sinew.", ImageBankContent.DragonBow),
        Entry(MyStorageItems.ItemsId.DRAGONAXE, MyStorageItems.ItemType.AXE, 0, "Dragon Axe", "Its edge is a dragon's tooth.", ImageBankContent.DragonAxe),
        Entry(MyStorageItems.ItemsId.BOARDSWORD, MyStorageItems.ItemType.SWORD, 80, "Broad Sword", "Heavy and wide; made for two hands.", ImageBankContent.BroadSword),
        Entry(MyStorageItems.ItemsId.WEREWOLFCLAW, MyStorageItems.ItemType.QUESTITEM, 0, "Werewolf Claw", "Proof of a werewolf slain.", ImageBankContent.WerewolfClaw),
        Entry(MyStorageItems.ItemsId.BATWINGS, MyStorageItems.ItemType.QUESTITEM, 0, "Bat Wings", "Leathery, and they still twitch.", ImageBankContent.BatWings),
        Entry(MyStorageItems.ItemsId.DRAGONSTEAK, MyStorageItems.ItemType.QUESTITEM, 0, "Dragon Steak", "A cut fit for a king's table.", ImageBankContent.DragonSteak),
        Entry(MyStorageItems.ItemsId.GEM, MyStorageItems.ItemType.CONSUMABLE, 0, "Gem", "Spend it at the store.", ImageBankContent.Gem),
    };

    /// <summary>
    /// Fixes the amount at 1 for every row, so the Potion row becomes one potion costing 5. Name
    /// and description are neighbouring strings, so swapping them in a row still compiles.
    /// </summary>
    private static Item Entry(MyStorageItems.ItemsId id, MyStorageItems.ItemType type, int cost, string name, string description, int image) =>
        new(id, type, cost, name, description, image, amount: 1);
}
