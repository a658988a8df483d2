using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.CharacterStats;

// Grows with its own work.
public class MyMonsterNavMeshAgent : Behaviour
{
    public static readonly Vector3 storagePoolLocation = new(0f, -985.3231f, 0f);
}
