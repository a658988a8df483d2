/*
 * Exercises achievement progress and leaderboard queries through the fixture's services, clock and
 * sign-in. The services answer by callback during later frames, so the helpers Report, List and
 * Answer start a request, step two frames and return what the callback stored. Whoever signed in
 * last is the local user for the next call, which makes the order of sign-ins and posts part of
 * each test.
 */
using Brightmoor.Platform.NativeServices.Achievements;
using Brightmoor.Platform.NativeServices.Leaderboards;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.Tests.NativeServices;

/// <summary>Achievement progress and leaderboard pages of the embedded game service, per local user.</summary>
public sealed class AchievementAndLeaderboardTests : ServicesFixture
{
    private const string Board = "KillsNormal";

    public AchievementAndLeaderboardTests()
    {
        Services.Achievements.Define(new[]
        {
            new AchievementDefinition("FirstKill", "First Blood", "Defeat a monster.", 1),
            new AchievementDefinition("50Kills", "Fifty", "Defeat 50 monsters.", 50),
        });
        Services.Leaderboards.Define(new[] { Board });
    }

    /// <summary>
    /// Throws if the callback has not run within two frames, since answer is then still null; a
    /// refused report comes back as Ok false with its message.
    /// </summary>
    private (bool Ok, string Error) Report(string id, double percent)
    {
        (bool, string)? answer = null;
        Services.Achievements.ReportProgress(id, percent, (ok, error) => answer = (ok, error));
        Step(2);
        return answer!.Value;
    }

    private Dictionary<string, Achievement> List()
    {
        IReadOnlyList<Achievement>? list = null;
        Services.Achievements.LoadAchievements((l, _) => list = l);
        Step(2);
        return list!.ToDictionary(a => a.Id);
    }

    [Fact]
    public void ProgressIsClampedTheBestIsKeptAndOneHundredCompletes()
    {
        SignInAs("Ada");
        Assert.True(Report("50Kills", 60).Ok);
        // The lower report succeeds but does not replace the 60 already stored.
        Assert.True(Report("50Kills", 12).Ok);
        Assert.Equal((60.0, false), (List()["50Kills"].PercentCompleted, List()["50Kills"].Completed));

        Assert.True(Report("FirstKill", 250).Ok);
        Assert.Equal((100.0, true), (List()["FirstKill"].PercentCompleted, List()["FirstKill"].Completed));

        // A second user starts from zero on each achievement, so progress is kept per user and not
        // per installation.
        SignInAs("Grace");
        Assert.All(List().Values, a => Assert.Equal((0.0, false), (a.PercentCompleted, a.Completed)));
    }

    [Fact]
    public void AnUnknownIdOrNobodySignedInFailsWithAMessage()
    {
        // Must come before the first sign-in, as nothing here signs out again.
        var signedOut = Report("FirstKill", 100);
        Assert.Equal((false, LocalAchievements.NotSignedInError), signedOut);

        SignInAs("Ada");
        var unknown = Report("NoSuchThing", 100);
        Assert.False(unknown.Ok);
        Assert.Contains("NoSuchThing", unknown.Error);
        Assert.Equal(0, Services.Achievements.GetStepsToComplete("NoSuchThing"));
        Assert.Equal(50, Services.Achievements.GetStepsToComplete("50Kills"));
    }

    [Fact]
    public void TheViewListsEveryAchievementAndAnswersWhenCancelled()
    {
        SignInAs("Ada");
        Report("50Kills", 37.6);
        string? closed = null;
        Services.Achievements.ShowAchievementsView(error => closed = error);
        Step(2);
        var view = Assert.IsType<AchievementsView>(Services.Achievements.OpenView);
        Assert.Equal(new[] { "FirstKill", "50Kills" }, view.Rows.Select(r => r.Id));
        // The text drops the fraction: 37.6 shows as 37%, where rounding would give 38%.
        Assert.Equal("37%", AchievementsView.PercentText(view.Rows[1]));
        Assert.Null(closed);

        view.Close();
        // Closing an already closed view must do no harm.
        view.Close();
        Assert.Equal("", closed);
        Assert.Null(Services.Achievements.OpenView);
    }

    /// <summary>
    /// Leaves the user signed in, so the last poster is the local user of the query that follows.
    /// The clock is set back only while the score is reported and then restored, so ago dates that
    /// score without shifting later posts or the time scope of the query.
    /// </summary>
    private void Post(string user, long value, TimeSpan ago = default)
    {
        SignInAs(user);
        var now = Clock.Now;
        Clock.Now = now - ago;
        var ok = false;
        Services.Leaderboards.ReportScore(Board, value, (success, _) => ok = success);
        Step(2);
        Clock.Now = now;
        Assert.True(ok);
    }

    /// <summary>
    /// Takes the board's load method itself, for example board.LoadTopScores, and passes it the
    /// callback; a null result means no answer came within two frames.
    /// </summary>
    private LeaderboardAnswer Answer(Action<Action<LeaderboardAnswer>> load)
    {
        LeaderboardAnswer? answer = null;
        load(a => answer = a);
        Step(2);
        return answer!;
    }

