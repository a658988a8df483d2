/*
 * Gives items their ids and their kinds as two separate enums, which other classes use to match
 * inventory entries and describe weapons.
 */
using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyStorageItems : Behaviour
{
    public enum ItemsId
    {
        POTION = 0,
        REVIVEPOTION = 1,
        SWORD = 2,
        BOW = 3,
        STAFF = 4,
        AXE = 5,
        DRAGONSWORD = 6,
        DRAGONSTAFF = 7,
        DRAGONBOW = 8,
        DRAGONAXE = 9,
        BOARDSWORD = 10,
        WEREWOLFCLAW = 11,
        BATWINGS = 12,
        DRAGONSTEAK = 13,
        GEM = 14,
    }

    /// <summary>
    /// Numbered independently of ItemsId: SWORD is 1 here but 2 there, so never cast between them.
    /// </summary>
    public enum ItemType
    {
        CONSUMABLE = 0,
        SWORD = 1,
        AXE = 2,
        BOW = 3,
        STAFF = 4,
        ARMOR = 5,
        SHOE = 6,
        QUESTITEM = 7,
    }
}
