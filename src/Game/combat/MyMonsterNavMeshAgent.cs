using Brightmoor.Engine;
using System.Numerics;

namespace Brightmoor.CharacterStats;

// Grows with its own work.
public class MyMonsterNavMeshAgent : MyCharacterStats
{
    public enum MonsterType
    {
        Bandit = 0,
        Assassin = 1,
        Succubus = 2,
        DarkKnight = 3,
        Werewolf = 4,
        Demon = 5,
    }

    public static readonly Vector3 storagePoolLocation = new(0f, -985.3231f, 0f);

    public static bool hasFinalSceneStarted;

    static MyMonsterNavMeshAgent() => StaticState.OnReset(() => hasFinalSceneStarted = false);

    public MonsterType monsterType;
    public bool isBoss;

    // A monster's window counts only while it lives.
    public override bool IsWeaponAttacking() => isWeaponAttacking && hp > 0;
}
