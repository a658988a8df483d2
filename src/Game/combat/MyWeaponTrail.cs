/*
 * Sizes a blade trail from the character above it in the hierarchy and from the device. Start
 * clears Initialised so that MyInit does its work again, and MyInit returns at once while it is
 * set; with no owner, Initialise runs on the values already there.
 */
using Brightmoor;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Platform.WeaponTrails;

/// <summary>The game's blade trail: its owner's kind and the device decide how long and fine it is.</summary>
public class MyWeaponTrail : WeaponTrail
{
    public MyCharacterStats? myCharacterStats;

    protected override void Start()
    {
        Initialised = false;
        MyInit();
    }

    public void MyInit()
    {
        if (Initialised)
        {
            return;
        }
        myCharacterStats = GetComponentInParent<MyCharacterStats>(true);
        if (myCharacterStats != null)
        {
            var monster = myCharacterStats.GameObject.Layer == MyStaticGameObjects.monsterLayer;
            var boss = myCharacterStats is MyMonsterNavMeshAgent agent && agent.isBoss;
            if (DeviceInfo.DeviceType == DeviceType.Handheld)
            {
                granularity = 40;
                samplingRate = 40f;
                // On a handheld a boss keeps the long 13 and an ordinary monster gets 5.
                length = monster && !boss ? 5 : 13;
            }
            else
            {
                granularity = 50;
                samplingRate = 50f;
                length = monster ? 10 : 14;
            }
        }
        Initialise();
    }

    public void ResetCamera() => ResetCachedCamera();
}
