using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyMonsterSpawner : Behaviour
{
    public static int numberOfMonsterSpawned;
    public static MyMonsterSpawner? MyMonsterSpawnerInstance;

    static MyMonsterSpawner() => StaticState.OnReset(() =>
    {
        numberOfMonsterSpawned = 0;
        MyMonsterSpawnerInstance = null;
    });

    public bool hasGameEnded;
    public bool retryScreenOpen;
    public bool revivedCharacters;

    protected override void Awake() => MyMonsterSpawnerInstance = this;
}
