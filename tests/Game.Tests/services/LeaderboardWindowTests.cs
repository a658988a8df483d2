/*
 * Exercises the leaderboard window from end to end: scores are posted to the embedded service
 * under different local user names, the window loads a board, and the tests read the row objects
 * it built. MakeWindow wires the window by hand, Post and SignBackIn control who is signed in,
 * Show starts a load and steps until it settles, and Rows and Message read the outcome. The
 * signed-in user, the clock and the connection flags are shared state, so the order in which a
 * test sets them matters.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.MyLeaderboard;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.Leaderboards;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Game.Tests.Services;

/// <summary>The leaderboard window on the embedded leaderboards, with scores posted under several local users.</summary>
public sealed class LeaderboardWindowTests : ServicesTestBase
{
    private const string Board = "SurvivalModeMostKillsNormal";
    private readonly InputFixture input;
    private MyLeaderBoard window = null!;
    private GameObject rows = null!;

    public LeaderboardWindowTests()
    {
        input = new InputFixture(Engine);
        // The window refuses to load without a passed connection test. These flags are static, so
        // they are set for each test here and a test for the offline case turns one off again.
        MyLoadingScreen.haveConnection = true;
        MyLoadingScreen.checkedConnection = true;
    }

    private void MakeWindow(bool withTitle = false)
    {
        var root = new GameObject("LeaderboardWindow");
        window = root.AddComponent<MyLeaderBoard>();
        rows = Child(root, "Rows", active: true);
        // The header takes child index 0, so score rows start at index 1. Rows and the tests that
        // index the children directly depend on it.
        Child(rows, "Header", active: true);
        var template = new GameObject("RowTemplate");
        var item = template.AddComponent<MyLeaderBoardItem>();
        item.rankText = Child(template, "Rank", true).AddComponent<Text>();
        item.nameText = Child(template, "Name", true).AddComponent<Text>();
        item.timeText = Child(template, "Value", true).AddComponent<Text>();
        // The template is switched off once its texts are wired, so it serves as a source for rows
        // and does not count as a visible one.
        template.SetActive(false);
        window.leaderboard = rows;
        window.leaderBoardItemPrefab = template;
        window.loadingPanel = Child(root, "Loading", false);
        window.errorTextGameObject = Child(root, "Message", false);
        window.errorTextGameObject.AddComponent<Text>();
        window.nextButon = Child(root, "Next", false);
        window.previousButton = Child(root, "Previous", false);
        window.leaderboardHeadingTextRight = Child(root, "Heading", true).AddComponent<Text>();
        window.difficultyText = Child(root, "Difficulty", true).AddComponent<Text>();
        if (withTitle)
        {
            // The title screen is needed just for the tests that change difficulty by swiping, as
            // it picks the next board and refers back to this window.
            window.myTitleScreen = new GameObject("MyTitleScreen").AddComponent<MyTitleScreen>();
            window.myTitleScreen.leaderBoardWindow = root;
            // The title browses the survival kills board, as its leaderboard menu would have chosen.
            window.myTitleScreen.myLeaderBoard = window;
            window.myTitleScreen.currentXboxLeaderboard = MyStaticGameObjects.xboxSurivorModeKillCount;
            window.myTitleScreen.leaderboardHeaderText = "Kills";
        }
        Step();
    }

    /// <summary>
    /// Posts as the named user at a moment in the past. The clock is shifted before the report and
    /// restored after the two steps, so the score is handled under the earlier time and later loads
    /// see the present. The user stays signed in afterwards, so a test that cares whose row is its
    /// own calls SignBackIn.
    /// </summary>
    private void Post(string user, string board, long value, TimeSpan ago = default)
    {
        AppSettings.Current.Set(SettingsKeys.ServicesLocalUserName, user);
        var now = DateTimeOffset.UtcNow;
        Services.Clock = new FixedClock(now - ago);
        PlatformServices.Leaderboards.ReportScore(board, value, null);
        Step(2);
        Services.Clock = TimeProvider.System;
    }

    private void SignBackIn(string user) => AppSettings.Current.Set(SettingsKeys.ServicesLocalUserName, user);

    /// <summary>
    /// Reads the rows in display order, skipping the header. The values are the shown strings, so
    /// ranks compare as "1" and not as a number.
    /// </summary>
    private List<(string Rank, string Name, string Value)> Rows() =>
        rows.Transform.Children.Skip(1).Select(row => row.GameObject.GetComponent<MyLeaderBoardItem>()!)
            .Select(item => (item.rankText!.Content, item.nameText!.Content, item.timeText!.Content)).ToList();

    /// <summary>
    /// Null means that the message object is hidden; leftover text in a hidden message does not
    /// count.
    /// </summary>
    private string? Message() => window.errorTextGameObject!.ActiveSelf ? window.errorTextGameObject.GetComponent<Text>()!.Content : null;

    private void Show(string board = Board)
    {
        window.GetAndroidiOSLeaderboard(board, "Kills");
        // Eight steps leave room for the load, one retry and the building of the rows; the tests
        // of empty and failing boards need the retry to have finished as well.
        Step(8);
    }

    [Theory]
    [InlineData("LongestSurvivalTimeHard", 3725, "01:02:05")]
    [InlineData("BowAccuracyEasy", 87, "87%")]
    [InlineData("SurvivalModeMostKillsNormal", 12, "12")]
    public void ValuesAreShownByTheKindOfBoard(string board, long value, string shown) =>
        Assert.Equal(shown, MyLeaderBoard.FormatValue(board, value));

    [Fact]
    public void FiveLocalUsersAreRankedAndTheOwnRowIsGold()
    {
        foreach (var (name, kills) in new[] { ("Ada", 40L), ("Bo", 55L), ("Cy", 12L), ("Di", 70L), ("Eve", 33L) })
        {
            Post(name, Board, kills);
        }
        // The last post left Eve signed in. Cy must be the current user before the load for the
        // fifth row to be marked as the player's own.
        SignBackIn("Cy");
        MakeWindow();
        Show();

        Assert.Equal(new[] { ("1", "Di", "70"), ("2", "Bo", "55"), ("3", "Ada", "40"), ("4", "Eve", "33"), ("5", "Cy", "12") }, Rows());
        // Index 5 is rank 5, because the header occupies index 0.
        var own = rows.Transform.Children[5].GameObject.GetComponent<MyLeaderBoardItem>()!;
        Assert.Equal(Color.FromBytes(255, 212, 95), own.nameText!.Color);
        Assert.Equal(Color.White, rows.Transform.Children[1].GameObject.GetComponent<MyLeaderBoardItem>()!.nameText!.Color);
        Assert.False(window.loadingPanel!.ActiveSelf);
        Assert.Null(Message());
    }

    [Fact]
    public void AnEmptyBoardRetriesOnceThenSaysSo()
    {
        MakeWindow();
        Show();
        Assert.Equal(MyLeaderBoard.noEntriesYet, Message());
        // The exact count of one shows that the retry happens and does not repeat while the board
        // stays empty.
        Assert.Equal(1, CountLines("Retry Getting Leaderboard0"));
        Assert.Empty(Rows());
    }

    [Fact]
    public void AFailingBoardRetriesOnceThenShowsTheNetworkMessage()
    {
        MakeWindow();
        // This name is not among the defined boards, so the load fails instead of returning an
        // empty list, and the message differs from that of an empty board.
        Show("NoSuchBoard");
        Assert.Equal(MyLeaderBoard.networkErrorMessage, Message());
        Assert.Equal(1, CountLines("Retry Getting Leaderboard0"));
    }

    [Fact]
    public void WithoutAPassedConnectionTestTheWindowSaysCheckTheNetwork()
    {
        MyLoadingScreen.haveConnection = false;
        MakeWindow();
        // No step follows, so the message must appear and the loading panel must be hidden within
        // the call itself.
        window.GetAndroidiOSLeaderboard(Board, "Kills");
        Assert.False(window.loadingPanel!.ActiveSelf);
        Assert.Equal(MyLeaderBoard.networkErrorMessage, Message());
    }

    [Fact]
    public void TwelveScoresPageByFiveWithTheButtonsShownOnlyWhereAPageIs()
    {
        for (var i = 1; i <= 12; i++)
        {
            // Scores fall as i grows, from 99 for U1 to 88 for U12, so the rank equals i. With
            // five rows a page the pages hold ranks 1 to 5, 6 to 10, and 11 and 12.
            Post("U" + i, Board, 100 - i);
        }
        MakeWindow();
        Show();
        Assert.Equal((true, false), (window.nextButon!.ActiveSelf, window.previousButton!.ActiveSelf));
        Assert.Equal("1", Rows()[0].Rank);

        window.GetNextLeadboardData();
        Step(8);
        Assert.Equal((true, true), (window.nextButon.ActiveSelf, window.previousButton.ActiveSelf));
        window.GetNextLeadboardData();
        Step(8);
        Assert.Equal((false, true), (window.nextButon.ActiveSelf, window.previousButton.ActiveSelf));
        Assert.Equal(new[] { "11", "12" }, Rows().Select(r => r.Rank));

        window.GetPreviousLeaderboardData();
        Step(8);
        Assert.Equal(new[] { "6", "7", "8", "9", "10" }, Rows().Select(r => r.Rank));
    }

    [Fact]
    public void TheWeekFilterDropsAnOldScoreAndKeepsTheHeading()
    {
        // Eight days lies outside the week and one day inside it, so the filter should drop "Old"
        // although it has the higher score.
        Post("Old", Board, 90, TimeSpan.FromDays(8));
        Post("New", Board, 10, TimeSpan.FromDays(1));
        MakeWindow();
        var filter = new GameObject("TimeFilter").AddComponent<MyLeaderboardFilter>();
        filter.filterType = MyLeaderboardFilter.FilterType.TIME;
        filter.buttons = new[] { "AllTimeBtn", "WeekBtn", "TodayBtn" }.Select(name =>
        {
            var button = new GameObject(name);
            button.AddComponent<Image>();
            // The label must be the first child of the button, since its text colour is looked up
            // there.
            Child(button, "Label", true).AddComponent<Text>();
            return button;
        }).ToArray();
        Step();
        Show();
        Assert.Equal(new[] { "Old", "New" }, Rows().Select(r => r.Name));

        // Index 1 is the week button. The click reloads the board by itself, without a new call to
        // Show, so the heading has to be carried over from the previous load.
        filter.Clicked(filter.buttons[1]);
        Step(8);
        Assert.Equal(new[] { "New" }, Rows().Select(r => r.Name));
        Assert.Equal("Kills", window.leaderboardHeadingTextRight!.Content);
        Assert.Equal(TimeScope.WEEK, MyLeaderBoard.timeScope);
        Assert.Equal(MyLeaderboardFilter.highLightColor, filter.buttons[1].GetComponent<Image>()!.Color);
        Assert.Equal(MyLeaderboardFilter.defaultColor, filter.buttons[0].GetComponent<Image>()!.Color);
        Assert.Equal(MyLeaderboardFilter.highLightTextColor, filter.buttons[1].Transform.GetChild(0).GameObject.GetComponent<Text>()!.Color);
    }

    [Theory]
    [InlineData(10f, "Difficulty:\nNormal")]
    [InlineData(11f, "Difficulty:\nHard")]
    [InlineData(-11f, "Difficulty:\nEasy")]
    public void ASwipeOfMoreThanTenPixelsChangesTheDifficulty(float moved, string shown)
    {
        MakeWindow(withTitle: true);
        // Index 1 is Normal, the middle starting point from which a swipe can go either way.
        window.ChangeDifficulty(1);
        Show("SurvivalModeMostKillsNormal");
        input.Devices.MousePosition = new Vector2(600, 300);
        input.Devices.Press(MouseButton.Left);
        // This step lets the press be seen at x 600 before the pointer moves. The distance is then
        // 10, which is not enough, or 11, which moves to Hard; 11 to the left moves to Easy.
        Step();
        input.Devices.MousePosition = new Vector2(600 + moved, 300);
        input.Devices.Release(MouseButton.Left);
        Step(8);
        Assert.Equal(shown, window.difficultyText!.Content);
    }

    [Fact]
    public void ASwipeDuringALoadShowsOnlyTheNewBoard()
    {
        // The empty board's retry answers after the new board has shown: it must not wipe it.
        Post("Hard player", "SurvivalModeMostKillsHard", 7);
        MakeWindow(withTitle: true);
        window.ChangeDifficulty(1);
        window.GetAndroidiOSLeaderboard("SurvivalModeMostKillsNormal", "Kills");
        // No step separates the two requests, so the first load is still unanswered when the
        // second begins. The later request owns the window, whatever order the answers take.
        window.myTitleScreen!.GetNextLeaderboard();
        Step(10);
        Assert.Equal(new[] { "Hard player" }, Rows().Select(r => r.Name));
        Assert.Null(Message());
        Assert.Equal("SurvivalModeMostKillsHard", window.androidiOSTableId);
    }

    [Fact]
    public void TheBadgeShowsTheSignedInPlayersNameAndTheirDrawnPicture()
    {
        SignBackIn("Cy");
        MakeWindow();
        var badge = new GameObject("PlayerBadge");
        // The window finds the name and picture by these child names, so they have to match
        // exactly.
        Child(badge, "GamerTagText", true).AddComponent<Text>();
        Child(badge, "Image", true).AddComponent<Image>();
        window.playerBadge = badge;
        Show();
        Assert.Equal("Cy", badge.Transform.Find("GamerTagText")!.GameObject.GetComponent<Text>()!.Content);
        var picture = badge.Transform.Find("Image")!.GameObject.GetComponent<Image>()!.Sprite;
        Assert.NotNull(picture);
        // The profile holds the very same sprite object, so the picture is shared and not drawn a
        // second time for it.
        Assert.Same(picture, Profile.gameerPicSprite);
    }

    [Fact]
    public void ChangeDifficultyOutsideTheFourChangesNothing()
    {
        MakeWindow();
        window.ChangeDifficulty(2);
        // Four is one past the last valid index, 3, so the text must stay at the Hard set by the
        // call before.
        window.ChangeDifficulty(4);
        Assert.Equal("Difficulty:\nHard", window.difficultyText!.Content);
    }

    [Fact]
    public void ShareWritesThePictureAndText()
    {
        // The share needs a screenshot on disk, and this renderer supplies it without drawing. It
        // must be in place before the steps that follow the share.
        Engine.Renderer = new PngScreen();
        MakeWindow();
        window.ShareYourScore();
        Step(2);
        var shares = Path.Combine(DataFolder, "shares");
        Assert.Single(Directory.GetFiles(shares, "*.png"));
        Assert.Equal(MyLeaderBoard.ShareText, File.ReadAllText(Assert.Single(Directory.GetFiles(shares, "*.txt"))));
        Assert.Equal(1, CountLines("Share Result = Saved: "));
        Assert.Equal(1, CountLines("Finished sharing"));
    }

    private sealed class PngScreen : IFrameRenderer
    {
        public void Render(GameEngine engine)
        {
            // Drains every waiting capture request in a frame. The file is written before success
            // is reported, because the receiver may use it as soon as it hears. The test counts
            // picture files and does not read them, so a few bytes are enough.
            while (ScreenCapture.TryTake(out var path))
            {
                File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
                ScreenCapture.Report(path, true, null);
            }
        }
    }

    /// <summary>
    /// Gives one unchanging time, so a score posted through it gets a known age.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
