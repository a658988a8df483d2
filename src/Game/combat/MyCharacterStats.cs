using Brightmoor.Engine;

namespace Brightmoor.CharacterStats;

// Grows with its own work.
public class MyCharacterStats : Behaviour
{
    public string displayName = "";
    public bool isHealer;
    public bool isArcher;
    // The archer's bow; empty on the other heroes.
    public MyBowController? myBowController;
    public MyStorageItems.ItemType weaponType;

    // The fighter this one is after; set by the targeting work.
    protected GameObject? currentTarget;

    public GameObject? GetTarget() => currentTarget;
}
