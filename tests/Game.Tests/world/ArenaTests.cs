/*
 * Runs the villager's entry and clock routines under the scheduler and steps game time, checking
 * positions, flags and the clock text on the way. The entry test begins outside the arena, while
 * the clock tests skip the entry and set by hand what it would leave: the flag for being in the
 * arena and the start time. Those must be set before the clock routine is started. Story mode
 * applies unless a test switches survival on. The arena flag and the end-of-timer flag are static,
 * so the villager and the tests share them.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;

namespace Brightmoor.Game.Tests.World;

/// <summary>The arena villager's entry and clock, in survival and in the story's tournament.</summary>
public sealed class ArenaTests : ArenaTestBase
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EntryPlacesThePartyAroundTheStartAndWakesTheSpawnPointsOneByOne(bool survival)
    {
        Villager.isSurviorMode = survival;
        Hub.townArea = new GameObject("Town");
        // Both modes begin with a stopped clock, so the check further down can tell which entry
        // clears it.
        MySurvivorModeManager.endTimer = true;
        var handle = Scheduler.Run(Villager.EnterArena());

        // The story darkens first; survival goes straight in.
        var frames = 0;
        // Counts the frames until the entry raises the flag, giving up after 300, which is 5 s.
        while (!MyVillagerController.playerIsInArena && frames++ < 300)
        {
            Step();
        }
        // Survival may take one frame at most; the story must take more because of its fade. A
        // timeout would pass here for the story but fails on the flag check below.
        Assert.Equal(survival, frames <= 1);
        var points = Villager.arenaSpawnPoints!.Transform.Children.Select(c => c.GameObject).ToArray();
        Assert.True(MyVillagerController.playerIsInArena);
        Assert.True(MySpawnPointProperties.SpawnMonsterEnable);
        Assert.True(points[0].ActiveSelf);
        Assert.False(points[1].ActiveSelf);
        // A quarter of a second is long enough for the second point to wake but too short for the
        // third.
        Seconds(0.25f);
        Assert.True(points[1].ActiveSelf);
        Assert.False(points[2].ActiveSelf);

        // In party order, the hero stands 3 units along +X and the companions along -X, +Z and -Z.
        // The hero, for example, ends at (93, -2, -370).
        var offsets = new[] { new Vector3(3f, 0f, 0f), new Vector3(-3f, 0f, 0f), new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, -3f) };
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(ArenaStart + offsets[i], Party[i].Transform.Position);
        }
        Assert.Equal(new Vector3(25f, 0f, 25f), Villager.playerStartLocation);
        Assert.Equal(survival, Hub.townArea.ActiveSelf);
        // Only the story's entry clears the stopped clock; survival's start does that itself.
        Assert.Equal(survival, MySurvivorModeManager.endTimer);

        // Leaves time for the last spawn point and the fade to finish. The clock is visible
        // afterwards but still reads zero, so entering does not run it.
        Seconds(3f);
        Assert.False(handle.IsValid);
        Assert.True(Villager.arenaTimer!.ActiveSelf);
        Assert.False(Villager.overlay!.ActiveSelf);
        Assert.Equal("00:00:00", Villager.arenaTimerText!.Content);
    }

    [Fact]
    public void SurvivalClockCountsUpAndStopsWhenTheRunEnds()
    {
        Villager.isSurviorMode = true;
        MyVillagerController.playerIsInArena = true;
        Villager.arenaStartTime = Time.Now;
        var clock = Scheduler.Run(Villager.ArenaWinningCondition());

        // The extra 0.2 s keeps the reading clear of a second's edge: 725.2 s shows as 00:12:05.
        Seconds(12 * 60 + 5.2f);
        Assert.Equal("00:12:05", Villager.arenaTimerText!.Content);
        Assert.Equal(12, (int)Villager.time.TotalMinutes);

        MySurvivorModeManager.endTimer = true;
        // The flag ends the routine at its next look, which has to come within 0.6 s.
        Seconds(0.6f);
        Assert.False(clock.IsValid);
    }

    [Fact]
    public void StoryClockCountsDownWithoutASignAndEndsTheTournamentOnce()
    {
        MyVillagerController.playerIsInArena = true;
        Villager.arenaStartTime = Time.Now;
        Villager.arenaTimer!.SetActive(true);
        Scheduler.Run(Villager.ArenaWinningCondition());

        // The tournament lasts 600 s, so after 65 s there are 535 s left, shown as 00:08:55.
        Seconds(65.2f);
        Assert.Equal("00:08:55", Villager.arenaTimerText!.Content);
        Assert.False(Villager.exitArena);

        // Brings the total to 600.2 s, just past the end, where a clock that ran on would show a
        // minus sign.
        Seconds(600f - 65f);
        Assert.True(Villager.exitArena);
        Assert.False(Villager.arenaTimer.ActiveSelf);
        Assert.DoesNotContain("-", Villager.arenaTimerText.Content);
        // Each whole minute is told once, with the clock as the player reads it then, up to the end.
        for (var minute = 1; minute <= 9; minute++)
        {
            // With one to nine minutes gone, less than ten remain, so the prefix 00:0 fits every
            // one of these readings.
            Assert.Equal(1, CountLines($"The tournament has run {minute} min; the clock shows 00:0"));
        }
        Assert.Equal(0, CountLines("The tournament has run 10 min"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KingSnowVisitsSurvivalOnlyAfterTheStoryAndOnlyOnceAtATime(bool storyCompleted)
    {
        Ground();
        var boss = MakeMonster(MonsterType.Demon, boss: true, name: "demonBoss", at: new Vector3(10f, 0f, 10f));
        // The boss starts out inactive, so its becoming active is the sign that the clock sent it
        // in.
        boss.Deactivate();
        Hub.demonBoss = boss.GameObject;
        if (storyCompleted)
        {
            Preferences.SetInt(MyVillagerController.PlayerCompletedStoryKey, 1);
        }
        Villager.isSurviorMode = true;
        Villager.kingSnowSpawnInterval = 20f;
        Villager.spawnLocation = new Vector3(5f, 0f, 5f);
        MyVillagerController.playerIsInArena = true;
        Villager.arenaStartTime = Time.Now;
        Scheduler.Run(Villager.ArenaWinningCondition());

        // With an interval of 20 s, nothing may appear at 19 s, and the visit is due by 21 s.
        Seconds(19f);
        Assert.False(boss.GameObject.ActiveSelf);
        Seconds(2f);
        Assert.Equal(storyCompleted, boss.GameObject.ActiveSelf);
        Assert.Equal(storyCompleted, boss.pendingSpawn);
        if (!storyCompleted)
        {
            return;
        }
        var spawns = MyMonsterSpawner.numberOfMonsterSpawned;
        // Still in play after another interval: no second entry.
        Seconds(21f);
        Assert.Equal(spawns, MyMonsterSpawner.numberOfMonsterSpawned);
    }
}
