using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.NativeServices.Achievements;
using Brightmoor.Platform.NativeServices.CloudStore;
using Brightmoor.Platform.NativeServices.GameService;
using Brightmoor.Platform.NativeServices.Leaderboards;
using Brightmoor.Platform.NativeServices.Overlay;
using Brightmoor.Platform.NativeServices.Share;
using Brightmoor.Platform.NativeServices.Storage;
using Brightmoor.Platform.NativeServices.Store;

namespace Brightmoor.Platform.NativeServices;

/// <summary>
/// The embedded native services of one engine, and their place in its frame: sign-in answers are given at
/// the systems' frame work (after the main-thread queue, before the routine scheduler, so a routine waiting
/// on sign-in sees it in the same frame), and the cloud store's changes are written at the end of the frame
/// and when the application quits. Reach it through <see cref="PlatformServices"/>.
/// </summary>
public sealed class NativeServicesSystem : EngineSystem, IDisposable
{
    /// <summary>How long the share notice stays up, in real seconds.</summary>
    public const double NoticeSeconds = 4;

    private static bool quitHooked;
    private ServicesOverlay? overlay;

    private readonly List<(int Frame, Action Answer)> answers = new();
    private readonly List<Action> dueAnswers = new();

    /// <summary>Services on the database in the current user data folder.</summary>
    public NativeServicesSystem()
        : this(ServicesDatabase.DefaultPath)
    {
    }

    /// <summary>Services on the database at <paramref name="databasePath"/>, or on one in memory when it is null.</summary>
    public NativeServicesSystem(string? databasePath)
    {
        Database = new ServicesDatabase(databasePath);
        LocalGame = new LocalGameService();
        LocalStore = new LocalKeyValueStore(Database);
        Achievements = new LocalAchievements(this);
        Leaderboards = new LocalLeaderboards(this);
        Store = new LocalStore(this);
        Share = new LocalShare(this);
        Store.SheetOpened += sheet => ShowOverlay()?.ShowSheet(sheet);
        AchievementsViewOpened += view => ShowOverlay()?.ShowView(view);
        Share.Noticed += text => ShowOverlay()?.ShowNotice(text, Time.RealtimeSinceStartup + NoticeSeconds);
        HookQuit();
    }

    /// <summary>Between the main-thread queue (-1000) and the scheduler (0).</summary>
    public override int Order => -900;

    public ServicesDatabase Database { get; }

    public LocalGameService LocalGame { get; }

    public LocalKeyValueStore LocalStore { get; }

    public LocalAchievements Achievements { get; }

    public LocalLeaderboards Leaderboards { get; }

    public LocalStore Store { get; }

    public LocalShare Share { get; }

    /// <summary>The clock the services stamp with and scope by; tests set their own.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Raised when the achievements view opens, for whoever draws it.</summary>
    public event Action<AchievementsView>? AchievementsViewOpened;

    public IGameService GameService => LocalGame;

    public ICloudKeyValueStore CloudStore => LocalStore;

    public override void Frame()
    {
        var frame = GameEngine.Current.Clock.FrameCount;
        LocalGame.User.AnswerDue(frame);
        AnswerDue(frame);
    }

    /// <summary>Runs <paramref name="answer"/> on the main thread at the services' frame work of the next frame, as a real service would answer later.</summary>
    internal void AnswerNextFrame(Action answer) => answers.Add((GameEngine.Current.Clock.FrameCount, answer));

    /// <summary>The local user while signed in, else null.</summary>
    internal IGameUser? SignedInUser() => GameService.LocalUser is { IsAuthenticated: true } user ? user : null;

    /// <summary>Runs <paramref name="work"/> in one write transaction of the services database; false with the reason when it did not land.</summary>
    internal bool TryWrite(Action<Microsoft.Data.Sqlite.SqliteConnection> work, out string error) => TryRun(work, write: true, out error);

    /// <summary>Runs <paramref name="work"/> as one read of the services database; false with the reason when it failed.</summary>
    internal bool TryRead(Action<Microsoft.Data.Sqlite.SqliteConnection> work, out string error) => TryRun(work, write: false, out error);

    private bool TryRun(Action<Microsoft.Data.Sqlite.SqliteConnection> work, bool write, out string error)
    {
        if (!Database.TryOpen())
        {
            error = "the services database is not open";
            return false;
        }
        string? failure;
        var ok = write ? Database.TryWrite(work, out failure) : Database.TryRead(work, out failure);
        error = failure ?? "";
        return ok;
    }

    internal void RaiseAchievementsViewOpened(AchievementsView view) => AchievementsViewOpened?.Invoke(view);

    /// <summary>The overlay the services draw over the game, made when first needed (and again after a destroyed one).</summary>
    public ServicesOverlay? Overlay => overlay;

    private ServicesOverlay? ShowOverlay()
    {
        try
        {
            if (overlay == null)
            {
                overlay = ServicesOverlay.Make();
            }
            return overlay;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "The services' overlay");
            return null;
        }
    }

    private void AnswerDue(int frame)
    {
        if (answers.Count == 0)
        {
            return;
        }
        dueAnswers.Clear();
        for (var i = 0; i < answers.Count; i++)
        {
            if (answers[i].Frame < frame)
            {
                dueAnswers.Add(answers[i].Answer);
                answers.RemoveAt(i--);
            }
        }
        foreach (var answer in dueAnswers)
        {
            try
            {
                answer();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Native service answer");
            }
        }
        dueAnswers.Clear();
    }

    public override void EndOfFrame() => LocalStore.EndOfFrame(GameEngine.Current.Clock.FrameCount);

    /// <summary>Writes what is pending and closes the database; a later use opens it again.</summary>
    public void Dispose()
    {
        if (LocalStore.PendingCount > 0)
        {
            LocalStore.Flush();
        }
        Store.Dispose();
        Database.Dispose();
    }

    private static void HookQuit()
    {
        if (quitHooked)
        {
            return;
        }
        quitHooked = true;
        // One handler for the process: the quitting engine is the current one while the event runs.
        Application.Quitting += static () =>
        {
            try
            {
                GameEngine.Current.GetSystem<NativeServicesSystem>()?.Dispose();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Writing the native services at quit");
            }
        };
    }
}
