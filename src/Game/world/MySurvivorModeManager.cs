/*
 * Runs a survival session from scene build to restart. InitScene starts InitPlayers, which waits
 * for the hub to build the scene and then launches StartSuriviorMode to place the party and start
 * the clock and spawner. Update then waits for the game-over state and turns a button press into a
 * restart or a return to the menu. RestartSurvivorMode empties the arena, resets the party and
 * runs StartSuriviorMode again, so that method has to work both for a fresh scene and for a used
 * one.
 */
using System.Collections;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using EngineInput = Brightmoor.Engine.Input.Input;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor;

/// <summary>
/// The survival scene's manager: builds the party, puts it into the arena with the clock and the game-over watch
/// running, and after a lost run restarts the arena on confirm or goes back to the title on cancel.
/// </summary>
public class MySurvivorModeManager : Behaviour
{
    public static bool isSurivorMode;
    public static bool endTimer;

    static MySurvivorModeManager() => StaticState.OnReset(() =>
    {
        isSurivorMode = false;
        endTimer = false;
    });

    public MyVillagerController? villagerController;
    public GameObject? spawn;
    public GameObject? healthBarPanel;
    public GameObject? camera;
    public string timerStartText = "00:00:00";
    public bool returnMainMenu;
    public bool restartSurvivorMode;

    public void InitScene()
    {
        if (MyLoadingScreen.instance is { } loader)
        {
            loader.ShowProgressBar();
            loader.UpdateProgressBar("Creating Environment", "", 0.1f);
        }
        isSurivorMode = true;
        // Stopping has to come before starting, or InitPlayers would be stopped along with the
        // older coroutines.
        Scheduler.StopAll();
        Scheduler.Run(InitPlayers());
    }

    public IEnumerator InitPlayers()
    {
        MyLoadingScreen.instance?.UpdateProgressBar("Creating Characters", "", 0.2f);
        var hub = MyStaticGameObjects.instance;
        if (hub == null)
        {
            Log.Error("The survival arena cannot start: the scene has no hub.");
            yield break;
        }
        // The build is awaited because SceneBuildFailed and the party members are only meaningful
        // once it has ended.
        yield return hub.CreateScene(true);
        if (hub.SceneBuildFailed)
        {
            // The build has shown the error panel; there is no party to put into the arena.
            Log.Error("The survival set-up stops: the scene could not be built.");
            yield break;
        }
        foreach (var member in Party(hub))
        {
            member?.TurnOffWeaponLight();
        }
        camera?.SetActive(false);
        if (MyLoadingScreen.instance is { } loader)
        {
            loader.UpdateProgressBar("Starting Game", "", 0.9f);
            loader.HideProgressBar();
        }
        Scheduler.Run(StartSuriviorMode());
    }