    [Fact]
    public void EachUsersBestIsRankedWithTiesSharingARank()
    {
        Post("Ada", 50);
        Post("Bo", 80);
        Post("Cy", 80);
        // Lower than Ada's earlier 50, so it must not change her row.
        Post("Ada", 30);
        Post("Di", 20);
        var board = Services.Leaderboards.Create(Board);
        board.PageSize = 10;
        var page = Answer(board.LoadTopScores);

        // Bo and Cy tie at 80 and share rank 1, so Ada is third and rank 2 is skipped. Di posted
        // last and is therefore the local user.
        Assert.Equal(new[] { (1, "Bo", 80L), (1, "Cy", 80L), (3, "Ada", 50L), (4, "Di", 20L) },
            page.Scores!.Select(s => (s.Rank, s.UserName, s.Value)));
        Assert.Equal(("Di", 4), (page.LocalUserScore!.UserName, page.LocalUserScore.Rank));
    }

    [Theory]
    [InlineData(TimeScope.ALL_TIME, new[] { "Old", "Week", "Today" })]
    [InlineData(TimeScope.WEEK, new[] { "Week", "Today" })]
    [InlineData(TimeScope.TODAY, new[] { "Today" })]
    public void TheTimeScopeCountsOnlyScoresPostedInIt(TimeScope scope, string[] shown)
    {
        // The fixture's clock stands at 15:00 UTC, so two hours ago is still the same day; three
        // days fall within the week scope and eight days outside it.
        Post("Old", 300, TimeSpan.FromDays(8));
        Post("Week", 200, TimeSpan.FromDays(3));
        Post("Today", 100, TimeSpan.FromHours(2));
        var board = Services.Leaderboards.Create(Board);
        board.TimeScope = scope;
        Assert.Equal(shown, Answer(board.LoadTopScores).Scores!.Select(s => s.UserName));
    }

    [Fact]
    public void FriendsOnlyHoldsYouAndTheNamedFriends()
    {
        Post("Bo", 10);
        Post("Cy", 20);
        Post("Ada", 5);
        // Bo is not named and drops out, Zed is named but has no score and adds no row, and Ada is
        // included as the signed-in user.
        Settings.Set(SettingsKeys.ServicesFriends, "Cy, Zed");
        var board = Services.Leaderboards.Create(Board);
        board.UserScope = UserScope.FRIENDS_ONLY;
        Assert.Equal(new[] { "Cy", "Ada" }, Answer(board.LoadTopScores).Scores!.Select(s => s.UserName));
    }

    [Fact]
    public void PagesMoveAKeptCursorPastEitherEndAndComeBack()
    {
        for (var i = 1; i <= 12; i++)
        {
            // Scores run from 99 down to 88, so user U and n holds rank n.
            Post("U" + i, 100 - i);
        }
        var board = Services.Leaderboards.Create(Board);
        board.PageSize = 5;
        Assert.Equal(1, Answer(board.LoadTopScores).Scores![0].Rank);
        Assert.Equal(6, Answer(board.LoadNext).Scores![0].Rank);
        Assert.Equal(new[] { 11, 12 }, Answer(board.LoadNext).Scores!.Select(s => s.Rank));
        // Ranks 11 and 12 were the last page. Going further gives an empty page, not an error, and
        // the cursor still moves, so LoadPrevious returns to rank 11 and not to 6.
        var past = Answer(board.LoadNext);
        Assert.Equal(("", 0), (past.Error, past.Scores!.Count));
        Assert.Equal(11, Answer(board.LoadPrevious).Scores![0].Rank);

        Answer(board.LoadTopScores);
        // The same holds at the top: the cursor steps to an empty page above rank 1, and LoadNext
        // comes back to rank 1.
        var before = Answer(board.LoadPrevious);
        Assert.Empty(before.Scores!);
        Assert.Equal(1, Answer(board.LoadNext).Scores![0].Rank);
    }

    [Theory]
    [InlineData("U1", 1)]
    [InlineData("U3", 1)]
    [InlineData("U4", 2)]
    [InlineData("U9", 7)]
    [InlineData("Nobody", 1)]
    public void ThePlayerCentredPageStartsHalfAPageAboveThem(string user, int firstRank)
    {
        // With five rows a page, the page begins two ranks above the player: U4 gives 2 and U9
        // gives 7. U1 would begin above the board and is held at 1, and a user without a score
        // gets the top page.
        for (var i = 1; i <= 12; i++)
        {
            Post("U" + i, 100 - i);
        }
        SignInAs(user);
        var board = Services.Leaderboards.Create(Board);
        board.PageSize = 5;
        Assert.Equal(firstRank, Answer(board.LoadPlayerCenteredScores).Scores![0].Rank);
    }

    [Fact]
    public void AnUnknownBoardOrNobodySignedInAnswersAnError()
    {
        var signedOut = Answer(Services.Leaderboards.Create(Board).LoadTopScores);
        Assert.True(signedOut.Failed);
        SignInAs("Ada");
        var unknown = Answer(Services.Leaderboards.Create("NoBoard").LoadTopScores);
        Assert.Null(unknown.Scores);
        Assert.Contains("NoBoard", unknown.Error);
        // Starts as true so that the final assert fails if the callback never runs.
        var posted = true;
        Services.Leaderboards.ReportScore("NoBoard", 1, (ok, _) => posted = ok);
        Step(2);
        Assert.False(posted);
    }
}
