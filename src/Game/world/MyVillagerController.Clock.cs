/*
 * Moves the party into the arena and then keeps its time. EnterArena stores where everyone stood,
 * warps them in, raises playerIsInArena and wakes the spawn points; ArenaWinningCondition must
 * start after that, because it runs only while the flag is set. The field isSurviorMode splits
 * both: the story arena hides the outside world and counts down to ExitArena, while survival
 * counts up and brings in the boss at intervals.
 */
using System.Collections;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.AchievementServices;

namespace Brightmoor;

// Stands in for the arena entry and clock until they come with the survival work.
public partial class MyVillagerController
{
    private static readonly WaitForSeconds SpawnPointStep = new(0.2f);

    public IEnumerator EnterArena()
    {
        var hub = MyStaticGameObjects.instance;
        // Only the story arena fades and clears endTimer here; in survival StartSuriviorMode
        // clears it before calling.
        if (!isSurviorMode)
        {
            yield return MyStaticGameObjects.FadeOutScreen(overlay, 0.01f);
            MySurvivorModeManager.endTimer = false;
        }
        MyStaticGameObjects.SetPhysicWorldBound(MyLoadingScreen.SceneIndex.SurviorScene);
        // The time starts before the warp, the spawn points and the fade-in, so the entry itself
        // counts towards it.
        arenaStartTime = Time.Now;
        if (arenaTimerText != null)
        {
            arenaTimerText.Content = "00:00:00";
        }
        player = hub?.player;
        companion1 = hub?.companion1;
        companion2 = hub?.companion2;
        companion3 = hub?.companion3;
        // These must be read before the warp below, since the exit sends the party back to them. A
        // missing member gets the zero position.
        playerStartLocation = player != null ? player.Transform.Position : default;
        companion1StartLocation = companion1 != null ? companion1.Transform.Position : default;
        companion2StartLocation = companion2 != null ? companion2.Transform.Position : default;
        companion3StartLocation = companion3 != null ? companion3.Transform.Position : default;
        var start = playerArenaStartLocation != null ? playerArenaStartLocation.Transform.Position : default;
        if (MyCrossFadeAudioMixer.instance is { } mixer)
        {
            Scheduler.Run(mixer.CrossFadeMusic(mixer.battleMusic, 0.02f));
        }
        foreach (var companion in new[] { companion1, companion2, companion3 })
        {
            var agent = companion != null ? companion.GetComponent<MyCompanionNavMeshAgent>() : null;
            if (agent != null)
            {
                // Old targets are dropped before the move, so no companion sets off after
                // something outside the arena.
                agent.SetTarget(null);
                agent.IdleAnimation();
            }
        }
        var party = new[] { player, companion1, companion2, companion3 };
        // Places the party in a cross around the start point, matched by index: for a start of
        // (10, 0, 10) the hero stands at (13, 0, 10) and the first companion at (7, 0, 10).
        var offsets = new[] { new System.Numerics.Vector3(3f, 0f, 0f), new(-3f, 0f, 0f), new(0f, 0f, 3f), new(0f, 0f, -3f) };
        for (var i = 0; i < party.Length; i++)
        {
            var agent = party[i] != null ? party[i]!.GetComponent<NavMeshAgent>() : null;
            if (agent != null)
            {
                // All bits set allows every navigation area. An agent has to be moved with Warp,
                // as writing its position directly would leave it out of step with the navigation
                // mesh; members without one are simply placed.
                agent.AreaMask = -1;
                agent.Warp(start + offsets[i]);
            }
            else if (party[i] != null)
            {
                party[i]!.Transform.Position = start + offsets[i];
            }
        }
        if (!isSurviorMode)
        {
            islands?.SetActive(false);
            arenaGround?.SetActive(true);
            arenaIsland?.SetActive(false);
            if (hub != null)
            {
                // ExitArenaCoroutine shows these same areas again, so the two lists must be kept
                // in step.
                foreach (var area in new[] { hub.caveArea, hub.banditCampArea, hub.ocean, hub.castleRoadTrees, hub.banditAreaTrees, hub.townAreaTrees, hub.townArea, hub.pathForestRoad, hub.boatObject, hub.fencesObjects })
                {
                    area?.SetActive(false);
                }
            }
        }
        playerIsInArena = true;
        MySpawnPointProperties.numberOfMonsterSpawned = 0;
        // Spawning is allowed and the count zeroed before the first point wakes, so no point
        // starts with old values.
        MySpawnPointProperties.SpawnMonsterEnable = true;
        if (arenaSpawnPoints != null)
        {
            arenaSpawnPoints.SetActive(true);
            foreach (var point in arenaSpawnPoints.Transform.Children.ToArray())
            {
                point.GameObject.SetActive(true);
                // Waking the points 0.2 seconds apart spreads their start-up; ten points take
                // about two seconds.
                yield return SpawnPointStep;
            }
        }
        MyBlobShadow.dynamicHeight = false;
        yield return MyStaticGameObjects.FadeInScreen(overlay, false);
        yield return null;
        arenaTimer?.SetActive(true);
    }

    /// <summary>
    /// Updates the clock on each pass until the party leaves, endTimer is set or this villager is
    /// no longer the arena master.
    /// </summary>
    public IEnumerator ArenaWinningCondition()
    {
        var hub = MyStaticGameObjects.instance;
        timeSinceKingSnowSpawned = lastUpdate = Time.Now;
        playerCompletedGame = Preferences.HasKey("PlayerCompletedStory") || hub is { debugOn: true };
        while (playerIsInArena && !MySurvivorModeManager.endTimer && npcType == NPCTYPE.ARENA)
        {
            // Survival shows the time since the start. The story value is negative until the
            // countdown is over: with countDownTime at 600, thirty seconds in gives -570, and
            // passing zero triggers the exit below.
            time = isSurviorMode
                ? TimeSpan.FromSeconds(Time.Now - arenaStartTime)
                : TimeSpan.FromSeconds(Time.Now - (arenaStartTime + countDownTime));
            if (arenaTimerText != null)
            {
                arenaTimerText.Content = ArenaTimeText(time);
            }
            if (isSurviorMode)
            {
                var boss = hub?.demonBoss != null ? hub.demonBoss.GetComponent<MyMonsterNavMeshAgent>() : null;
                // The boss needs a finished story or debug mode, more than the set interval since
                // its last call, and no spawn still pending.
                if (playerCompletedGame && Time.Now - timeSinceKingSnowSpawned > kingSnowSpawnInterval && boss != null && !boss.pendingSpawn)
                {
                    // Marked before the request, so later passes do not ask again while this spawn
                    // is waiting.
                    boss.pendingSpawn = true;
                    // The boss is matched to the hero's level, or to 1 when there is no hero or no
                    // stats.
                    var level = player != null && player.GetComponent<MyCharacterStats>() is { } stats ? stats.level : 1;
                    MyMonsterSpawner.MyMonsterSpawnerInstance?.ReSpawnMonster(spawnLocation, level, searchAnddestroy, navMeshArea, boss);
                    timeSinceKingSnowSpawned = Time.Now;
                }
            }
            else if (time.TotalSeconds > 0)
            {
                ExitArena();
            }
            // Achievements are reported about every five seconds rather than on each pass; the
            // limit sits just under five so that a pass landing slightly early still counts.
            if (Time.Now - lastUpdate > 4.95f)
            {
                // Minutes are cut, not rounded: 3:50 reports 3.
                MyAchievementServices.UpdateSuriviorAchievements((int)time.TotalMinutes);
                lastUpdate = Time.Now;
            }
            yield return HalfSecond;
        }
    }
}
