using System.Collections;
using Brightmoor.Engine;
using Brightmoor.MyLeaderboard;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.AchievementServices;
using Brightmoor.Services.CloudServices;

namespace Brightmoor;

// Grows with its own work. Until the title menus exist, the title only shows the game's name.
public class MyTitleScreen : Behaviour
{
    // The game's name on the title canvas, hidden until the loader hands the scene over.
    public GameObject? gameTitle;
    // The leaderboard menu's window and the difficulty it shows (0 to 3).
    public GameObject? leaderboardWindow;
    public int leaderboardDifficulty = 1;

    protected override void Start()
    {
        // Started on its own (no loader, as in a test of the scene), the title sets itself up.
        if (MyLoadingScreen.instance == null)
        {
            InitAnimation();
        }
    }

    public void InitAnimation()
    {
        if (MyLoadingScreen.instance is { } loader && loader.loadingScreenPanel != null)
        {
            loader.loadingScreenPanel.SetActive(false);
        }
        gameTitle?.SetActive(true);
        Scheduler.Run(SignInAndStartServices());
    }

    /// <summary>The title's sign-in, then the achievements; the login reward and the rest come with the title's start-up.</summary>
    public IEnumerator SignInAndStartServices()
    {
        var services = PlatformServices.GameService;
        if (!services.IsAvailable)
        {
            yield break;
        }
        var profile = MyCloudSaveServices.instance;
        if (profile != null)
        {
            if (services.LocalUser is { IsAuthenticated: true })
            {
                profile.LoadData();
            }
            else
            {
                profile.SignIn(false);
                while (!profile.requestReturned)
                {
                    yield return Scheduler.NextFrame;
                }
            }
        }
        MyAchievementServices.instance?.Init();
    }

    /// <summary>The next harder board of the same kind, without wrapping.</summary>
    public void GetNextLeaderboard() => ShowLeaderboardDifficulty(leaderboardDifficulty + 1);

    public void GetPreviousLeaderboard() => ShowLeaderboardDifficulty(leaderboardDifficulty - 1);

    /// <summary>The back action: closes the leaderboard window.</summary>
    public void RightMouseClicked() => leaderboardWindow?.SetActive(false);

    private void ShowLeaderboardDifficulty(int difficulty)
    {
        if (difficulty < 0 || difficulty > 3 || MyLeaderBoard.instance == null)
        {
            return;
        }
        leaderboardDifficulty = difficulty;
        var window = MyLeaderBoard.instance;
        window.ChangeDifficulty(difficulty);
        var board = window.androidiOSTableId;
        foreach (var name in new[] { "Easy", "Normal", "Hard", "Impossible" })
        {
            if (board.EndsWith(name, StringComparison.Ordinal))
            {
                board = board[..^name.Length];
                break;
            }
        }
        window.GetAndroidiOSLeaderboard(board + new[] { "Easy", "Normal", "Hard", "Impossible" }[difficulty], window.leaderboardHeadingTextRight?.Content ?? "");
    }
}