    /// <summary>
    /// Puts the party into the arena and switches on everything a run needs. InitPlayers launches
    /// it on its own, while RestartSurvivorMode waits for it to end before going on.
    /// </summary>
    public IEnumerator StartSuriviorMode()
    {
        var hub = MyStaticGameObjects.instance;
        MySpawnPointProperties.numberOfMonsterSpawned = 0;
        // Cleared before the clock starts, since ArenaWinningCondition leaves its loop while this
        // is set and EnterArena clears it only outside survival mode.
        endTimer = false;
        // Movement is locked while EnterArena warps the party. It is released before the hub check
        // below, so leaving early there does not keep the player frozen.
        MyCharacterController.frezeeMovement = true;
        if (villagerController != null)
        {
            yield return villagerController.EnterArena();
        }
        MyCharacterController.frezeeMovement = false;
        if (hub == null)
        {
            yield break;
        }

        if (hub.player != null && hub.player.GetComponent<Rigidbody>() is { } heroBody)
        {
            // Physics may still push the hero across the ground, but can neither tip the body over
            // nor lift it.
            heroBody.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        }
        foreach (var companion in new[] { hub.companion1, hub.companion2, hub.companion3 })
        {
            if (companion != null && companion.GetComponent<Rigidbody>() is { } body)
            {
                // Physics may not move or turn companions at all; the NavMeshAgent enabled below
                // is what carries them.
                body.Constraints = RigidbodyConstraints.FreezeAll;
            }
        }
        // Grows with its own work: the cut-scene actor component goes off here once the heroes carry it.
        Enable(hub.player?.GetComponent<NavMeshAgent>());
        Enable(hub.player?.GetComponent<MyCharacterController>());
        foreach (var companion in new[] { hub.companion1, hub.companion2, hub.companion3 })
        {
            Enable(companion?.GetComponent<NavMeshAgent>());
            Enable(companion?.GetComponent<MyCompanionNavMeshAgent>());
        }

        healthBarPanel?.SetActive(true);
        healthBarPanel?.GetComponent<MyCharacterPanelManager>()?.SetCharacters();
        hub.itemPanel?.SetActive(true);

        // The clock may start only after EnterArena has set playerIsInArena, because its loop
        // tests that flag first and would end at once.
        if (villagerController != null)
        {
            Scheduler.Run(villagerController.ArenaWinningCondition());
        }
        hub.ShowButtonMap();
        camera?.SetActive(false);
        var controller = hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
        controller?.cameraObject?.SetActive(true);

        if (MyMonsterSpawner.MyMonsterSpawnerInstance is { } spawner)
        {
            // Update accepts confirm and cancel only while hasGameEnded is set, so clearing it
            // closes the game-over input for the new run.
            spawner.hasGameEnded = false;
            hub.hasGameStarted = true;
            spawner.StartGameCondidion();
        }
        else
        {
            hub.hasGameStarted = true;
            Log.Warning("The survival scene has no spawner; no defeat will be noticed.");
        }
        hub.PauseGame(true);

        controller?.ShowCrosshair();
        // EnterArena sets this too; repeating it here covers a scene without a villager
        // controller.
        MyBlobShadow.dynamicHeight = false;
        MyLoadingScreen.instance?.loadingScreenPanel?.SetActive(false);
    }

    protected override void Update()
    {
        var hub = MyStaticGameObjects.instance;
        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance;
        var pad = MyGamePadMappingInstance;
        // Input counts only when hub, spawner, pad and overlay all exist, the overlay is showing
        // and the spawner reports the end of the game. During normal play this returns early every
        // frame.
        if (hub == null || spawner == null || pad == null || hub.gameOverOverlay == null ||
            !hub.gameOverOverlay.ActiveSelf || !spawner.hasGameEnded)
        {
            return;
        }
        // Confirm is tested first, so releasing both buttons in one frame restarts the run.
        if (pad.GetButtonUp(ButtonMap.CONFIRMBUTTON))
        {
            TryRestartSurviorMode();
        }
        else if (pad.GetButtonUp(ButtonMap.CANCELBUTTON) && !returnMainMenu)
        {
            // Set before the call and not cleared in this class, so the return to the menu is
            // requested only once.
            returnMainMenu = true;
            isSurivorMode = false;
            hub.ReturnToMainMenu();
        }
    }

    public void TryRestartSurviorMode()
    {
        // The overlay stays up during the fade and the wait, so confirm can arrive again; this
        // flag keeps a second restart from running beside the first.
        if (!restartSurvivorMode)
        {
            restartSurvivorMode = true;
            Scheduler.Run(RestartSurvivorMode());
        }
        // Input is reset whether or not the press started a restart.
        EngineInput.ResetInputAxes();
    }

