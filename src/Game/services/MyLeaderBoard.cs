using System.Globalization;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.Leaderboards;
using Brightmoor.Platform.WebPortal;

namespace Brightmoor.MyLeaderboard;

/// <summary>
/// The leaderboard window: one page of a board (rank, name, value), the local player's row marked, one retry
/// of a failed load, paging buttons shown only where a page exists, filters, a swipe to change difficulty and
/// sharing. Every fetch is numbered: an answer for a board or page that was since replaced is dropped.
/// </summary>
public class MyLeaderBoard : Behaviour
{
    public const string networkErrorMessage = "Please Check Your Network Connection.";
    public const string noEntriesYet = "Not enough score. Add your score here!";
    public const int MAX_NUMBER_OF_RETRY = 1;
    public const string ShareText = "You think you can beat my time in Brightmoor?";

    public static MyLeaderBoard? instance;
    public static TimeScope timeScope = TimeScope.ALL_TIME;
    public static UserScope userScope = UserScope.GLOBAL;
    public static WaitForSeconds threeTensSecond = new(0.3f);

    static MyLeaderBoard() => StaticState.OnReset(() =>
    {
        instance = null;
        timeScope = TimeScope.ALL_TIME;
        userScope = UserScope.GLOBAL;
    });

    public int tableId;
    public string leaderboardTitleStr = "";
    public GameObject? leaderboard;
    public Text? leaderboardTitleText;
    public Text? leaderboardHeadingTextLeft;
    public Text? leaderboardHeadingTextCenter;
    public Text? leaderboardHeadingTextRight;
    public GameObject? leaderBoardItemPrefab;
    public GameObject? loadingPanel;
    public GameObject? errorTextGameObject;
    public Text? difficultyText;
    public Image? difficultyImage;
    public Sprite? easyImage;
    public Sprite? normalImage;
    public Sprite? hardImage;
    public Sprite? impossibleImage;
    public GameObject? nextButon;
    public GameObject? previousButton;
    public int scoreLimit = 5;
    public bool signInError;
    public uint xboxRowLimit = 6;
    public string xboxStatId = "";
    public string socialGroupName = "";
    public string headerTextStr = "";
    public bool currentUserOnly;
    public string androidiOSTableId = "";
    public MyTitleScreen? myTitleScreen;
    public Vector2 startPosition;
    public float swipe;
    public bool mouseSwipe;
    public bool showFriendsOnly;
    public Image? friendFilterOn;
    public Image? friendFilterOff;
    public int swipeDistance = 10;
    public int numberOfRetry;
    public bool centerMyScore;
    public Leaderboard? leaderboardService;
    public bool hasNext;
    public bool hasPrevious;
    public bool loadingNext;
    // The signed-in player's name and picture, shown above the board.
    public GameObject? playerBadge;

    // Which fetch the window waits for; answers of an older one are dropped.
    private int fetchNumber;

    /// <summary>Callable before the window's start (the title and the game-over watch open it at once).</summary>
    public void ChangeTitle(string text)
    {
        leaderboardTitleStr = text ?? "";
        if (leaderboardTitleText != null)
        {
            leaderboardTitleText.Content = leaderboardTitleStr;
        }
    }

    public void ChangeDifficulty(int difficulty)
    {
        var (name, sprite) = difficulty switch
        {
            0 => ("Easy", easyImage),
            1 => ("Normal", normalImage),
            2 => ("Hard", hardImage),
            3 => ("Impossible", impossibleImage),
            _ => ((string?)null, (Sprite?)null),
        };
        if (name is null)
        {
            return;
        }
        if (difficultyText != null)
        {
            difficultyText.Content = "Difficulty:\n" + name;
        }
        if (difficultyImage != null)
        {
            difficultyImage.Sprite = sprite;
        }
    }

    public void GetAndroidiOSLeaderboard(string tableId, string headerText)
    {
        instance = this;
        if (leaderboardHeadingTextRight != null)
        {
            leaderboardHeadingTextRight.Content = headerText ?? "";
        }
        androidiOSTableId = tableId ?? "";
        loadingPanel?.SetActive(true);
        numberOfRetry = 0;
        var number = ++fetchNumber;
        leaderboardService = null;
        if (!(MyLoadingScreen.haveConnection && MyLoadingScreen.checkedConnection))
        {
            // Nothing is fetched without a passed connection test; say so rather than spin for ever.
            loadingPanel?.SetActive(false);
            ClearRows();
            ShowMessage(networkErrorMessage);
            return;
        }
        ShowPlayerBadge();
        Log.Info("Getting Android or iOS Leaderboard");
        leaderboardService = PlatformServices.Leaderboards.Create(androidiOSTableId);
        Fetch(number);
    }

    public static void SetUserFilter(UserScope scope)
    {
        userScope = scope;
        Reload();
    }

