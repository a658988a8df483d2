using Brightmoor.CharacterStats;

namespace Brightmoor;

/// <summary>One kind of monster a bounty quest asks for, and how many of it have fallen.</summary>
public class MyBounty
{
    public float targetKillCount;
    public float currentkillCount;
    public MyMonsterNavMeshAgent.MonsterType monsterType;

    public MyBounty()
    {
    }

    public MyBounty(float targetKillCount, MyMonsterNavMeshAgent.MonsterType monsterType)
    {
        this.targetKillCount = targetKillCount;
        this.monsterType = monsterType;
    }
}
