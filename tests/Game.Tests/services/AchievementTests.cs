/*
 * Drives the achievement service through its static update calls and reads back what the embedded
 * platform service recorded. A typical test sets counters on the profile or the static run state,
 * triggers an update, steps the engine so queued answers arrive, and compares the result of
 * Progress. MakeService has to come first, because the static calls work through the live service.
 * Counts that must outlast the run are read from the database file as well as from the profile.
 */
using Brightmoor.Engine;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.Achievements;
using Brightmoor.Services.AchievementServices;

namespace Brightmoor.Game.Tests.Services;

/// <summary>The achievement rules against the embedded game service: what each kill, revive, win and minute reports.</summary>
public sealed class AchievementTests : ServicesTestBase
{
    /// <summary>
    /// Init requests the catalogue and the two steps let its answer arrive, so reports can be made
    /// at once. With init false the service exists but holds no catalogue, which is the state the
    /// last-resort counting test needs.
    /// </summary>
    private MyAchievementServices MakeService(bool init = true)
    {
        var service = new GameObject("MyAchievementServices").AddComponent<MyAchievementServices>();
        if (init)
        {
            service.Init();
            Step(2);
        }
        return service;
    }

    /// <summary>
    /// Returns the achievements above zero percent, keyed by id, so an untouched one is absent
    /// rather than present with 0. The answer comes through a callback during the steps; if the
    /// load gave no list, the null-forgiving access throws and the test fails.
    /// </summary>
    private Dictionary<string, double> Progress()
    {
        IReadOnlyList<Achievement>? list = null;
        PlatformServices.Achievements.LoadAchievements((l, _) => list = l);
        Step(2);
        return list!.Where(a => a.PercentCompleted > 0).ToDictionary(a => a.Id, a => a.PercentCompleted);
    }

    /// <summary>
    /// Counts one more kill on the all-time total, then gives the report and the save two steps to
    /// finish.
    /// </summary>
    private void Kill()
    {
        MyAchievementServices.UpdateKillCountAndCharacterAchievements();
        Step(2);
    }

    [Fact]
    public void InitLoadsTheWholeCatalogue()
    {
        MakeService();
        Assert.Equal(1, CountLines("Successfully loaded achievement list. Count=38."));
        Assert.Equal(38, MyAchievementServices.instance!.achievementList.Count);
    }

    [Fact]
    public void KillsReportOnTheFirstAndThenEveryFifth()
    {
        MakeService();
        Kill();
        Assert.Equal(new Dictionary<string, double> { ["FirstKill"] = 100 }, Progress());
        for (var i = 2; i <= 5; i++)
        {
            Kill();
        }
        // Kills two to five change nothing in the progress, although the count goes on rising. The
        // sixth reports again: 6 of the 50 steps defined for 50Kills is 12 percent.
        Assert.Equal(new Dictionary<string, double> { ["FirstKill"] = 100 }, Progress());
        Kill();
        Assert.Equal(new Dictionary<string, double> { ["FirstKill"] = 100, ["50Kills"] = 12 }, Progress());
        Assert.Equal(6, Profile.numberOfKillsAllTime);
        Assert.Equal(6L, StoredProfile.Read(DatabasePath)["NumberOfKillsAllTime"]);
    }

    [Fact]
    public void ARunPastAWindowReportsItsTierAndMakesUpTheLowerOnes()
    {
        // The next kill makes 301, which, like 1 and 6, is one more than a multiple of five and
        // therefore reports. It is past both 50 and 300, so both tiers stand at 100, while
        // 500Kills gets no entry.
        Profile.numberOfKillsAllTime = 300;
        MakeService();
        Kill();
        Assert.Equal(new Dictionary<string, double> { ["FirstKill"] = 100, ["50Kills"] = 100, ["300Kills"] = 100 }, Progress());
        Assert.Equal(301, Profile.numberOfKillsAllTime);
    }

