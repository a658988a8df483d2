/*
 * Covers the story arena's conversation, exit and reward. ArenaDialog offers the fight, runs
 * EnterArena on a yes and then starts the clock loop ArenaWinningCondition, which calls ExitArena
 * when the countdown is over. ExitArena starts ExitArenaCoroutine, which clears the monsters,
 * returns the party to the positions EnterArena stored, restores the world and hands out what
 * Prize picks for the time spent. The flags enterArena, exitArena and arenaEntryRunning keep these
 * stages from overlapping.
 */
using System.Collections;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.AchievementServices;

namespace Brightmoor;

/// <summary>The arena master's talk, the way out of the story arena and its prizes.</summary>
public partial class MyVillagerController
{
    private static readonly WaitForSeconds ExitShortWait = new(1.5f);
    private static readonly WaitForSeconds ExitLongWait = new(3f);

    // The quit input and the game-over watch can ask for the exit while the entry still runs.
    private bool arenaEntryRunning;

    /// <summary>
    /// The minutes promised here match the limits in Prize (600, 420, 300 and 180 seconds), so the
    /// two must change together.
    /// </summary>
    private static readonly string[] ArenaLines =
    {
        "What is the arena? The arena is a place that is open to any fighter who wants to prove their skills.",
        "When you enter the tournament, you and your companions will fight until the timer runs out or you quit.",
        "There are prizes when you win. You win by surviving for the longest time.",
        "The First Place prize (Survive for 10 minutes) is a 1 x Ultimate Weapon.",
        "The Second Place prize (Survive for 7 minutes) is a 10 x Potion.",
        "The Third Place prize (Survive for 5 minutes) is a 5 x Revive Potion.",
        "The Survivor prize (Survive for 3 minutes) is a 1 x Dragon Steak.",
    };

    public IEnumerator ArenaDialog()
    {
        // A talk that is already under way refuses a second one.
        if (enterArena)
        {
            yield return null;
            yield break;
        }
        enterArena = true;
        // Opens the way out again: ExitArena sets this flag, and it would otherwise ignore every
        // call for the new visit.
        exitArena = false;
        foreach (var line in ArenaLines)
        {
            yield return Say(line, false);
        }
        yield return Say("Are you ready to enter the Arena?", true);
        if (MyDialogWindowManager.dialogAnswer)
        {
            MyCharacterController.frezeeMovement = true;
            arenaEntryRunning = true;
            // The entry is awaited so that the clock below starts with playerIsInArena already set
            // and the exit stays barred until the party has arrived.
            yield return Scheduler.Run(EnterArena());
            arenaEntryRunning = false;
            MyCharacterController.frezeeMovement = false;
        }
        yield return OneSecond;
        // This runs after a no as well; with nobody in the arena the loop ends at its first test.
        Scheduler.Run(ArenaWinningCondition());
        enterArena = false;
        yield return null;
    }

    /// <summary>Leaves the story arena; the first call wins, and none counts before the entry has ended.</summary>
    public void ExitArena()
    {
        // The clock loop repeats its call on each pass until the exit lowers playerIsInArena, so
        // this check makes sure only one exit coroutine starts. Survival mode leaves through its
        // own manager.
        if (exitArena || isSurviorMode || arenaEntryRunning)
        {
            return;
        }
        arenaTimer?.SetActive(false);
        exitArena = true;
        Scheduler.Run(ExitArenaCoroutine());
    }