    public static void SetTimeFilter(TimeScope scope)
    {
        timeScope = scope;
        Reload();
    }

    public void GetNextLeadboardData()
    {
        if (!hasNext || leaderboardService is null)
        {
            return;
        }
        loadingPanel?.SetActive(true);
        var number = ++fetchNumber;
        leaderboardService.LoadNext(answer => OnPage(number, answer));
    }

    public void GetPreviousLeaderboardData()
    {
        if (!hasPrevious || leaderboardService is null)
        {
            return;
        }
        loadingPanel?.SetActive(true);
        var number = ++fetchNumber;
        leaderboardService.LoadPrevious(answer => OnPage(number, answer));
    }

    public void FilterByFriends()
    {
        showFriendsOnly = !showFriendsOnly;
        friendFilterOn?.GameObject.SetActive(showFriendsOnly);
        friendFilterOff?.GameObject.SetActive(!showFriendsOnly);
    }

    public void ShareYourScore()
    {
        PlatformServices.Share.Share(ShareText, Input.MousePosition, result =>
        {
            Log.Info("Finished sharing");
            Log.Info("Share Result = " + result);
        });
    }

    public void CloseWindow() => myTitleScreen?.RightMouseClicked();

    /// <summary>The web portal's table, shown with the text posted with each score.</summary>
    public void GetLeaderBoard(string headerText, int theTableId)
    {
        if (leaderboardHeadingTextRight != null)
        {
            leaderboardHeadingTextRight.Content = headerText ?? "";
        }
        if (theTableId != -1)
        {
            tableId = theTableId;
        }
        loadingPanel?.SetActive(true);
        var number = ++fetchNumber;
        if (MyLoadingScreen.haveConnection && MyLoadingScreen.checkedConnection)
        {
            try
            {
                PortalClient.Current.GetScores(tableId, scoreLimit, currentUserOnly, scores => OnPortalScores(number, scores));
                return;
            }
            catch (Exception exception)
            {
                Log.Error(exception.Message);
            }
        }
        loadingPanel?.SetActive(false);
        ClearRows();
        ShowMessage(networkErrorMessage);
    }

    /// <summary>"01:02:05" for 3725 on a time board, "87%" on an accuracy board, the plain number otherwise.</summary>
    public static string FormatValue(string boardId, long value)
    {
        if (boardId.Contains("Time", StringComparison.Ordinal))
        {
            var time = TimeSpan.FromSeconds(value);
            return time.ToString("hh':'mm':'ss", CultureInfo.InvariantCulture);
        }
        if (boardId.Contains("Accuracy", StringComparison.Ordinal))
        {
            return value.ToString(CultureInfo.InvariantCulture) + "%";
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            startPosition = Input.MousePosition;
            mouseSwipe = true;
        }
        else if (mouseSwipe && Input.GetMouseButtonUp(MouseButton.Left))
        {
            mouseSwipe = false;
            swipe = startPosition.X - Input.MousePosition.X;
            if (myTitleScreen == null)
            {
                return;
            }
            if (swipe < -swipeDistance)
            {
                myTitleScreen.GetNextLeaderboard();
            }
            else if (swipe > swipeDistance)
            {
                myTitleScreen.GetPreviousLeaderboard();
            }
        }
    }

    private void ShowPlayerBadge()
    {
        var profile = Services.CloudServices.MyCloudSaveServices.instance;
        var user = PlatformServices.GameService.LocalUser;
        if (playerBadge == null || profile == null || user is not { IsAuthenticated: true } || !profile.IsActiveAndEnabled)
        {
            return;
        }
        profile.gamerTagImage = playerBadge;
        profile.SetGamerTag(user.Name);
        profile.StartRoutine(profile.GetGamerPic(user.Id));
    }

    private static void Reload()
    {
        if (instance != null)
        {
            instance.GetAndroidiOSLeaderboard(instance.androidiOSTableId, instance.leaderboardHeadingTextRight?.Content ?? "");
        }
    }

    private void Fetch(int number)
    {
        var board = leaderboardService;
        if (board is null)
        {
            return;
        }
        loadingPanel?.SetActive(true);
        hasNext = false;
        hasPrevious = false;
        nextButon?.SetActive(false);
        previousButton?.SetActive(false);
        Log.Info("Leaderboard Object GID: " + board.GlobalId);
        Log.Info("Leaderboard Object ID: " + board.Id);
        board.PageSize = scoreLimit;
        board.UserScope = userScope;
        board.TimeScope = timeScope;
        if (centerMyScore)
        {
            board.LoadPlayerCenteredScores(answer => OnPage(number, answer));
        }
        else
        {
            board.LoadTopScores(answer => OnPage(number, answer));
        }
    }

