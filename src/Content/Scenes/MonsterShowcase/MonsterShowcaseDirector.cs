using System.Collections;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Content;

/// <summary>
/// Runs the monster showcase: puts the four standing heroes in the hub's party slots, parks every pooled
/// monster as a play scene's build does, and works out the spawn points' places so their groups come.
/// </summary>
public sealed class MonsterShowcaseDirector : Behaviour
{
    public GameObject[] party = Array.Empty<GameObject>();
    public MySpawnPointProperties[] spawnPoints = Array.Empty<MySpawnPointProperties>();
    public GameObject? boss;
    public System.Numerics.Vector3 bossStart;
    public GameObject? bossBar;

    protected override void Start() => StartRoutine(SetUp());

    private IEnumerator SetUp()
    {
        yield return null;
        // The loader leaves its panel up for the scene to take down once it is set.
        if (MyLoadingScreen.instance is { } loader && loader.loadingScreenPanel != null)
        {
            loader.loadingScreenPanel.SetActive(false);
        }
        var hub = MyStaticGameObjects.instance;
        if (hub != null)
        {
            for (var i = 0; i < party.Length && i < hub.companionsAndPlayer.Length; i++)
            {
                var stats = party[i] != null ? party[i].GetComponent<MyCharacterStats>() : null;
                stats?.Init();
                hub.companionsAndPlayer[i] = party[i];
                hub.companionAndPlayerStats[i] = stats;
            }
            hub.player = party.Length > 0 ? party[0] : null;
            hub.hasGameStarted = true;
        }
        foreach (var monster in GameObject.FindAll<MyMonsterNavMeshAgent>(includeInactive: true))
        {
            monster.objectPool = monster.Transform.Parent != null ? monster.Transform.Parent.GetComponent<MyMonsterObjectPool>() : null;
            monster.Deactivate();
        }
        MySpawnPointProperties.numberOfMonsterSpawned = 0;
        var king = boss != null ? boss.GetComponent<MyMonsterNavMeshAgent>() : null;
        if (king != null && MyMonsterSpawner.MyMonsterSpawnerInstance is { } spawner)
        {
            spawner.ReSpawnMonster(bossStart, 0, false, NavMesh.AllAreas, king);
            if (bossBar != null)
            {
                bossBar.SetActive(true);
                bossBar.GetComponent<MyBossHPUI>()?.Init();
            }
        }
        foreach (var point in spawnPoints)
        {
            if (point != null)
            {
                Scheduler.Run(point.CalcuatePosition());
            }
        }
        // The plain field before the first group comes is the baseline for the full field's figure.
        StartRoutine(MeasureAllocations(warm: BaselineWarmFrames, frames: BaselineFrames));
        // A line whenever the number in play changes, so a headless run shows how full the field got.
        var shown = -1;
        var full = false;
        while (true)
        {
            if (MySpawnPointProperties.numberOfMonsterSpawned != shown)
            {
                shown = MySpawnPointProperties.numberOfMonsterSpawned;
                Brightmoor.Engine.Diagnostics.Log.Info($"Monster showcase: {shown} monsters in play.");
            }
            if (!full && shown >= MySpawnPointProperties.maxNumberOfMonsters)
            {
                full = true;
                StartRoutine(MeasureAllocations(AllocationWarmFrames, AllocationFrames));
            }
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Once the field is full and warm, the bytes the main thread allocates per frame over a few seconds.</summary>
    private static IEnumerator MeasureAllocations(int warm, int frames)
    {
        for (var i = 0; i < warm; i++)
        {
            yield return null;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = MySpawnPointProperties.numberOfMonsterSpawned;
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Brightmoor.Engine.Diagnostics.Log.Info(
            $"Monster showcase: {perFrame} bytes allocated per frame over {frames} frames with {started} to {MySpawnPointProperties.numberOfMonsterSpawned} monsters in play.");
    }

    private const int BaselineWarmFrames = 60;
    private const int BaselineFrames = 120;
    private const int AllocationWarmFrames = 120;
    private const int AllocationFrames = 300;
}
