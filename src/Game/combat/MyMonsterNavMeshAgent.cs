namespace Brightmoor.CharacterStats;

// Grows with its own work.
public class MyMonsterNavMeshAgent : MyCharacterStats
{
    public static bool hasFinalSceneStarted;
}
