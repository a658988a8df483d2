using Brightmoor.CharacterStats;

namespace Brightmoor;

// Grows with its own work: a quest that counts kills of the kinds it lists.
public class MyBountyQuest : MyQuest
{
    public List<MyMonsterNavMeshAgent.MonsterType> counted = new();

    public void UpdateQuest(MyMonsterNavMeshAgent.MonsterType monsterType) => counted.Add(monsterType);
}
