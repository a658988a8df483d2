using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MySpawnPointProperties : Behaviour
{
    public static bool SpawnMonsterEnable = true;

    static MySpawnPointProperties() => StaticState.OnReset(() => SpawnMonsterEnable = true);
}