    private void OnPage(int number, LeaderboardAnswer answer)
    {
        if (number != fetchNumber || this == null)
        {
            return;
        }
        if (answer.LocalUserScore is { } local)
        {
            Log.Info("TableID:" + local.LeaderboardId);
            Log.Info("Local Score: " + local.Value);
            foreach (var score in answer.Scores ?? Array.Empty<LeaderboardScore>())
            {
                Log.Info(score.UserName + " " + score.Value);
            }
        }
        loadingPanel?.SetActive(false);
        if (answer.Failed)
        {
            Log.Info("Getting Leaderboard:  " + androidiOSTableId + " " + answer.Error);
            RetryOr(number, networkErrorMessage);
            return;
        }
        var scores = answer.Scores!;
        if (scores.Count == 0)
        {
            RetryOr(number, noEntriesYet);
            return;
        }
        numberOfRetry = 0;
        Log.Info("Getting Leaderboard:  " + androidiOSTableId + " ");
        ClearRows();
        var userName = PlatformServices.GameService.LocalUser?.Name ?? "";
        var firstRank = scores[0].Rank;
        // A short page shows only the scores it has.
        for (var i = 0; i < scores.Count && i < scoreLimit; i++)
        {
            AddRow((firstRank + i).ToString(CultureInfo.InvariantCulture), scores[i].UserName, FormatValue(androidiOSTableId, scores[i].Value), userName);
        }
        hasNext = false;
        hasPrevious = false;
        // A page reached by the paging buttons shows them again only where the probe finds a page.
        nextButon?.SetActive(false);
        previousButton?.SetActive(false);
        Probe(number);
    }

    private void RetryOr(int number, string message)
    {
        if (numberOfRetry < MAX_NUMBER_OF_RETRY)
        {
            Log.Info("Retry Getting Leaderboard" + numberOfRetry);
            numberOfRetry++;
            Fetch(number);
            return;
        }
        ClearRows();
        ShowMessage(message);
    }

    private void Probe(int number)
    {
        var board = leaderboardService;
        if (board is null)
        {
            return;
        }
        board.LoadNext(next =>
        {
            if (number != fetchNumber)
            {
                return;
            }
            hasNext = !next.Failed && next.Scores!.Count > 0;
            if (hasNext)
            {
                nextButon?.SetActive(true);
            }
            loadingNext = true;
            board.LoadPrevious(back =>
            {
                if (number != fetchNumber || !loadingNext)
                {
                    return;
                }
                loadingNext = false;
                board.LoadPrevious(previous =>
                {
                    if (number != fetchNumber)
                    {
                        return;
                    }
                    hasPrevious = !previous.Failed && previous.Scores!.Count > 0;
                    if (hasPrevious)
                    {
                        previousButton?.SetActive(true);
                    }
                    board.LoadNext(_ => { });
                });
            });
        });
    }

    private void OnPortalScores(int number, IReadOnlyList<PortalScore>? scores)
    {
        if (number != fetchNumber || this == null)
        {
            return;
        }
        loadingPanel?.SetActive(false);
        ClearRows();
        if (scores is null)
        {
            ShowMessage(networkErrorMessage);
            return;
        }
        if (scores.Count == 0)
        {
            ShowMessage(noEntriesYet);
            return;
        }
        var userName = PortalClient.Current.UserName;
        for (var i = 0; i < scores.Count && i < scoreLimit; i++)
        {
            AddRow((i + 1).ToString(CultureInfo.InvariantCulture), scores[i].UserName, scores[i].Text, userName);
        }
    }

    private void ClearRows()
    {
        errorTextGameObject?.SetActive(false);
        if (leaderboard == null)
        {
            return;
        }
        var children = leaderboard.Transform.Children;
        for (var i = children.Count - 1; i >= 1; i--)
        {
            var row = children[i].GameObject;
            row.Transform.SetParent(null);
            Destroy(row);
        }
    }

    private void ShowMessage(string message)
    {
        if (errorTextGameObject == null)
        {
            return;
        }
        if (errorTextGameObject.GetComponent<Text>() is { } text)
        {
            text.Content = message;
        }
        errorTextGameObject.SetActive(true);
    }

    private void AddRow(string rank, string name, string value, string localUserName)
    {
        if (leaderboard == null || leaderBoardItemPrefab == null)
        {
            return;
        }
        var row = Prefabs.Instantiate(leaderBoardItemPrefab, leaderboard.Transform);
        if (row == null)
        {
            return;
        }
        row.Transform.LocalScale = Vector3.One;
        if (row.GetComponent<MyLeaderBoardItem>() is { } item)
        {
            var color = name == localUserName ? item.highLightColor : item.defaultColor;
            foreach (var (text, content) in new[] { (item.rankText, rank), (item.nameText, name), (item.timeText, value) })
            {
                if (text != null)
                {
                    text.Content = content;
                    text.Color = color;
                }
            }
        }
        row.SetActive(true);
    }
}
