using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>The data of one weapon model: what it is, what it adds in a fight, how it is shown, and its trail.</summary>
public class MyWeapons : Behaviour
{
    public MyStorageItems.ItemsId weaponId;
    public MyWeaponTrail? weaponTrail;
    public int attackPoint;
    public int defensePoint;
    public string weaponDisplayName = string.Empty;
    public string weaponDescription = string.Empty;
    public int weaponImageId;
    public MyStorageItems.ItemType itemType;
    public Animator? theAnimator;
    public GameObject? weaponLight;

    public void ActivateWeaponTrail()
    {
        if (weaponTrail != null)
        {
            weaponTrail.Activate();
        }
    }

    public void DeactiveWeaponTrail()
    {
        if (weaponTrail != null)
        {
            weaponTrail.Deactivate();
        }
    }
}