    public IEnumerator ExitArenaCoroutine()
    {
        var hub = MyStaticGameObjects.instance;
        yield return MyStaticGameObjects.FadeOutScreen(overlay, 0.01f);

        // Spawning is switched off before the monsters are cleared, so the points cannot refill
        // the arena behind the clean-up.
        MySpawnPointProperties.SpawnMonsterEnable = false;
        if (arenaSpawnPoints != null)
        {
            DisableAllMonstersUnder(arenaSpawnPoints);
        }
        ParkPooledMonsters(hub);
        if (arenaSpawnPoints != null)
        {
            // The points stay active until their monsters are disabled, and go off only now.
            foreach (var point in arenaSpawnPoints.Transform.Children.ToArray())
            {
                point.GameObject.SetActive(false);
            }
        }

        var party = new[] { player, companion1, companion2, companion3 };
        // Paired with party by index: both arrays must keep the order hero, companion 1, 2, 3, or
        // members swap places. The positions are the ones EnterArena recorded before its warp.
        var starts = new[] { playerStartLocation, companion1StartLocation, companion2StartLocation, companion3StartLocation };
        for (var i = 0; i < party.Length; i++)
        {
            var agent = party[i] != null ? party[i]!.GetComponent<NavMeshAgent>() : null;
            if (agent != null)
            {
                // The mask is widened before the warp, so the agent may stand on whichever area
                // its start position belongs to.
                agent.AreaMask = NavMesh.AllAreas;
            }
            Warp(party[i], starts[i]);
        }
        MyBlobShadow.dynamicHeight = true;
        Stats(player)?.ResetPlayer();
        foreach (var companion in new[] { hub?.companion1, hub?.companion2, hub?.companion3 })
        {
            Stats(companion)?.ResetPlayer();
            var agent = companion != null ? companion.GetComponent<MyCompanionNavMeshAgent>() : null;
            if (agent != null)
            {
                // Waits for each companion to drop its arena targets before the next is handled.
                yield return Scheduler.Run(agent.ResetTargetList());
            }
        }
        yield return ExitShortWait;

        foreach (var member in party)
        {
            if (Stats(member) is { } stats)
            {
                // The full maximum is given as the amount, so even a member at zero gets enough to
                // be whole.
                stats.GiveHealth(stats.GetMaxHP());
                // A swing cut short by the warp never plays its closing event: a party left "swinging" is refused by the ferry home.
                stats.TurnOffWeaponAttack();
            }
        }
        if (MyCrossFadeAudioMixer.instance is { } mixer)
        {
            Scheduler.Run(mixer.CrossFadeMusic(mixer.forestRoadMusic, 0.02f));
        }
        yield return ExitLongWait;

        MyStaticGameObjects.SetPhysicWorldBound(MyLoadingScreen.SceneIndex.DemoScene);
        // From here the world that EnterArena hid is shown again. Its list holds these areas and
        // the cave, so an area added to one side must be added to the other.
        hub?.caveArea?.SetActive(true);
        islands?.SetActive(true);
        arenaGround?.SetActive(false);
        islandBackground?.SetActive(false);
        arenaIsland?.SetActive(true);
        if (hub != null)
        {
            foreach (var area in new[] { hub.banditCampArea, hub.ocean, hub.castleRoadTrees, hub.banditAreaTrees, hub.townAreaTrees, hub.townArea, hub.pathForestRoad, hub.boatObject, hub.fencesObjects })
            {
                area?.SetActive(true);
            }
        }
        MySurvivorModeManager.endTimer = false;

        // This ends the clock loop at its next check.
        playerIsInArena = false;
        MySpawnPointProperties.numberOfMonsterSpawned = 0;
        // Counts from the arenaStartTime set in EnterArena up to this point of the exit,
        // independent of the countdown shown on the timer.
        var spent = TimeSpan.FromSeconds(Time.Now - arenaStartTime);
        arenaTimer?.SetActive(false);
        yield return MyStaticGameObjects.FadeInScreen(overlay, false);

        var (prize, prizeText) = Prize(hub, spent);
        yield return Say("Your time is " + FormatTime(spent) + prizeText, false);
        // No prize means too short a time, but also a missing hub or a staff absent from the
        // weapon cache; the announcement has been spoken either way.
        if (prize == null)
        {
            yield break;
        }
        ShowFoundItem(hub, prize);
        if (prize.itemId == MyStorageItems.ItemsId.DRAGONSTAFF)
        {
            MyAchievementServices.UpdateUltimateAchievements(MyStorageItems.ItemsId.DRAGONSTAFF);
            MyAchievementServices.UpdateChampionAchievements();
        }
        Player(hub)?.AddItems(new List<Item> { prize });
        // The steak can also be something a quest asks for, so it is reported there after it has
        // been added to the player's items.
        if (prize.itemId == MyStorageItems.ItemsId.DRAGONSTEAK)
        {
            UpdateItemQuest(prize);
        }
    }

    /// <summary>The prize for the time spent in the arena and the words that announce it.</summary>
    public static (Item? prize, string text) Prize(MyStaticGameObjects? hub, TimeSpan spent)
    {
        // The limits are tested from the highest down and the first match wins. A stay of 7:30 is
        // 450 seconds, which misses 600, passes 420 and gives ten potions; 179 seconds falls
        // through to no prize.
        var seconds = spent.TotalSeconds;
        if (seconds >= 600)
        {
            var staff = hub?.GetWeaponInfoById(MyStorageItems.ItemsId.DRAGONSTAFF);
            if (staff == null)
            {
                Log.Warning("The arena's first prize is due but the Dragon Staff is not in the weapon cache.");
            }
            // The words are returned even when the staff is missing, so callers must check the
            // item apart from the text.
            return (staff != null ? hub!.WeaponToItem(staff) : null, ". You won first place. Here is your prize 1 x Dragon Staff. ");
        }
        if (seconds >= 420)
        {
            return (hub?.GetItemByItemId(MyStorageItems.ItemsId.POTION, 10), ". You won second place. Here is your prize 10 X Potions. ");
        }
        if (seconds >= 300)
        {
            return (hub?.GetItemByItemId(MyStorageItems.ItemsId.REVIVEPOTION, 5), ". You won third place. Here is your prize a 5 x Revive Potion. ");
        }
        if (seconds >= 180)
        {
            return (hub?.GetItemByItemId(MyStorageItems.ItemsId.DRAGONSTEAK, 1), ". You won the Survivor prize. Here is your prize a 1 x Dragon Steak. ");
        }
        return (null, ". You didn't win any prize. ");
    }

    /// <summary>
    /// Sends every pooled object to the storage place and shuts down those that are monsters. It
    /// does nothing without a hub or pool.
    /// </summary>
    private static void ParkPooledMonsters(MyStaticGameObjects? hub)
    {
        if (hub?.myObjetPool == null)
        {
            return;
        }
        foreach (var pool in hub.myObjetPool.Transform.Children.ToArray())
        {
            if (pool.ChildCount == 0)
            {
                continue;
            }
            var monsterPool = pool.GetComponent<MyMonsterObjectPool>();
            foreach (var child in pool.Children.ToArray())
            {
                child.Position = MyMonsterNavMeshAgent.storagePoolLocation;
                if (monsterPool != null && child.GetComponent<MyMonsterNavMeshAgent>() is { } monster)
                {
                    // Set before Deactivate, so the monster knows which pool it belongs to when it
                    // shuts down.
                    monster.objectPool = monsterPool;
                    monster.Deactivate();
                    monster.DisableMeshRenderer();
                }
            }
        }
    }

    private static MyCharacterStats? Stats(GameObject? member) => member != null ? member.GetComponent<MyCharacterStats>() : null;
}