    [Theory]
    [InlineData(MyStorageItems.ItemType.SWORD, 20, 0, null)]
    [InlineData(MyStorageItems.ItemType.SWORD, 25, 0, "GettingToKnowYou")]
    [InlineData(MyStorageItems.ItemType.SWORD, 30, 0, null)]
    [InlineData(MyStorageItems.ItemType.AXE, 25, 0, "ThunderWoahhThunder")]
    [InlineData(MyStorageItems.ItemType.BOW, 21, 0, "WhereIsTheTarget")]
    [InlineData(MyStorageItems.ItemType.STAFF, 25, 20, null)]
    [InlineData(MyStorageItems.ItemType.STAFF, 25, 21, "WhoNeedsAHealer")]
    public void TheHeroRuleGoesByWeaponAndTheRunsCount(MyStorageItems.ItemType weapon, int runKills, int runRevives, string? expected)
    {
        MakeService();
        Hero.weaponType = weapon;
        MyStaticGameObjects.playerKillCount = runKills;
        MyStaticGameObjects.numberOfTimesReviveTarget = runRevives;
        // This is the first kill of all time, so it falls on a reporting count whatever the run
        // counters say. The run's own kill and revive counts are set by hand beforehand and decide
        // the hero rule.
        Kill();
        var heroes = new[] { "GettingToKnowYou", "ThunderWoahhThunder", "WhereIsTheTarget", "WhoNeedsAHealer" };
        // FirstKill is reported too, so the keys are narrowed to the four hero achievements before
        // comparing. The rows show the limits: a sword at 25 kills reports but not at 20 or 30,
        // and a staff needs 21 revives, as 20 gives nothing.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, Progress().Keys.Where(heroes.Contains));
    }

    [Theory]
    [InlineData(19, null)]
    [InlineData(20, "SurvivorII")]
    [InlineData(60, "SurvivorV")]
    public void OnlyTheExactMinutesReport(int minutes, string? expected)
    {
        MakeService();
        MyAchievementServices.UpdateSuriviorAchievements(minutes);
        Step(2);
        // The whole key set is compared, so reaching 60 minutes must report SurvivorV alone and
        // not fill in the lower tiers, unlike the kill tiers.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, Progress().Keys);
    }

    [Fact]
    public void RevivesAndArenaWinsFollowTheirWindows()
    {
        MakeService();
        MyAchievementServices.UpdateSaveCountAchievements();
        Step(2);
        Assert.Equal(100, Progress()["FirstSave"]);

        // The update adds the win itself, so 3 becomes 4. ChampionII is defined with 5 steps,
        // which makes 4 of 5, or 80 percent, while ChampionI is already complete.
        Profile.numberOfWinsInArena = 3;
        MyAchievementServices.UpdateChampionAchievements();
        Step(2);
        var progress = Progress();
        Assert.Equal((100.0, 80.0), (progress["ChampionI"], progress["ChampionII"]));
    }

    [Fact]
    public void TheTwentyFirstWinCountsAndSavesButReportsNothing()
    {
        MakeService();
        Profile.numberOfWinsInArena = 20;
        MyAchievementServices.UpdateChampionAchievements();
        Step(2);
        Assert.Empty(Progress());
        // Reading the database file rather than the profile proves that the new total of 21 was
        // written, even though no achievement was reported for it.
        Assert.Equal(21L, StoredProfile.Read(DatabasePath)["NumberOfWinsInArena"]);
    }

    [Fact]
    public void WithoutTheCatalogueTheCountsStillRiseAndAreSaved()
    {
        MakeService(init: false);
        Kill();
        MyAchievementServices.UpdateSaveCountAchievements();
        Step(2);
        Assert.Empty(Progress());
        var stored = StoredProfile.Read(DatabasePath);
        // Both totals are read from storage, so saving must not depend on the achievement list
        // having been loaded.
        Assert.Equal((1L, 1L), ((long)stored["NumberOfKillsAllTime"], (long)stored["NumberOfSavesAllTime"]));
    }

    [Theory]
    [InlineData(MyStorageItems.ItemsId.DRAGONSWORD, "UltimateSword")]
    [InlineData(MyStorageItems.ItemsId.DRAGONAXE, "UltimateAce")]
    [InlineData(MyStorageItems.ItemsId.POTION, null)]
    public void UltimateWeaponsReportWhenFound(MyStorageItems.ItemsId item, string? expected)
    {
        MakeService();
        MyAchievementServices.UpdateUltimateAchievements(item);
        Step(2);
        // An ordinary item such as the potion expects an empty key set, so the call must ignore
        // items that have no achievement.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, Progress().Keys);
    }

    [Fact]
    public void TheTrophyButtonOpensTheViewAndLogsItsClose()
    {
        var button = new GameObject("Trophy").AddComponent<MyTrophyButton>();
        button.helpPanel = new GameObject("Help");
        button.helpPanel.SetActive(false);
        button.ShowHelpPanel();
        Assert.True(button.helpPanel.ActiveSelf);
        button.CloseHelpPanel();
        Assert.False(button.helpPanel.ActiveSelf);

        button.ShowAchievements();
        Step(2);
        var view = Assert.IsType<AchievementsView>(PlatformServices.Achievements.OpenView);
        // The view lists the full catalogue of 38, including achievements with no progress yet.
        // Close is followed by no step, so the dismissal line has to be logged during the call
        // itself.
        Assert.Equal(38, view.Rows.Count);
        view.Close();
        Assert.Equal(1, CountLines("Achievements view dismissed."));
    }
}
