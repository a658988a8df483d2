using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyMonsterSpawner : Behaviour
{
    public static int numberOfMonsterSpawned;

    static MyMonsterSpawner() => StaticState.OnReset(() => numberOfMonsterSpawned = 0);
}
