using System.Collections;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>
/// The play scene's spawner: looks monster pools up by name, puts a monster into play at a place one level above
/// the player, on the navigation mesh and in its mode, and shows the spawn effect. The game-over watch and the
/// score reports use the fields named for them here.
/// </summary>
public partial class MyMonsterSpawner : Behaviour
{
    public static MyMonsterSpawner? MyMonsterSpawnerInstance;
    public static int numberOfMonsterSpawned;

    static MyMonsterSpawner() => StaticState.OnReset(() =>
    {
        MyMonsterSpawnerInstance = null;
        numberOfMonsterSpawned = 0;
    });

    public int numberOfMonsterToSpawn = 20;
    public List<GameObject> deadMonsters = new();
    public Vector3 randomRotation;
    public int index;
    public int randomNumber;
    public int countNumberOfWave;
    public float spawnfrequencyInSeconds = 90f;
    public bool hasGameEnded;
    public bool retryScreenOpen;
    public bool revivedCharacters;
    public bool gameOverScreenShown;
    public int maxNumberOfMonster = 30;
    public int numberOfMonsterToSpawnStart;
    public bool allDead;
    public bool endingArena;
    public int counter;
    public int count;
    public Vector3 offset = new(0f, 1f, 0f);
    public GameObject? arenaVillager;
    public int poolIndex;
    public RoutineHandle? gameCoroutine;
    public RoutineHandle? gameConditionCoroutine;
    public bool healerisAlive = true;
    public GameObject? particle;
    public MyMonsterNavMeshAgent? myMonsterNavMeshAgent;
    public MyCharacterStats? myCharacterControllerCache;
    public Transform? playerTransform;
    public float bufferTime = 1.5f;
    public string arenaExitTime = "";

    /// <summary>The arena clock when the party fell: the time shown and posted, though the clock runs on through the fade.</summary>
    public TimeSpan? arenaExitClock;

