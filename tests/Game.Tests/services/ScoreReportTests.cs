/*
 * Checks what is sent when a run ends, both to the embedded leaderboards and to a web portal on
 * the local machine. Run prepares the hero, the counters and the sign-in, a Record call on the
 * spawner starts the reports, and Best and Single read what arrived at either side. Portal answers
 * come back over a real connection and are handed to the main thread, so those tests wait with
 * StepUntil, while the embedded service needs just a few steps.
 */
using Brightmoor.Engine;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.Leaderboards;
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.Threading;
using Brightmoor.Platform.WebPortal;

namespace Brightmoor.Game.Tests.Services;

/// <summary>End-of-run reports to the game service's leaderboards and to a loopback web portal.</summary>
public sealed class ScoreReportTests : ServicesTestBase
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly LoopbackPortal portal = new();
    private MyMonsterSpawner spawner = null!;

    public override void Dispose()
    {
        // The portal is closed before the base class takes down the engine and its services.
        portal.Dispose();
        base.Dispose();
    }

    /// <summary>An archer (or a sword fighter) on Hard after a run of <paramref name="seconds"/>: 9 kills, 3 head shots, 7 hits of 9 arrows.</summary>
    private void Run(double seconds, bool archer = true, bool portalUser = true)
    {
        // The selector starts at the default difficulty; Hard is chosen after its start.
        var selector = new GameObject("Selector").AddComponent<MyCharacterSelector>();
        Step();
        // Index 2 selects the boards ending in "Hard" and the third entry of each portal table
        // list.
        selector.difficultyIndex = 2;
        var villager = new GameObject("ArenaVillager").AddComponent<MyVillagerController>();
        villager.time = TimeSpan.FromSeconds(seconds);
        spawner = new GameObject("Spawner").AddComponent<MyMonsterSpawner>();
        spawner.arenaVillager = villager.GameObject;
        Hero.displayName = archer ? "Acadia" : "Knowing";
        if (archer)
        {
            // The bow controller is what an archer has and a sword fighter lacks; without it the
            // head shot board stays empty.
            Hero.myBowController = Hero.GameObject.AddComponent<MyBowController>();
        }
        MyStaticGameObjects.playerKillCount = 9;
        MyStaticGameObjects.headShotCount = 3;
        MyStaticGameObjects.arrowsHitTarget = 7;
        MyStaticGameObjects.arrowsFired = 9;
        if (portalUser)
        {
            AppSettings.Current.Set(SettingsKeys.PortalBaseUrl, portal.BaseUrl);
            AppSettings.Current.Set(SettingsKeys.PortalUserName, "ada");
            var signedIn = false;
            PortalClient.Current.SignIn(ok => signedIn = ok);
            // Waits for the sign-in to be confirmed, so a report made right after Run already has
            // a portal user.
            StepUntil(() => signedIn);
        }
        Step();
    }

    /// <summary>
    /// Steps the engine until the condition holds, and fails after 20 seconds instead of hanging.
    /// Each round waits up to 50 milliseconds for queued main-thread work, then steps even if none
    /// came, so conditions that depend on frames alone also progress.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer came");
            SpinWait.SpinUntil(() => MainThread.Queue.PendingCount > 0, 50);
            Step();
        }
    }

    /// <summary>
    /// Returns the top value of an embedded board, or null if it has no scores. A failed load has
    /// no score list and throws, so null stands for an empty board and not for an error.
    /// </summary>
    private long? Best(string board)
    {
        LeaderboardAnswer? answer = null;
        PlatformServices.Leaderboards.Create(board).LoadTopScores(a => answer = a);
        Step(2);
        return answer!.Scores!.Count > 0 ? answer.Scores[0].Value : null;
    }

    [Fact]
    public void AnArchersSurvivalRunPostsEveryBoardToBothServices()
    {
        Run(125.5);
        spawner.RecordSurvivorModeStats();
        // The wait ends on the accuracy post, so the other three tables must have been filled by
        // then.
        StepUntil(() => portal.Table(1011).Count == 1 && CountLines("Score Add accuracy") == 1);

        // 125.5 seconds rounds to 126, and 7 hits of 9 arrows is 77.8 percent, which rounds to 78.
        // The portal's time text drops the fraction instead, so 126 is sent together with
        // "00:02:05".
        Assert.Equal(new long?[] { 126, 9, 3, 78 },
            new[] { "LongestSurvivalTimeHard", "SurvivalModeMostKillsHard", "MostHeadShotHard", "BowAccuracyHard" }.Select(Best));
        Assert.Equal((126, "00:02:05", "Acadia"), Single(1003));
        Assert.Equal((9, "9 kills", "Acadia"), Single(1015));
        Assert.Equal((3, "3 Headshots", "Acadia"), Single(1019));
        Assert.Equal((78, "78%", "Acadia"), Single(1011));
        Assert.Equal(1, CountLines("Score Add best survival timeSuccessful."));
    }

    private (int, string, string) Single(int table)
    {
        var row = Assert.Single(portal.Table(table));
        return (row.Value, row.Text, row.Extra);
    }

    [Fact]
    public void ASurvivalRunPostsTheTimeTheDefeatWasNoticedAtNotTheClockThatRanOnThroughTheFade()
    {
        Run(38.2);
        // The exit clock, when set, takes the place of the villager's running time: 33.4 becomes
        // 33, where 38.2 would have given 38.
        spawner.arenaExitClock = TimeSpan.FromSeconds(33.4);
        spawner.RecordSurvivorModeStats();
        StepUntil(() => portal.Table(1003).Count == 1);

        Assert.Equal(33, Best("LongestSurvivalTimeHard"));
        Assert.Equal((33, "00:00:33", "Acadia"), Single(1003));
    }

    [Fact]
    public void HalfSecondsRoundToTheEvenSecond()
    {
        Run(124.5, portalUser: false);
        spawner.RecordSurvivorModeStats();
        Step(3);
        // A half goes to the even neighbour: 124.5 gives 124, while the 125.5 used elsewhere gives
        // 126.
        Assert.Equal(124, Best("LongestSurvivalTimeHard"));
    }

    [Fact]
    public void AStoryRunOfASwordFighterPostsOnlyItsKills()
    {
        Run(0, archer: false);
        spawner.RecordStoryModeStats();
        StepUntil(() => portal.Table(1007).Count == 1);
        // The extra steps give any unwanted head shot post time to show up before the tables are
        // checked for being empty.
        Step(3);
        Assert.Equal(9, Best("StoryModeMostKillsHard"));
        Assert.Null(Best("MostHeadShotHard"));
        Assert.Equal((9, "9 kills", "Knowing"), Single(1007));
        Assert.Empty(portal.Table(1019));
    }

    [Fact]
    public void EachServiceIsSkippedAloneWhenSignedOut()
    {
        Run(60, portalUser: false);
        spawner.RecordSurvivorModeStats();
        Step(3);
        Assert.Equal(60, Best("LongestSurvivalTimeHard"));
        // Nothing reached the portal, yet the embedded board has its score, so a missing portal
        // user holds back one service alone.
        Assert.Empty(portal.Received);
    }

    [Fact]
    public void APortalThatIsDownLogsTheFailedLineWithWhatWasSent()
    {
        Run(125.5);
        // Goes down after Run, because the sign-in there still needs a portal that answers.
        portal.Down = true;
        spawner.RecordSurvivorModeStats();
        StepUntil(() => CountLines("Score Add best survival timeFailed") == 1 && CountLines("Score Add kill countFailed") == 1);
        Assert.Equal(1, CountLines("Score Add best survival timeFailed: 126 00:02:05 1003 Acadia."));
        Assert.Equal(1, CountLines("Score Add kill countFailed 9 9 kills 1015 Acadia."));
        // The embedded score is stored although the portal post failed; neither service waits for
        // the other's success.
        Assert.Equal(126, Best("LongestSurvivalTimeHard"));
    }

    [Fact]
    public void APortalTableWithoutAnEntryForTheDifficultySkipsThatPostAndLogsIt()
    {
        Run(30);
        // The list has one entry and the difficulty index is 2, so no table can be picked. The
        // post must be skipped, not sent to the one table that is there.
        Hub.survivorModeBestTime = new[] { 1001 };
        spawner.RecordSurvivorModeStats();
        StepUntil(() => portal.Table(1015).Count == 1);
        Assert.Empty(portal.Table(1001));
        Assert.Equal(1, CountLines("No web portal table is set for the survival time board at difficulty 2"));
    }

    [Fact]
    public void ADifficultyOutsideTheTablesEndsThePlatformStepWithALogLineAndThePortalStepStillRuns()
    {
        Run(30);
        MyCharacterSelector.instance!.difficultyIndex = 7;
        spawner.RecordSurvivorModeStats();
        Step(3);
        Assert.Equal(1, LogLines.Lines.Count(line => line.Contains("ERROR") && line.Contains("outside the bounds")));
        // The platform step stops at its first bad index with one error line. The portal step
        // checks its tables one at a time and logs each of the four it cannot find.
        Assert.Equal(4, CountLines("No web portal table is set"));
        Assert.Null(Best("LongestSurvivalTimeHard"));
    }

    [Fact]
    public void WithoutACharacterSelectorNothingIsPosted()
    {
        Run(30);
        Destroy(MyCharacterSelector.instance!.GameObject);
        // The step lets the destruction take effect, so the report finds no selector.
        Step();
        spawner.RecordSurvivorModeStats();
        Step(3);
        Assert.Equal(1, CountLines("CharacterSelector is null"));
        Assert.Null(Best("LongestSurvivalTimeHard"));
    }

    private static void Destroy(GameObject gameObject) => EngineObject.Destroy(gameObject);
}
