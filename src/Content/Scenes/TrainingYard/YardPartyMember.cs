using Brightmoor.CharacterStats;

namespace Brightmoor.Content;

/// <summary>A party member in the yard: the shared fighter with no control of its own, started at level 1.</summary>
public sealed class YardPartyMember : MyCharacterStats
{
    public override void Init()
    {
        if (!isInitialized)
        {
            InitAtLevelOne(() =>
            {
                if (currentWeapon != null)
                {
                    myWeapons = currentWeapon.GetComponent<MyWeapons>();
                    if (myWeapons != null)
                    {
                        weaponType = myWeapons.itemType;
                        SwitchWeapon((int)myWeapons.weaponId);
                    }
                }
            });
        }
    }
}
