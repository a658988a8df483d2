/*
 * Watches for the party's defeat in a coroutine and decides what the defeat ends.
 * StartGameCondidion caches the player and starts GameCondition, which asks IsDefeated about once
 * a second. A survival defeat or one outside the arena opens the retry screen through
 * OpenRetryScreen, then waits for retryScreenOpen to drop and reads revivedCharacters: true
 * resumes the watch, false records the scores and sets hasGameEnded. Any other arena defeat calls
 * ExitArena and keeps watching. The flags are fields shared with the rest of the class, so the
 * answer to the offer arrives through them.
 */
using System.Collections;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.MyLeaderboard;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.CloudServices;

namespace Brightmoor;

/// <summary>
/// The game-over watch: once a second of game time it looks whether the party is beaten, opens the retry screen
/// with the revive offer and, when the offer is declined, ends the run and posts its scores.
/// </summary>
public partial class MyMonsterSpawner
{
    public MyCharacterStats? myCompanionNavMeshAgentCache;

    /// <summary>Starts the watch afresh; a watch already running is replaced.</summary>
    public void StartGameCondidion()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub != null && hub.player != null)
        {
            playerTransform = hub.player.Transform;
            myCharacterControllerCache = hub.player.GetComponent<MyCharacterController>();
        }
        // The old coroutine must stop before its handle is overwritten, or two watches would run
        // and could both react to one defeat.
        Scheduler.Stop(gameConditionCoroutine);
        gameConditionCoroutine = Scheduler.Run(GameCondition());
    }

    public IEnumerator GameCondition()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub == null || hub.companions == null)
        {
            yield break;
        }
        // Entry 0 is taken as the player and entries 1 to 3 as the companions; with an empty array
        // the player is null and IsDefeated keeps answering false.
        var player = hub.companionAndPlayerStats.Length > 0 ? hub.companionAndPlayerStats[0] : null;
        while (true)
        {
            if (hasGameEnded)
            {
                yield break;
            }
            // The wait sits before the check, so each path that continues the loop passes through
            // it and the loop cannot spin within one frame.
            yield return new WaitForSeconds(1f);
            if (!IsDefeated(hub, player))
            {
                continue;
            }
            allDead = true;
            var villager = arenaVillager != null ? arenaVillager.GetComponent<MyVillagerController>() : null;
            if (MyVillagerController.playerIsInArena && villager != null && villager.isSurviorMode)
            {
                if (!IsActive(hub.gameOverOverlay))
                {
                    // Cleared before the offer opens, so a revive left over from an earlier defeat
                    // is not read as the answer to this one.
                    revivedCharacters = false;
                    // The clock is copied at the moment of defeat; the score report and the final
                    // text use this copy, so time spent on the retry screen does not count.
                    arenaExitClock = villager.time;
                    arenaExitTime = MyVillagerController.FormatTime(villager.time);
                    yield return MyStaticGameObjects.FadeOutScreen(hub.darkOverlay, 0.05f);
                    hub.revivePanel?.SetActive(true);
                    yield return OpenRetryScreen(hub);
                    if (MyCloudSaveServices.instance != null)
                    {
                        MyCloudSaveServices.instance.SaveData();
                    }
                }
                // This wait counts game time, which OpenRetryScreen has stopped, so closing the
                // screen takes both a lowered retryScreenOpen and a restored time scale before the
                // loop moves on.
                while (retryScreenOpen)
                {
                    yield return new WaitForSeconds(1f);
                }
                if (revivedCharacters)
                {
                    revivedCharacters = false;
                    continue;
                }
                EndSurvivalRun(hub);
                yield break;
            }
            if (MyVillagerController.playerIsInArena)
            {
                // A defeat in the story's tournament only ends the tournament.
                villager?.ExitArena();
                continue;
            }
            if (IsActive(hub.gameOverOverlay))
            {
                continue;
            }
            revivedCharacters = false;
            yield return MyStaticGameObjects.FadeOutScreen(hub.darkOverlay, 0.05f);
            yield return OpenRetryScreen(hub);
            while (retryScreenOpen)
            {
                yield return new WaitForSeconds(1f);
            }
            if (revivedCharacters)
            {
                revivedCharacters = false;
                continue;
            }
            // Set only after the offer was declined; a watch started later sees it and ends at
            // once.
            hasGameEnded = true;
            RecordStoryModeStats();
            yield break;
        }
    }

    /// <summary>
    /// The player is down and nobody can bring the party back: the player is the healer, or the healer companion
    /// is down, or all three companions are.
    /// </summary>
    private bool IsDefeated(MyStaticGameObjects hub, MyCharacterStats? player)
    {
        // Cleared on each check; GameCondition raises it again only when this method returns true.
        allDead = false;
        count = 0;
        if (player == null)
        {
            return false;
        }
        if (!player.isHealer)
        {
            // The second bound lets a shorter array pass: with three entries only companions 1 and
            // 2 are read, so count cannot reach 3.
            for (counter = 1; counter <= 3 && counter < hub.companionAndPlayerStats.Length; counter++)
            {
                myCompanionNavMeshAgentCache = hub.companionAndPlayerStats[counter];
                if (myCompanionNavMeshAgentCache == null)
                {
                    continue;
                }
                if (myCompanionNavMeshAgentCache.hp <= 0)
                {
                    count++;
                    if (myCompanionNavMeshAgentCache.isHealer)
                    {
                        healerisAlive = false;
                    }
                }
                else if (myCompanionNavMeshAgentCache.isHealer)
                {
                    healerisAlive = true;
                }
            }
        }
        // Take a fallen player who is no healer: with two companions down and the healer standing,
        // count is 2 and the result is false; with the healer alone down, count is 1 and the
        // result is true.
        return player.hp <= 0 && (count == 3 || !healerisAlive || player.isHealer);
    }

    /// <summary>Shows the game-over screen, uncovers it and pauses the game until the revive offer answers.</summary>
    private IEnumerator OpenRetryScreen(MyStaticGameObjects hub)
    {
        hub.gameOverOverlay?.SetActive(true);
        // This wait and the fade run before the time scale drops to 0, since a game-time wait
        // started after that would not finish.
        yield return new WaitForSeconds(bufferTime);
        MyStaticGameObjects.UnlockCursor();
        yield return MyStaticGameObjects.FadeInScreen(hub.darkOverlay, false);
        Time.TimeScale = 0f;
        hub.isGamePaused = true;
        retryScreenOpen = true;
        Log.Info("The party is beaten: the retry screen is open.");
    }

    private void EndSurvivalRun(MyStaticGameObjects hub)
    {
        MySurvivorModeManager.endTimer = true;
        // The report reads arenaExitClock and the static run counters, so it must run before
        // anything resets them.
        RecordSurvivorModeStats();
        var selector = MyCharacterSelector.instance;
        if (selector != null && hub.leaderboardWindow != null && hub.leaderboardWindow.GetComponent<MyLeaderBoard>() is { } board)
        {
            var difficulty = selector.difficultyIndex;
            var boards = MyStaticGameObjects.xboxSurivorModeBestTime;
            // Guards the array lookup alone; ChangeDifficulty below still receives an index
            // outside the range.
            if (difficulty >= 0 && difficulty < boards.Length)
            {
                board.GetAndroidiOSLeaderboard(boards[difficulty], "Time");
            }
            else
            {
                Log.Warning($"There is no best-time board for the difficulty {difficulty}.");
            }
            board.ChangeDifficulty(difficulty);
        }
        hub.leaderboardWindow?.SetActive(true);
        var shown = "Your Time is " + arenaExitTime;
        if (hub.gameOverTimerText != null && hub.gameOverTimerText.GetComponent<Text>() is { } text)
        {
            text.Content = shown;
        }
        Log.Info(shown + ".");
        hasGameEnded = true;
    }

    private static bool IsActive(GameObject? target) => target != null && target.ActiveSelf;
}
