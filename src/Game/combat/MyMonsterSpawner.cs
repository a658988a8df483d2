using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public partial class MyMonsterSpawner : Behaviour
{
    public static MyMonsterSpawner? MyMonsterSpawnerInstance;
    public static int numberOfMonsterSpawned;

    static MyMonsterSpawner() => StaticState.OnReset(() =>
    {
        MyMonsterSpawnerInstance = null;
        numberOfMonsterSpawned = 0;
    });

    public bool hasGameEnded;
    public bool retryScreenOpen;
    public bool revivedCharacters;
    public GameObject? arenaVillager;

    protected override void Awake()
    {
        if (MyMonsterSpawnerInstance != null && MyMonsterSpawnerInstance != this)
        {
            Destroy(GameObject);
            return;
        }
        MyMonsterSpawnerInstance = this;
    }
}
