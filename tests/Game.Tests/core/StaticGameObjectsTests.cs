/*
 * Exercises the hub object that keeps the item table, the run's counters and the portal tables,
 * along with the report card it fills. Many of the counters are static, so the tests write them on
 * the class and reach the rest through a hub made by MakeHub. ShowReportCard is static too and
 * works on the hub that holds the instance slot, which is why a hub and its card must exist before
 * the call. The other tests cover the level formula, item lookup, the return to the title and
 * which hub owns the slot.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor.Game.Tests.core;

public sealed class StaticGameObjectsTests : LoaderFixture
{
    private static MyStaticGameObjects MakeHub() => new GameObject("MyStaticGameObjects").AddComponent<MyStaticGameObjects>();

    /// <summary>
    /// Fills the value texts, their headings and the grade with separate Text objects, so that a
    /// value written to the wrong place is noticed. The card is handed over inactive, and a later
    /// ActiveSelf check therefore proves that ShowReportCard switched it on.
    /// </summary>
    private static MyReportCard MakeCard()
    {
        var card = new GameObject("ReportCard").AddComponent<MyReportCard>();
        Text Make(string name) => new GameObject(name).AddComponent<Text>();
        card.L1 = Make("L1");
        card.L2 = Make("L2");
        card.L3 = Make("L3");
        card.L4 = Make("L4");
        card.R1 = Make("R1");
        card.R2 = Make("R2");
        card.R3 = Make("R3");
        card.R4 = Make("R4");
        card.headingL1 = Make("hL1");
        card.headingL2 = Make("hL2");
        card.headingL3 = Make("hL3");
        card.headingL4 = Make("hL4");
        card.headingR1 = Make("hR1");
        card.headingR2 = Make("hR2");
        card.headingR3 = Make("hR3");
        card.headingR4 = Make("hR4");
        card.grade = Make("grade");
        card.GameObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// The products are cut, not rounded: 25 * 5.5 = 137.5 gives 137, 3 * 5.5 = 16.5 gives 16 and 1
    /// * 5.5 gives 5.
    /// </summary>
    [Theory]
    [InlineData(25, 137)]
    [InlineData(3, 16)]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    public void The_level_term_is_five_and_a_half_per_level_truncated(int level, int term) =>
        Assert.Equal(term, MakeHub().GetMyLevelUpEquation(level));

    [Fact]
    public void An_item_missing_from_the_table_comes_back_empty_whatever_was_asked()
    {
        var hub = MakeHub();
        hub.itemsCache.Add(new Item { itemId = MyStorageItems.ItemsId.POTION, cost = 10, displayName = "Potion", imageId = 3 });

        // Nothing in the table matches this id, so the requested amount of 5 must not appear on
        // the item that comes back; its amount stays 0.
        var missing = hub.GetItemByItemId(MyStorageItems.ItemsId.DRAGONSTEAK, 5);
        var found = hub.GetItemByItemId(MyStorageItems.ItemsId.POTION, 5);

        Assert.Equal((0, 0, (string?)null), (missing.amount, missing.cost, missing.displayName)); // a default item has no texts
        Assert.Equal((5, 10, "Potion", 3), (found.amount, found.cost, found.displayName, found.imageId));
        // The result has to be a separate object, because it carries the caller's amount of 5 and
        // the table entry is shared by later lookups.
        Assert.NotSame(hub.itemsCache[0], found);
    }

    /// <summary>
    /// Accuracy rounds halves to even: 1 of 8 is 12.5 and shows 12%, 3 of 8 is 37.5 and shows 38%,
    /// and zero attempts show 0% instead of dividing by zero. The grade follows the time alone in
    /// these rows: 3599 seconds is still an A, 3600 is a B, 5400 is the last B tested, 5401 is a C
    /// and 7201 is a D.
    /// </summary>
    [Theory]
    // role, hits, attempts, seconds, difficulty, accuracy line, grade, difficulty line
    [InlineData("fighter", 0, 0, 10f, 1, "0%", "A", "Normal")]
    [InlineData("fighter", 1, 8, 3599f, 0, "12%", "A", "Easy")]
    [InlineData("archer", 3, 8, 3601f, 2, "38%", "B", "Hard")]
    [InlineData("archer", 5, 10, 5400f, 3, "50%", "B", "Impossible")]
    [InlineData("fighter", 2, 4, 5401f, 1, "50%", "C", "Normal")]
    [InlineData("fighter", 2, 4, 7201f, 1, "50%", "D", "Normal")]
    [InlineData("fighter", 2, 4, 3600f, 1, "50%", "B", "Normal")]
    public void The_report_card_reads_the_run(string role, int hits, int attempts, float seconds, int difficulty, string accuracy, string grade, string difficultyName)
    {
        var hub = MakeHub();
        hub.myReportCard = MakeCard();
        var stats = new GameObject("Player").AddComponent<MyCharacterStats>();
        stats.displayName = "Knowing";
        stats.isArcher = role == "archer";
        hub.companionAndPlayerStats[0] = stats;
        // The selector is not handed to the hub. Its presence in the engine is enough for the card
        // to pick up the difficulty index.
        var selector = new GameObject("Selector").AddComponent<MyCharacterSelector>();
        selector.difficultyIndex = difficulty;
        // The role decides which pair of counters feeds the accuracy. An archer's card also shows
        // the headshots in L4, where the fighter's shows the number of attacks.
        if (stats.isArcher)
        {
            MyStaticGameObjects.arrowsHitTarget = hits;
            MyStaticGameObjects.arrowsFired = attempts;
            MyStaticGameObjects.headShotCount = 4;
        }
        else
        {
            MyStaticGameObjects.attackHitTarget = hits;
            MyStaticGameObjects.attackProform = attempts;
        }
        // The start is moved back instead of stepping thousands of frames. No Step may come
        // between here and the call, or the elapsed time would grow past the row's seconds and
        // could cross a grade limit, as at 5400.
        MyStaticGameObjects.gamestartTime = Time.Now - seconds;

        MyStaticGameObjects.ShowReportCard();

        var card = hub.myReportCard;
        Assert.True(card.GameObject.ActiveSelf);
        Assert.Equal(accuracy, card.L3!.Content);
        Assert.Equal(grade, card.grade!.Content);
        Assert.Equal(difficultyName, card.R3!.Content);
        Assert.Equal(stats.isArcher ? "HeadShots" : "Number of Attacks", card.headingL4!.Content);
        Assert.Equal(stats.isArcher ? "4" : attempts.ToString(System.Globalization.CultureInfo.InvariantCulture), card.L4!.Content);
        Assert.Equal("Knowing", card.L2!.Content);
        Assert.Equal(TimeSpan.FromSeconds(seconds).ToString("hh':'mm':'ss", System.Globalization.CultureInfo.InvariantCulture), card.L1!.Content);
        // The card's texts go to the log too, so a scripted run can check what it showed.
        Assert.Equal(1, CountLines($"The report card reads: Time to Completion {card.L1.Content}, Character Knowing, Weapon Accuracy {accuracy}"));
        Assert.Equal(1, CountLines($"Difficulty {difficultyName}, GamerTag {card.R4!.Content}, Grade {grade}."));
    }

    [Fact]
    public void A_healer_reports_heals_and_buffs_and_an_unsigned_player_has_no_gamer_tag()
    {
        var hub = MakeHub();
        hub.myReportCard = MakeCard();
        var stats = new GameObject("Player").AddComponent<MyCharacterStats>();
        stats.isHealer = true;
        hub.companionAndPlayerStats[0] = stats;
        MyStaticGameObjects.numberOfTimesHealedTarget = 7;
        MyStaticGameObjects.numberOfTimeAttackBuffCasted = 2;

        MyStaticGameObjects.ShowReportCard();

        // For a healer the accuracy place L3 holds the heal count under its own heading, and R1
        // holds the number of attack buffs.
        Assert.Equal(("7", "Companion Healed", "2"), (hub.myReportCard.L3!.Content, hub.myReportCard.headingL3!.Content, hub.myReportCard.R1!.Content));
        // No selector: the difficulty reads as the first one.
        Assert.Equal("Easy", hub.myReportCard.R3!.Content);
        Assert.Equal("User Not Signed In", hub.myReportCard.R4!.Content);
    }

    [Fact]
    public void Going_back_to_the_title_happens_once_per_hub()
    {
        StartGame();
        // The title's start-up stops every scheduler routine, so the hub waits for it to end.
        Assert.True(StepUntil(TitleReady));
        var hub = MakeHub();
        Step();

        // The second call comes before any frame has run, so it must be refused by state that the
        // first call sets at once.
        hub.ReturnToMainMenu();
        hub.ReturnToMainMenu();
        // The count includes the load made by StartGame, so 2 means one return to the title. The
        // 200 further frames give a wrongly started second load time to reach the log.
        Assert.True(StepUntil(() => CountLines("Loaded: " + ContentScenes.TitleScene) == 2));
        Step(200);

        Assert.Equal(2, CountLines("Loaded: " + ContentScenes.TitleScene));
        Assert.False(MySpawnPointProperties.SpawnMonsterEnable);
        Assert.True(hub.returnToMainMenu);
    }

    [Fact]
    public void The_hub_made_last_takes_the_slot_and_reads_the_portal_tables_from_the_settings()
    {
        // Just the kill counts are set, and before either hub exists. The survivor times are left
        // alone, so they show the values a hub gets without a setting from this test, 1001 to
        // 1004.
        Brightmoor.Platform.Settings.AppSettings.Current.Set(Brightmoor.Platform.Settings.SettingsKeys.PortalStoryModeKillCount, "[11, 12, 13, 14]");
        var first = MakeHub();
        var second = MakeHub();
        Step();

        Assert.Same(second, MyStaticGameObjects.instance);
        // The component converts to true while it is alive: losing the slot to the second hub must
        // not destroy the first.
        Assert.True(first);
        Assert.Equal(new[] { 11, 12, 13, 14 }, second.storyModeKillCount);
        Assert.Equal(new[] { 1001, 1002, 1003, 1004 }, second.survivorModeBestTime);
    }
}
