/*
 * Stands groups of monsters around itself and brings them back over time. OnEnable starts or
 * resumes the AutoSpawnMonster loop of an automatic point, while OnTriggerEnter starts a single
 * SpawnMonsters run for a trigger point. SpawnMonsters takes the first group from the pools
 * through MyMonsterSpawner, and later runs reuse the same monsters, reading pendingSpawn to see
 * which are taken. The loop waits for calculatedPosition but does not work the places out, so for
 * an automatic point CalcuatePosition or PreCacheMonsters has to run first. The flags spawning and
 * spawningMonstersInProgress hold off further runs while one is under way.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>
/// A spawn point: owns up to five monsters taken once from the pools, stands them on up to six places snapped
/// to the navigation mesh around itself, and brings back, group by group, those that have returned to their
/// pools. An automatic point spawns every few seconds while the living count is under the device's cap; a
/// trigger point spawns when something enters its collider, at most once a minute. All timing is game time.
/// </summary>
public class MySpawnPointProperties : Behaviour
{
    public static bool SpawnMonsterEnable = true;
    public static bool spawn5Monsters = true;
    public static int maxNumberOfMonsters = 10;
    public static int numberOfMonsterSpawned;

    static MySpawnPointProperties() => StaticState.OnReset(() =>
    {
        SpawnMonsterEnable = true;
        spawn5Monsters = true;
        maxNumberOfMonsters = 10;
        numberOfMonsterSpawned = 0;
    });

    public bool searchAndDestroy;
    public bool autoSpawn;
    public float timeDelayInSeconds;
    public string[] monsters = { "", "", "", "", "", "" };
    public int level;
    public float timeBetweenParticleSpawned = 1f;
    public float timeBetweenMonsterSpawned = 0.1f;
    /// <summary>
    /// Slots match the entries of monsters and the places; a group fills at most five of the six,
    /// and a null slot is skipped when monsters are brought back.
    /// </summary>
    public MyMonsterNavMeshAgent?[] myMonsterNavMeshAgent = new MyMonsterNavMeshAgent?[6];
    public float defaultTimeDelay;
    public float spawnFrequecyInSeconds = 60f;
    /// <summary>
    /// Holds a moment on the game clock, not a duration: the elapsed time is Time.Now minus this
    /// value.
    /// </summary>
    public float timeSinceLastSpawned;
    public int index;
    public bool startedSpawn;
    public bool allDead;
    public bool calculatedPosition;
    public bool spawning;
    public Vector3 point1;
    public Vector3 point2;
    public Vector3 point3;
    public Vector3 point4;
    public Vector3 point5;
    public Vector3 point6;
    public bool spawnedMonster;
    public string navMeshAreaStr = "Walkable";
    /// <summary>
    /// A bit mask with one bit per area; -1 has all bits set, so searches before Start are not
    /// limited to one area.
    /// </summary>
    public int navMeshArea = -1;
    public bool spawningMonstersInProgress;
    public float autoSpawnTimeInterval = 3f;
    public RoutineHandle? coroutineHandle;
    public Collider? theCollider;
    public bool calculateingPoints;

    // The copy of the scene's delay is taken when the point is made, so a point disabled before its start restores the right one.
    protected override void Awake() => defaultTimeDelay = timeDelayInSeconds;

    protected override void Start()
    {
        defaultTimeDelay = timeDelayInSeconds;
        // The area number becomes a single bit, so area 3 gives mask 8; a negative number is
        // raised to 0 and gives mask 1.
        navMeshArea = 1 << Math.Max(0, NavMesh.GetAreaFromName(navMeshAreaStr));
        // The cap and the fifth-slot switch are static, so they apply to all points at once; a
        // device type not listed keeps the current values.
        switch (DeviceInfo.DeviceType)
        {
            case DeviceType.Handheld:
                maxNumberOfMonsters = 8;
                spawn5Monsters = false;
                break;
            case DeviceType.Console:
                maxNumberOfMonsters = 15;
                spawn5Monsters = true;
                break;
            case DeviceType.Desktop:
                maxNumberOfMonsters = 25;
                spawn5Monsters = true;
                break;
        }
        theCollider = GetComponent<Collider>();
    }

    protected override void OnEnable()
    {
        autoSpawnTimeInterval = RandomSource.Shared.Range(5f, 10f);
        timeSinceLastSpawned = Time.Now;
        if (autoSpawn && !spawning)
        {
            spawning = true;
            // A loop paused by OnDisable is continued where it stopped, instead of starting a
            // second one beside it.
            if (coroutineHandle is { IsValid: true })
            {
                coroutineHandle.Resume();
            }
            else
            {
                coroutineHandle = Scheduler.Run(AutoSpawnMonster());
            }
        }
    }

    protected override void OnDisable()
    {
        // Undoes the shortening of the delay done by SpawnMonsters, so the next enabling begins at
        // the scene's pace.
        timeDelayInSeconds = defaultTimeDelay;
        timeSinceLastSpawned = Time.Now;
        if (autoSpawn && coroutineHandle is { IsValid: true })
        {
            coroutineHandle.Pause();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Entries are ignored until more than spawnFrequecyInSeconds after the last group, or
        // after enabling, since OnEnable starts the same clock.
        if (autoSpawn || spawning || !(Time.Now - timeSinceLastSpawned > spawnFrequecyInSeconds))
        {
            return;
        }
        if (theCollider != null)
        {
            theCollider.Enabled = false;
        }
        spawning = true;
        Scheduler.Run(SpawnMonsters());
    }

    public IEnumerator AutoSpawnMonster()
    {
        while (true)
        {
            if (EngineObject.IsMissing(this) || !IsActiveAndEnabled)
            {
                startedSpawn = false;
                yield break;
            }
            var hub = MyStaticGameObjects.instance;
            var mapShown = hub != null && hub.buttonMap != null && hub.buttonMap.ActiveSelf;
            // The whole group must be back before it spawns again, so one monster still in play
            // holds up the other slots. With the desktop cap of 25 the count must be 24 or lower.
            if (numberOfMonsterSpawned < maxNumberOfMonsters && AreAllMonsterDead() && calculatedPosition && !mapShown && !spawningMonstersInProgress)
            {
                yield return SpawnMonsters();
            }
            yield return new WaitForSeconds(autoSpawnTimeInterval);
        }
    }

    /// <summary>True when none of its monsters is reserved or in play; empty slots count as free.</summary>
    public bool AreAllMonsterDead()
    {
        allDead = true;
        for (index = 0; index < myMonsterNavMeshAgent.Length; index++)
        {
            var monster = myMonsterNavMeshAgent[index];
            if (monster != null && monster.pendingSpawn)
            {
                allDead = false;
                break;
            }
        }
        return allDead;
    }

    /// <summary>
    /// Slots count from 0 here but from 1 in SetPoint: Point(0) reads the place that SetPoint
    /// writes for number 1.
    /// </summary>
    private Vector3 Point(int slot) => slot switch
    {
        0 => point1,
        1 => point2,
        2 => point3,
        3 => point4,
        4 => point5,
        _ => point6,
    };

    private void SetPoint(int number, Vector3 value)
    {
        switch (number)
        {
            case 1: point1 = value; break;
            case 2: point2 = value; break;
            case 3: point3 = value; break;
            case 4: point4 = value; break;
            case 5: point5 = value; break;
            default: point6 = value; break;
        }
    }

    private bool FifthSlotUsed => spawn5Monsters && monsters.Length >= 5;

    public IEnumerator SpawnMonsters()
    {
        spawningMonstersInProgress = true;
        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance;
        if (!calculatedPosition)
        {
            // Never stand a group on places that were not worked out: they would all be the world's origin.
            yield return PlacesReady();
        }
        if (!spawnedMonster)
        {
            // The first group also waits out the delay since enabling; a run that comes too early
            // ends here and leaves spawnedMonster false, so a later one tries again.
            if (!(Time.Now - timeSinceLastSpawned > timeDelayInSeconds))
            {
                EndGroup(reArm: true);
                yield break;
            }
            var slots = FifthSlotUsed ? 5 : 4;
            // Each slot shows its effect, waits, then gets its monster. With the default waits of
            // 1 and 0.1 seconds, five slots take 5.4 seconds and four take 4.4.
            for (var slot = 0; slot < slots; slot++)
            {
                spawner?.SpawnParticle(Point(slot));
                yield return new WaitForSeconds(timeBetweenParticleSpawned);
                if (spawner != null)
                {
                    // An unknown pool name or a pool with nothing to give returns null, which
                    // leaves the slot unused from then on, because later runs do not visit the
                    // pools.
                    myMonsterNavMeshAgent[slot] = spawner.SpawnMonsterNavMeshAgent(monsters[slot], Point(slot), level, searchAndDestroy, navMeshArea, null);
                }
                if (slot < 4)
                {
                    yield return new WaitForSeconds(timeBetweenMonsterSpawned);
                }
            }
            spawnedMonster = true;
            timeSinceLastSpawned = Time.Now;
            yield return Closing();
            yield break;
        }

        if (!GameObject.ActiveInHierarchy)
        {
            EndGroup(reArm: true);
            yield break;
        }
        var due = autoSpawn ? Time.Now - timeSinceLastSpawned > timeDelayInSeconds : Time.Now - timeSinceLastSpawned > spawnFrequecyInSeconds;
        if (due)
        {
            var last = spawn5Monsters && monsters.Length > 4 && myMonsterNavMeshAgent[4] != null ? 4 : 3;
            for (var slot = 0; slot <= last; slot++)
            {
                var monster = myMonsterNavMeshAgent[slot];
                // Monsters still reserved or in play are left alone, so a trigger point may bring
                // back only part of its group.
                if (monster == null || monster.pendingSpawn)
                {
                    continue;
                }
                // Reserved before the wait, so that AreAllMonsterDead already counts it as taken
                // while the effect plays.
                monster.pendingSpawn = true;
                spawner?.SpawnParticle(Point(slot));
                yield return new WaitForSeconds(timeBetweenParticleSpawned);
                if (!SpawnMonsterEnable)
                {
                    // The monster stays parked, and its place is let go: an automatic point goes on trying while
                    // spawning is off (a ferry ride), and a place left reserved would keep its group away for good.
                    monster.pendingSpawn = false;
                    spawning = false;
                    spawningMonstersInProgress = false;
                    yield break;
                }
                spawner?.ReSpawnMonster(Point(slot), level, searchAndDestroy, navMeshArea, monster);
                if (slot < 4)
                {
                    yield return new WaitForSeconds(timeBetweenMonsterSpawned);
                }
            }
            timeSinceLastSpawned = Time.Now;
            // Each group makes the next come sooner: a delay of 30 goes to 25, 20, 15 and stops at
            // 10, while 12 ends at 7.
            if (timeDelayInSeconds > 10f)
            {
                timeDelayInSeconds -= 5f;
            }
        }
        yield return Closing();
    }

    private IEnumerator Closing()
    {
        if (!autoSpawn)
        {
            yield return new WaitForSeconds(30f);
        }
        EndGroup(reArm: true);
    }

    private void EndGroup(bool reArm)
    {
        spawning = false;
        spawningMonstersInProgress = false;
        if (reArm && !autoSpawn && theCollider != null)
        {
            theCollider.Enabled = true;
        }
    }

    /// <summary>
    /// One caller does the calculation; another arriving meanwhile looks again each second until it
    /// is done.
    /// </summary>
    private IEnumerator PlacesReady()
    {
        if (!calculatedPosition && !calculateingPoints)
        {
            yield return CalcuatePosition();
        }
        while (calculateingPoints)
        {
            Log.Info("Still calculating points...");
            yield return new WaitForSeconds(1f);
        }
    }

    public IEnumerator CalcuatePosition()
    {
        calculateingPoints = true;
        var p = Transform.Position;
        // More than five entries give the wide layout; five or fewer give a tight one with places
        // 5 and 6 on the point itself. In the wide one, a point at Z 20 has point1 at Z 14 and
        // point2 at Z 26.
        if (monsters.Length > 5)
        {
            point1 = new Vector3(p.X, p.Y, p.Z - 6f);
            point2 = new Vector3(p.X, p.Y, p.Z + 6f);
            point3 = new Vector3(p.X - 6f, p.Y, p.Z - 2f);
            point4 = new Vector3(p.X + 6f, p.Y, p.Z - 2f);
            point5 = new Vector3(p.X - 4f, p.Y, p.Z + 2f);
            point6 = new Vector3(p.X + 4f, p.Y, p.Z + 2f);
        }
        else
        {
            point1 = new Vector3(p.X, p.Y, p.Z - 3f);
            point2 = new Vector3(p.X, p.Y, p.Z + 3f);
            point3 = new Vector3(p.X - 3f, p.Y, p.Z);
            point4 = new Vector3(p.X + 3f, p.Y, p.Z);
            point5 = p;
            point6 = p;
        }
        for (var i = 1; i <= 6; i++)
        {
            yield return FindClosestPointInNavMeshMap(i);
        }
        // Set only after all six places have been through the search, since the loop and
        // SpawnMonsters take it as leave to use them.
        calculatedPosition = true;
        calculateingPoints = false;
    }

    /// <summary>Snaps one place to the navigation mesh, widening the search from 1 to 10.</summary>
    public IEnumerator FindClosestPointInNavMeshMap(int index)
    {
        var from = Point(index - 1);
        NavMeshHit hit = default;
        // The smallest radius that finds the mesh wins, which keeps the place close to where it
        // was laid out; the short waits spread up to ten searches over time.
        for (var r = 1f; r <= 10f; r += 1f)
        {
            if (NavMesh.SamplePosition(from, out hit, r, navMeshArea))
            {
                SetPoint(index, hit.Position);
                yield break;
            }
            if (r < 10f)
            {
                yield return new WaitForSeconds(0.01f);
            }
        }
        SetPoint(index, hit.Position);
    }

    /// <summary>Takes the point's first group from the pools at once, for the scene build to park again.</summary>
    public IEnumerator PreCacheMonsters(int memorySize)
    {
        theCollider = GetComponent<Collider>();
        defaultTimeDelay = timeDelayInSeconds;
        yield return PlacesReady();
        // At 1024 or less only the places are worked out, and the first group is left to
        // SpawnMonsters.
        if (memorySize > 1024)
        {
            timeBetweenMonsterSpawned = 0f;
            var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance;
            if (spawner != null)
            {
                for (var slot = 0; slot < 4; slot++)
                {
                    myMonsterNavMeshAgent[slot] = spawner.SpawnMonsterNavMeshAgent(monsters[slot], Point(slot), level, searchAndDestroy, navMeshArea, null);
                }
                if (spawn5Monsters && monsters.Length > 4)
                {
                    myMonsterNavMeshAgent[4] = spawner.SpawnMonsterNavMeshAgent(monsters[4], point5, level, searchAndDestroy, navMeshArea, null);
                    yield return new WaitForSeconds(0f);
                }
            }
            // From here SpawnMonsters takes its reuse path and does not draw on the pools again.
            spawnedMonster = true;
        }
        timeBetweenMonsterSpawned = RandomSource.Shared.Range(0.5f, 1f);
    }

    /// <summary>
    /// Clearing pendingSpawn frees the slots, so the group can come back once the delay, counted
    /// from now, has passed.
    /// </summary>
    public void DeactivateMonsters()
    {
        foreach (var monster in myMonsterNavMeshAgent)
        {
            if (monster != null)
            {
                monster.Deactivate();
                monster.pendingSpawn = false;
            }
        }
        spawningMonstersInProgress = false;
        spawning = false;
        timeSinceLastSpawned = Time.Now;
    }

    /// <summary>
    /// Restores the first delay and opens a trigger point's collider at once, without the 30-second
    /// rest, though the restarted clock still holds it back for spawnFrequecyInSeconds.
    /// </summary>
    public void DisableAllMonsters()
    {
        spawning = false;
        foreach (var monster in myMonsterNavMeshAgent)
        {
            if (monster != null)
            {
                monster.Deactivate();
            }
        }
        timeSinceLastSpawned = Time.Now;
        timeDelayInSeconds = defaultTimeDelay;
        if (!autoSpawn && theCollider != null)
        {
            theCollider.Enabled = true;
        }
    }
}