    protected override void Awake()
    {
        // A spawner of a scene that went away counts as gone; the new scene's takes over.
        if (MyMonsterSpawnerInstance != null && MyMonsterSpawnerInstance != this)
        {
            Destroy(GameObject);
            return;
        }
        MyMonsterSpawnerInstance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(MyMonsterSpawnerInstance, this))
        {
            MyMonsterSpawnerInstance = null;
        }
    }

    protected override void Start()
    {
        numberOfMonsterSpawned = 0;
        numberOfMonsterToSpawnStart = numberOfMonsterToSpawn;
    }

    /// <summary>The pool of a pool name, matched exactly; none for any other name.</summary>
    public static MyMonsterObjectPool? PoolNamed(string poolName)
    {
        var pools = MyObjectPools.instance;
        if (pools == null)
        {
            return null;
        }
        return poolName switch
        {
            "SwordGirlObjectPool" => pools.swordGirlpool,
            "SwordGirlLeadObjectPool" => pools.swordGirlHeadPool,
            "DaggerGuyObjectPool" => pools.daggerPool,
            "DaggerGuyLeadObjectPool" => pools.daggerHeadPool,
            "SuccubusObjectPool" => pools.succubusPool,
            "SuccubusLeadObjectPool" => pools.succubusHeadPool,
            "DarkKnightObjectPool" => pools.knightPool,
            "DarkKnightLeadObjectPool" => pools.knightLeadPool,
            "WerewolfObjectPool" => pools.werewolfPool,
            "WerewolfGreyObjectPool" => pools.werewolfGreyPool,
            _ => null,
        };
    }

    private static bool IsPoolName(string poolName) => poolName is "SwordGirlObjectPool" or "SwordGirlLeadObjectPool" or
        "DaggerGuyObjectPool" or "DaggerGuyLeadObjectPool" or "SuccubusObjectPool" or "SuccubusLeadObjectPool" or
        "DarkKnightObjectPool" or "DarkKnightLeadObjectPool" or "WerewolfObjectPool" or "WerewolfGreyObjectPool";

    /// <summary>Puts a parked or reserved monster into play at a place, one level above the player.</summary>
    public void ReSpawnMonster(Vector3 position, int level, bool searchAnddestroy, int navMeshArea, MyMonsterNavMeshAgent? monster)
    {
        if (monster == null)
        {
            return;
        }
        numberOfMonsterSpawned++;
        var hub = MyStaticGameObjects.instance;
        var theLevel = myCharacterControllerCache == null || (hub != null && hub.debugOn) ? 0 : myCharacterControllerCache.level;
        var agent = monster.navMeshAgent ?? monster.GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
        }
        monster.ResetStats(theLevel, position, playerTransform);
        agent ??= monster.navMeshAgent;
        if (agent != null)
        {
            agent.AreaMask = navMeshArea;
            agent.Enabled = true;
            agent.Warp(position);
        }
        monster.isActive = true;
        monster.SwitchMonsterMode(searchAnddestroy ? MyMonsterNavMeshAgent.MonsterMode.SEARCHANDDESTROY : MyMonsterNavMeshAgent.MonsterMode.DEFEND);
    }

    /// <summary>Takes a monster from the named pool (or uses the one given) and puts it into play; none for an unknown name.</summary>
    public MyMonsterNavMeshAgent? SpawnMonsterNavMeshAgent(string poolName, Vector3 position, int level, bool searchAnddestroy, int navMeshAvea, MyMonsterNavMeshAgent? monster)
    {
        if (monster == null)
        {
            if (!IsPoolName(poolName))
            {
                Log.Warning("This pool doesn't exists: " + poolName);
                return null;
            }
            var pool = PoolNamed(poolName);
            if (pool == null)
            {
                Log.Warning($"The pool '{poolName}' is not in this scene; no monster comes from it.");
                return null;
            }
            monster = pool.GetMonsterNavMeshAgent();
            if (monster == null)
            {
                return null;
            }
        }
        ReSpawnMonster(position, level, searchAnddestroy, navMeshAvea, monster);
        return monster;
    }

    /// <summary>The spawn effect, a little above the place.</summary>
    public void SpawnParticle(Vector3 position)
    {
        var pools = MyObjectPools.instance;
        particle = pools != null && pools.spawnParticlePool != null ? pools.spawnParticlePool.GetNextObject() : null;
        if (particle == null)
        {
            return;
        }
        particle.Transform.Position = position + offset;
        var system = particle.GetComponent<ParticleSystem>();
        system?.Stop(true);
        system?.Play(true);
    }

    /// <summary>The object variant of the hand-out: the pool's next child in rotation, or the object given for an unknown name.</summary>
    public GameObject? SpawnMonster(string poolName, GameObject? monsterObject, Vector3 position, int level, bool searchAnddestroy, int navMeshArea)
    {
        if (IsPoolName(poolName) && PoolNamed(poolName) is { } pool && pool.Transform.ChildCount > 0)
        {
            var i = pool.GetMyObjectIndex();
            monsterObject = i < pool.myMonsterNavMeshAgents.Count ? pool.myMonsterNavMeshAgents[i].GameObject : monsterObject;
        }
        else
        {
            Log.Warning("This pool doesn't exists: " + poolName);
        }
        ReSpawnMonster(position, level, searchAnddestroy, navMeshArea, monsterObject);
        return monsterObject;
    }

    public void ReSpawnMonster(Vector3 position, int level, bool searchAnddestroy, int navMeshArea, GameObject? monsterObject)
    {
        if (monsterObject == null)
        {
            return;
        }
        numberOfMonsterSpawned++;
        myMonsterNavMeshAgent = monsterObject.GetComponent<MyMonsterNavMeshAgent>();
        if (myMonsterNavMeshAgent == null)
        {
            return;
        }
        myMonsterNavMeshAgent.pendingSpawn = true;
        ReSpawnMonster(position, level, searchAnddestroy, navMeshArea, myMonsterNavMeshAgent);
    }

    public IEnumerator StartGame()
    {
        while (!hasGameEnded)
        {
            yield return new WaitForSeconds(spawnfrequencyInSeconds);
        }
    }
}
