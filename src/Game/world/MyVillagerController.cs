/*
 * Holds the villager's scene references and state, moves the party into the arena and keeps the
 * arena clock. EnterArena records the start time, warps the party, hides the story world when in
 * story mode and sets playerIsInArena. ArenaWinningCondition loops only while that flag is set, so
 * it must start after EnterArena has set it. Each half second it updates the clock, then either
 * gives King Snow a chance to return or ends the tournament when time is up. isSurviorMode chooses
 * between these two behaviours throughout.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.AchievementServices;

namespace Brightmoor;

/// <summary>
/// A villager of the story world (quest giver, townsfolk, ferrymen, arena master) or the survival arena's villager,
/// which only lends its arena entry and clock. The conversations, the ferry and the way out of the arena are in
/// the other parts of this class.
/// </summary>
public partial class MyVillagerController : Behaviour
{
    /// <summary>
    /// Picks the conversation in ProformNPCAction. ARENA is also the one kind whose clock runs, in
    /// both modes.
    /// </summary>
    public enum NPCTYPE
    {
        TOWN = 0,
        ARENADOCK = 1,
        ARENA = 2,
        ISLANDDOCK = 3,
        TOWNWOMEN = 4,
        TOWNMEN = 5,
    }

    /// <summary>
    /// Null when no villager is in reach; the trigger handlers and OnDisable maintain it.
    /// </summary>
    public static MyVillagerController? nextTothisNPC;
    public static bool playerIsInArena;

    /// <summary>
    /// Statics outlive a scene, so this registers a reset that keeps the arena flag and the
    /// villager in reach from leaking into the next run.
    /// </summary>
    static MyVillagerController() => StaticState.OnReset(() =>
    {
        playerIsInArena = false;
        nextTothisNPC = null;
    });

    public bool isSurviorMode;
    /// <summary>
    /// Time.Now at the moment of entry, in seconds; both the rising and the falling clock are
    /// measured from it.
    /// </summary>
    public float arenaStartTime;
    public GameObject? boat;
    public GameObject? location1;
    public GameObject? location2;
    public GameObject? location3;
    public GameObject? location4;
    public GameObject? player;
    public GameObject? companion1;
    public GameObject? companion2;
    public GameObject? companion3;
    public GameObject? overlay;
    public GameObject? arenaLocation1;
    public GameObject? arenaLocation2;
    public GameObject? arenaLocation3;
    public GameObject? arenaLocation4;
    public GameObject? dockLocation1;
    public GameObject? dockLocation2;
    public GameObject? dockLocation3;
    public GameObject? dockLocation4;
    public GameObject? arenaTimer;
    public Text? arenaTimerText;
    public NPCTYPE npcType;
    public GameObject? questionMark;
    public GameObject? exclaimationMark;
    public GameObject? playerArenaStartLocation;
    /// <summary>
    /// Where the members stood before the warp into the arena; EnterArena fills these four and
    /// leaves zero for a missing member.
    /// </summary>
    public Vector3 playerStartLocation;
    public Vector3 companion1StartLocation;
    public Vector3 companion2StartLocation;
    public Vector3 companion3StartLocation;
    public GameObject? islandBackground;
    public GameObject? arenaGround;
    public GameObject? arenaIsland;
    public GameObject? islands;
    public Sprite? villagerImage;
    public bool headingToArena;
    public bool headingToIsland;
    public bool isNextToThisNPC;
    public bool getQuest;
    public bool enterArena;
    public bool exitArena;
    /// <summary>
    /// Length of the tournament in seconds: 600 is ten minutes.
    /// </summary>
    public float countDownTime = 600f;
    public bool completedAllQuest;
    public bool showDialog;
    /// <summary>
    /// Holds a moment on the game clock, not an elapsed time; subtract it from Time.Now to get the
    /// wait so far.
    /// </summary>
    public float timeSinceKingSnowSpawned;
    /// <summary>
    /// Seconds between King Snow's returns, 1200 being twenty minutes; Start shortens it to 30 in
    /// debug.
    /// </summary>
    public float kingSnowSpawnInterval = 1200f;
    public bool playerCompletedGame;
    public bool searchAnddestroy = true;
    public int navMeshArea;
    public float lastUpdate;
    public Vector3 spawnLocation = new(90f, -2f, -370f);
    public GameObject? arenaSpawnPoints;
    public string npcName = "";
    public TimeSpan time;

    /// <summary>
    /// Only the presence of this key is tested, not its value.
    /// </summary>
    public const string PlayerCompletedStoryKey = "PlayerCompletedStory";

    /// <summary>A clock value as the arena shows it: two-digit hours, minutes and seconds of its magnitude.</summary>
    public static string FormatTime(TimeSpan span) =>
        span.Duration().ToString("hh':'mm':'ss", CultureInfo.InvariantCulture);

    protected override void Start()
    {
        MyStaticGameObjects.CreateBlobShadow(Transform);
        // Turns the area's index into a bit mask: index 3 gives 1 << 3, which is 8. The boss is
        // later respawned with this mask.
        navMeshArea = 1 << (NavMesh.GetAreaFromName(MyStaticGameObjects.arenaAreaStr) % 32);
        var hub = MyStaticGameObjects.instance;
        if (hub != null && hub.debugOn)
        {
            kingSnowSpawnInterval = 30f;
        }
    }

    /// <summary>Moves the party into the arena and lets the arena's spawn points start, one by one.</summary>
    public IEnumerator EnterArena()
    {
        if (!isSurviorMode)
        {
            yield return MyStaticGameObjects.FadeOutScreen(overlay, 0.01f);
            // The clock loop stops on this flag, so one left set by an earlier session would end
            // the tournament's clock at once.
            MySurvivorModeManager.endTimer = false;
        }
        MyStaticGameObjects.SetPhysicWorldBound(MyLoadingScreen.SceneIndex.SurviorScene);
        // Taken before the warp and the staggered spawn points, so the clock already runs during
        // them: ten points use up about 2 seconds.
        arenaStartTime = Time.Now;
        SetTimerText("00:00:00");

        var hub = MyStaticGameObjects.instance;
        player = hub?.player;
        companion1 = hub?.companion1;
        companion2 = hub?.companion2;
        companion3 = hub?.companion3;
        // Must come before the warp below, which overwrites these positions.
        playerStartLocation = PositionOf(player);
        companion1StartLocation = PositionOf(companion1);
        companion2StartLocation = PositionOf(companion2);
        companion3StartLocation = PositionOf(companion3);
        var start = PositionOf(playerArenaStartLocation);

        if (MyCrossFadeAudioMixer.instance is { } mixer)
        {
            Scheduler.Run(mixer.CrossFadeMusic(mixer.battleMusic, 0.02f));
        }
        foreach (var companion in new[] { companion1, companion2, companion3 })
        {
            var agent = companion != null ? companion.GetComponent<MyCompanionNavMeshAgent>() : null;
            if (agent != null)
            {
                agent.SetTarget(null);
                agent.IdleAnimation();
            }
        }
        var party = new[] { player, companion1, companion2, companion3 };
        // Spreads the party so that no two members share a spot. From a start of (10, 0, 20) the
        // player goes to (13, 0, 20), and the companions to (7, 0, 20), (10, 0, 23) and (10, 0,
        // 17).
        var offsets = new[] { new Vector3(3f, 0f, 0f), new Vector3(-3f, 0f, 0f), new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, -3f) };
        for (var i = 0; i < party.Length; i++)
        {
            var agent = party[i] != null ? party[i]!.GetComponent<NavMeshAgent>() : null;
            if (agent != null)
            {
                // Widened before the warp, so the arena's floor is among the areas the agents may
                // use.
                agent.AreaMask = NavMesh.AllAreas;
            }
        }
        for (var i = 0; i < party.Length; i++)
        {
            Warp(party[i], start + offsets[i]);
        }

        if (!isSurviorMode)
        {
            // Only the story world has scenery to put away; this happens while the screen is still
            // faded out.
            islands?.SetActive(false);
            arenaGround?.SetActive(true);
            arenaIsland?.SetActive(false);
            if (hub != null)
            {
                foreach (var area in new[] { hub.caveArea, hub.banditCampArea, hub.ocean, hub.castleRoadTrees, hub.banditAreaTrees,
                    hub.townAreaTrees, hub.townArea, hub.pathForestRoad, hub.boatObject, hub.fencesObjects })
                {
                    area?.SetActive(false);
                }
            }
        }

        // Set before the spawn points start. The monster count is cleared and spawning allowed
        // first as well, since the ferry ride turned spawning off.
        playerIsInArena = true;
        MySpawnPointProperties.numberOfMonsterSpawned = 0;
        MySpawnPointProperties.SpawnMonsterEnable = true;
        if (arenaSpawnPoints != null)
        {
            arenaSpawnPoints.SetActive(true);
            // Loops over a copy because the children can change during the waits. Starting the
            // points 0.2 seconds apart spreads the work over several frames.
            foreach (var point in arenaSpawnPoints.Transform.Children.ToArray())
            {
                point.GameObject.SetActive(true);
                yield return new WaitForSeconds(0.2f);
            }
        }

        MyBlobShadow.dynamicHeight = false;
        yield return MyStaticGameObjects.FadeInScreen(overlay, false);
        yield return null;
        arenaTimer?.SetActive(true);
        if (!isSurviorMode)
        {
            Log.Info("The tournament begins.");
        }
    }

    /// <summary>
    /// The arena clock: counts up in survival (where the final boss comes back at intervals once the story is done)
    /// and down in the story's tournament, which it ends when the countdown is over.
    /// </summary>
    public IEnumerator ArenaWinningCondition()
    {
        timeSinceKingSnowSpawned = Time.Now;
        lastUpdate = Time.Now;
        var hub = MyStaticGameObjects.instance;
        playerCompletedGame = Preferences.HasKey(PlayerCompletedStoryKey) || (hub != null && hub.debugOn);
        var minutesTold = 0;
        while (playerIsInArena && !MySurvivorModeManager.endTimer && npcType == NPCTYPE.ARENA)
        {
            var now = Time.Now;
            // After 90 seconds survival gives +90 and shows 00:01:30. The tournament gives 90 -
            // 600 = -510 and shows 00:08:30, because FormatTime drops the sign. A positive value
            // in the tournament therefore means the countdown is over.
            time = TimeSpan.FromSeconds(isSurviorMode ? now - arenaStartTime : now - (arenaStartTime + countDownTime));
            SetTimerText(FormatTime(time));
            if (isSurviorMode)
            {
                MaybeLetKingSnowIn(now);
            }
            else if (time > TimeSpan.Zero)
            {
                ExitArena();
            }
            else if ((int)((now - arenaStartTime) / 60f) > minutesTold)
            {
                // The player reads the clock to choose when to quit for a prize; the log tells it each minute.
                minutesTold = (int)((now - arenaStartTime) / 60f);
                Log.Info($"The tournament has run {minutesTold} min; the clock shows {FormatTime(time)}.");
            }
            // Roughly every tenth pass: nine half-second steps make 4.5 seconds, ten make 5.0. The
            // minutes are cut down, not rounded, so 119 seconds of survival count as 1.
            if (now - lastUpdate > 4.95f)
            {
                MyAchievementServices.UpdateSuriviorAchievements((int)time.TotalMinutes);
                lastUpdate = now;
            }
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>
    /// Respawns the boss once the story is completed and the interval has passed. If the boss or
    /// the spawner is missing, or a spawn is pending, the time stamp stays as it was, so the next
    /// pass tries again.
    /// </summary>
    private void MaybeLetKingSnowIn(float now)
    {
        if (!playerCompletedGame || now - timeSinceKingSnowSpawned <= kingSnowSpawnInterval)
        {
            return;
        }
        var hub = MyStaticGameObjects.instance;
        var boss = hub != null && hub.demonBoss != null ? hub.demonBoss.GetComponent<MyMonsterNavMeshAgent>() : null;
        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance;
        if (boss == null || boss.pendingSpawn || spawner == null)
        {
            return;
        }
        // Set before the request, so that a later pass cannot ask for the same boss twice.
        boss.pendingSpawn = true;
        var stats = hub!.player != null ? hub.player.GetComponent<MyCharacterStats>() : null;
        // The boss is given the player's level, or 0 when the player has no stats.
        spawner.ReSpawnMonster(spawnLocation, stats != null ? stats.level : 0, searchAnddestroy, navMeshArea, boss);
        timeSinceKingSnowSpawned = now;
    }

    private void SetTimerText(string value)
    {
        if (arenaTimerText != null)
        {
            arenaTimerText.Content = value;
        }
    }

    /// <summary>
    /// Gives zero for a missing object, so EnterArena needs no null checks of its own.
    /// </summary>
    private static Vector3 PositionOf(GameObject? target) => target != null ? target.Transform.Position : Vector3.Zero;

    /// <summary>
    /// Prefers the agent's own warp, which keeps navigation in step with the new place. With no
    /// agent, a disabled one or a failed warp, the position is written directly.
    /// </summary>
    private static void Warp(GameObject? member, Vector3 position)
    {
        if (member == null)
        {
            return;
        }
        var agent = member.GetComponent<NavMeshAgent>();
        if (agent != null && agent.Enabled && agent.Warp(position))
        {
            return;
        }
        member.Transform.Position = position;
    }
}
