using Brightmoor.Engine;
using System.Numerics;

namespace Brightmoor.CharacterStats;

// Grows with its own work.
public class MyMonsterNavMeshAgent : MyCharacterStats
{
    public static readonly Vector3 storagePoolLocation = new(0f, -985.3231f, 0f);

    public static bool hasFinalSceneStarted;

    static MyMonsterNavMeshAgent() => StaticState.OnReset(() => hasFinalSceneStarted = false);
}