    /// <summary>
    /// Brings a lost run back to its start. Spawning goes off first, the arena is emptied after the
    /// fade, the party is reset, and only then does StartSuriviorMode bring everyone back in.
    /// </summary>
    public IEnumerator RestartSurvivorMode()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub == null)
        {
            // The flag is released on this early way out as well, or confirm would be refused from
            // then on.
            restartSurvivorMode = false;
            yield break;
        }
        MySpawnPointProperties.SpawnMonsterEnable = false;
        hub.PauseGame(false);
        MyStaticGameObjects.ResetPlayerStats();
        MyKillCountDisplay.instance?.UpdateKillCountText();
        if (villagerController != null && villagerController.arenaTimerText != null)
        {
            villagerController.arenaTimerText.Content = timerStartText;
        }

        yield return MyStaticGameObjects.FadeOutScreen(villagerController?.overlay, 0.05f);
        // The arena is cleared only after the fade and this wait, so monsters do not vanish in
        // plain view.
        yield return new WaitForSeconds(5f);

        EmptyArena(hub);
        hub.gameOverOverlay?.SetActive(false);

        hub.player?.GetComponent<MyCharacterStats>()?.ResetPlayer();
        foreach (var companion in new[] { hub.companion1, hub.companion2, hub.companion3 })
        {
            var agent = companion != null ? companion.GetComponent<MyCompanionNavMeshAgent>() : null;
            if (agent != null)
            {
                agent.ResetPlayer();
                // Each companion finishes clearing its targets before the next one begins, so the
                // party is reset in turn.
                yield return agent.ResetTargetList();
            }
        }
        yield return new WaitForSeconds(1.5f);
        foreach (var member in Party(hub))
        {
            member?.ResetLevel();
        }
        // EnterArena raises this again when StartSuriviorMode runs below.
        MyVillagerController.playerIsInArena = false;

        yield return StartSuriviorMode();
        yield return new WaitForSeconds(1.5f);

        // StartSuriviorMode and EnterArena zeroed this before the spawn points went live; zeroing
        // it again drops whatever was counted during the entry and the wait.
        MySpawnPointProperties.numberOfMonsterSpawned = 0;
        if (MyMonsterSpawner.MyMonsterSpawnerInstance is { } spawner)
        {
            spawner.hasGameEnded = false;
            spawner.StartGameCondidion();
        }
        // Lowered last, so confirm is refused for the whole sequence and not just for the fade.
        restartSurvivorMode = false;
    }

    // Every monster goes back to its pool, parked and hidden, and the arena's points go quiet.
    private void EmptyArena(MyStaticGameObjects hub)
    {
        var points = villagerController != null ? villagerController.arenaSpawnPoints : null;
        if (points != null)
        {
            // The children are copied first, so the walk stays valid if a call moves one of them
            // to another parent.
            foreach (var child in points.Transform.Children.ToArray())
            {
                child.GameObject.GetComponent<MySpawnPointProperties>()?.DisableAllMonsters();
            }
        }
        if (hub.demonBoss != null)
        {
            hub.demonBoss.GetComponent<MyMonsterNavMeshAgent>()?.Deactivate();
        }
        if (hub.myObjetPool != null)
        {
            foreach (var poolTransform in hub.myObjetPool.Transform.Children.ToArray())
            {
                var monsterPool = poolTransform.GameObject.GetComponent<MyMonsterObjectPool>();
                foreach (var child in poolTransform.Children.ToArray())
                {
                    // Every child of a pool is moved to storage, even one without a monster
                    // component; only real monsters in a real pool are also deactivated and
                    // hidden.
                    child.Position = MyMonsterNavMeshAgent.storagePoolLocation;
                    if (monsterPool != null && child.GameObject.GetComponent<MyMonsterNavMeshAgent>() is { } monster)
                    {
                        // The pool is assigned before Deactivate, so the monster already knows its
                        // owner when it shuts down.
                        monster.objectPool = monsterPool;
                        monster.Deactivate();
                        monster.DisableMeshRenderer();
                    }
                }
            }
        }
        // The points go dark last, after DisableAllMonsters has been called on them; EnterArena
        // switches them on again one by one.
        if (points != null)
        {
            foreach (var child in points.Transform.Children.ToArray())
            {
                child.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Gives four slots in a fixed order, hero first, with null for a missing member or one without
    /// stats, so callers must check each entry.
    /// </summary>
    private static MyCharacterStats?[] Party(MyStaticGameObjects hub) => new[]
    {
        hub.player?.GetComponent<MyCharacterStats>(),
        hub.companion1?.GetComponent<MyCharacterStats>(),
        hub.companion2?.GetComponent<MyCharacterStats>(),
        hub.companion3?.GetComponent<MyCharacterStats>(),
    };

    private static void Enable(Behaviour? behaviour)
    {
        if (behaviour != null)
        {
            behaviour.Enabled = true;
        }
    }
}
