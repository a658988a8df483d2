/*
 * Drives survival mode from its start to a lost run and then through the two answers on the end
 * screen. The constructor joins the arena scene, the canvas and the survivor manager, and
 * StartAndPlay and LoseAndDecline bring a test to the point it cares about. Confirm restarts the
 * run in the same scene, while cancel goes back towards the title. Much of the state is static,
 * such as the kill count and the survivor and arena flags, so the tests check that it is reset or
 * left alone as the case needs.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Game.Tests.World;

/// <summary>Survival's start behind the controls map, and what the player can do after a lost run: play again or leave.</summary>
public sealed class SurvivalModeTests : ArenaTestBase
{
    private readonly Brightmoor.Content.PlaySceneCanvas canvas;
    private readonly MySurvivorModeManager manager;

    /// <summary>
    /// The mode flags and the manager's references are set before the first Step, so they are in
    /// place when frames begin to run.
    /// </summary>
    public SurvivalModeTests()
    {
        Villager.isSurviorMode = true;
        canvas = MakeCanvas();
        manager = new GameObject("SurvivorMode").AddComponent<MySurvivorModeManager>();
        manager.villagerController = Villager;
        manager.healthBarPanel = canvas.HealthBarPanel;
        manager.camera = new GameObject("Overview Camera");
        MySurvivorModeManager.isSurivorMode = true;
        Step();
    }

    private void StartAndPlay()
    {
        // Starts the entry routine on the scheduler and waits until the map is up and time has
        // stopped. Closing the map earlier could let the routine pause the game again afterwards.
        Scheduler.Run(manager.StartSuriviorMode());
        StepUntil(() => Hub.buttonMap!.ActiveSelf && Time.TimeScale == 0f, what: "the controls map");
        // The player closes the map.
        Hub.buttonMap!.SetActive(false);
        Hub.PauseGame(false);
    }

    /// <summary>
    /// Needs a run in play. Zero health for the whole party brings up the retry screen, cancel
    /// turns the retry down, and hasGameEnded marks the point from which confirm and cancel take on
    /// their end-of-run meaning.
    /// </summary>
    private void LoseAndDecline()
    {
        foreach (var member in Party)
        {
            member.hp = 0;
        }
        StepUntil(() => Spawner.retryScreenOpen, what: "the retry screen");
        Tap(PadB);
        StepUntil(() => Spawner.hasGameEnded, what: "the end of the run");
    }

    [Fact]
    public void PlayStartsInTheArenaBehindTheControlsMapWithTheWatchRunning()
    {
        Scheduler.Run(manager.StartSuriviorMode());
        StepUntil(() => Hub.buttonMap!.ActiveSelf, what: "the controls map");

        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Hub.isGamePaused);
        Assert.True(Hub.hasGameStarted);
        Assert.True(MyVillagerController.playerIsInArena);
        Assert.True(canvas.HealthBarPanel.ActiveSelf);
        Assert.True(Hub.itemPanel!.ActiveSelf);
        Assert.False(manager.camera!.ActiveSelf);
        Assert.False(MyCharacterController.frezeeMovement);
        Assert.True(Spawner.gameConditionCoroutine!.IsValid);
        // The first party member stands 3 units along X from the arena's start mark and not on the
        // mark itself.
        Assert.Equal(ArenaStart + new Vector3(3f, 0f, 0f), Party[0].Transform.Position);
    }

    [Fact]
    public void ConfirmAfterALostRunStartsTheArenaAfreshOnce()
    {
        var (_, pool) = MakePools(2);
        // The hub needs the parent that holds the pools, so the spawner can find one by name.
        Hub.myObjetPool = pool.Transform.Parent!.GameObject;
        StartAndPlay();
        // Leaves a live monster on the field so the restart has something to clear away.
        var inPlay = Spawner.SpawnMonsterNavMeshAgent("SwordGirlObjectPool", new Vector3(20f, 0f, 20f), 0, true, -1, null)!;
        // A kill count of 6, five seconds on the clock and level 4 are leftovers of the old run;
        // each must be gone after the restart.
        MyStaticGameObjects.playerKillCount = 6;
        canvas.KillCounter.UpdateKillCountText();
        Seconds(5f);
        Assert.NotEqual("00:00:00", Villager.arenaTimerText!.Content);
        foreach (var member in Party)
        {
            member.level = 4;
        }
        LoseAndDecline();
        // Kept to show later that the restart put a new watch in place of this one.
        var oldWatch = Spawner.gameConditionCoroutine;

        Tap(PadA);
        // Clock and counter are back to zero right after the press, before the restart routine has
        // finished.
        Assert.Equal("00:00:00", Villager.arenaTimerText.Content);
        Assert.Equal("0", canvas.KillCounter.killCountText!.Content);
        // A quick second press while the restart runs starts nothing more.
        MyStaticGameObjects.playerKillCount = 9;
        // The 9 acts as a marker. A second restart would clear the count as the first one did, so
        // finding 9 afterwards shows that this press was ignored.
        Tap(PadA);
        Assert.Equal(9, MyStaticGameObjects.playerKillCount);
        MyStaticGameObjects.playerKillCount = 0;

        StepUntil(() => Hub.buttonMap!.ActiveSelf, seconds: 20f, what: "the controls map after the restart");

        // The clock counts again from the new entry.
        Assert.StartsWith("00:00:0", Villager.arenaTimerText.Content);
        Assert.False(Hub.gameOverOverlay!.ActiveSelf);
        // The old monster must be fully put away: marked inactive, switched off and moved to the
        // storage location.
        Assert.False(inPlay.isActive);
        Assert.False(inPlay.GameObject.ActiveSelf);
        Assert.Equal(MyMonsterNavMeshAgent.storagePoolLocation, inPlay.Transform.Position);
        Assert.All(Party, member => Assert.Equal((1, member.GetMaxHP()), (member.level, member.hp)));
        Assert.True(MyVillagerController.playerIsInArena);
        Assert.False(MySurvivorModeManager.endTimer);
        Assert.False(Spawner.hasGameEnded);
        // Play waits behind the controls map again; the restart finishes once the player closes it.
        Assert.Equal(0f, Time.TimeScale);
        // The flag stays up while the map is open, because the restart routine is still waiting
        // for the player.
        Assert.True(manager.restartSurvivorMode);
        Hub.buttonMap!.SetActive(false);
        Hub.PauseGame(false);
        StepUntil(() => !manager.restartSurvivorMode, what: "the end of the restart");
        Assert.NotSame(oldWatch, Spawner.gameConditionCoroutine);
        Assert.True(Spawner.gameConditionCoroutine!.IsValid);

        // The new watch sees the next defeat.
        foreach (var member in Party)
        {
            member.hp = 0;
        }
        StepUntil(() => Spawner.retryScreenOpen, what: "the next retry screen");
    }

    [Fact]
    public void CancelAfterALostRunLeavesSurvivalOnce()
    {
        StartAndPlay();
        LoseAndDecline();

        Tap(PadB);
        // The second press must not start another return to the title; the log count below would
        // show it as 2.
        Tap(PadB);

        Assert.False(MySurvivorModeManager.isSurivorMode);
        Assert.True(manager.returnMainMenu);
        Assert.True(Hub.returnToMainMenu);
        Assert.False(manager.restartSurvivorMode);
        // Without a loader in this scene the way to the title stops at its log line, once.
        Assert.Equal(1, CountLines("There is no scene loader to go back to the title with."));
    }

    [Fact]
    public void ConfirmAndCancelMeanNothingWhileTheRunGoesOn()
    {
        // Here the map is closed and nobody has lost, so both buttons must leave the mode and its
        // two flags untouched.
        StartAndPlay();

        Tap(PadA);
        Tap(PadB);

        Assert.False(manager.restartSurvivorMode);
        Assert.False(manager.returnMainMenu);
        Assert.True(MySurvivorModeManager.isSurivorMode);
    }
}
