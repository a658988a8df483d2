using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.NativeServices.CloudStore;
using Brightmoor.Platform.NativeServices.GameService;
using Brightmoor.Platform.NativeServices.Storage;

namespace Brightmoor.Platform.NativeServices;

/// <summary>
/// The embedded native services of one engine, and their place in its frame: sign-in answers are given at
/// the systems' frame work (after the main-thread queue, before the routine scheduler, so a routine waiting
/// on sign-in sees it in the same frame), and the cloud store's changes are written at the end of the frame
/// and when the application quits. Reach it through <see cref="PlatformServices"/>.
/// </summary>
public sealed class NativeServicesSystem : EngineSystem, IDisposable
{
    private static bool quitHooked;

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
        HookQuit();
    }

    /// <summary>Between the main-thread queue (-1000) and the scheduler (0).</summary>
    public override int Order => -900;

    public ServicesDatabase Database { get; }

    public LocalGameService LocalGame { get; }

    public LocalKeyValueStore LocalStore { get; }

    public IGameService GameService => LocalGame;

    public ICloudKeyValueStore CloudStore => LocalStore;

    public override void Frame() => LocalGame.User.AnswerDue(GameEngine.Current.Clock.FrameCount);

    public override void EndOfFrame() => LocalStore.EndOfFrame(GameEngine.Current.Clock.FrameCount);

    /// <summary>Writes what is pending and closes the database; a later use opens it again.</summary>
    public void Dispose()
    {
        if (LocalStore.PendingCount > 0)
        {
            LocalStore.Flush();
        }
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
