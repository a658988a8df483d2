/*
 * Gives game tests an isolated engine whose only carry-over between launches is what was written
 * to disk. The constructor prepares the folder and the log before StartEngine, which clears the
 * game's statics, replaces the settings and builds the engine. Restart goes through StartEngine
 * again, and Dispose undoes the setup. Much of this state is held in static members, so two such
 * tests running at once could overwrite each other's.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.Settings;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Game.Tests;

/// <summary>
/// A fresh engine per test on a user data folder of its own (removed afterwards), the built-in settings, a
/// log capture, and frame stepping at a fixed 60 frames a second. <see cref="Restart"/> ends the run as a
/// quit does and starts a new engine on the same folder, as the next launch of the game would.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Kept so that Dispose can put back the path that was set before this test.
    /// </summary>
    private readonly string previousDataPath;

    protected GameTestBase()
    {
        previousDataPath = Application.PersistentDataPath;
        // The GUID gives every test instance its own folder, so saves and preferences from one
        // cannot show up in another.
        DataFolder = Path.Combine(Path.GetTempPath(), "brightmoor-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        Log.ClearSinks();
        Log.AddSink(LogLines);
        // Comes last because the engine should start with the data path and the log sink already
        // in place; LogLines exists by now, as property initialisers run before the constructor
        // body.
        Engine = StartEngine();
    }

    protected string DataFolder { get; }

    /// <summary>
    /// Restart replaces this object, so a reference kept from before it points to a disposed
    /// engine.
    /// </summary>
    protected GameEngine Engine { get; private set; }

    /// <summary>
    /// Also replaced by Restart; a sink saved beforehand still holds the earlier run's lines.
    /// </summary>
    protected MemoryLogSink LogLines { get; private set; } = new();

    /// <summary>
    /// With the default delta, 60 frames amount to one second of game time; a count of zero does
    /// nothing.
    /// </summary>
    protected void Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(delta);
        }
    }

    /// <summary>Quits this run (its objects go with it) and starts the next one on the same data folder, with a fresh log.</summary>
    protected void Restart()
    {
        // Quit is announced while the engine is still alive, so its handlers can save. The sink is
        // swapped only after disposal, which keeps shutdown messages in the old log and startup
        // messages in the new one.
        Engine.NotifyQuit();
        Engine.Dispose();
        LogLines = new MemoryLogSink();
        Log.ClearSinks();
        Log.AddSink(LogLines);
        Engine = StartEngine();
    }

    /// <summary>The lines that carry <paramref name="fragment"/>.</summary>
    protected int CountLines(string fragment) => LogLines.Lines.Count(line => line.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// An override must call the base method, or the statics, the log sinks and the data path stay
    /// as the test left them.
    /// </summary>
    public virtual void Dispose()
    {
        // Released ahead of the engine, because the system is looked up through it; a test that
        // never added the system gets null and skips this.
        Engine.GetSystem<NativeServicesSystem>()?.Dispose();
        Engine.Dispose();
        ClearStatics();
        Log.ClearSinks();
        Application.PersistentDataPath = previousDataPath;
        try
        {
            // DirectoryNotFoundException is an IOException, so a test that has already removed the
            // folder passes through here too.
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Statics and settings are renewed on every launch, while the preferences file keeps its path
    /// inside DataFolder, so preferences written by one run can be read after Restart.
    /// </summary>
    private GameEngine StartEngine()
    {
        ClearStatics();
        AppSettings.Current = new SettingsStore();
        return new GameEngine(new EngineOptions { PreferencesPath = Path.Combine(DataFolder, "preferences.json") });
    }

    /// <summary>
    /// Runs before each engine start and again on Dispose. A new static in game code that a test
    /// can change needs a line here, or its value leaks into the next run.
    /// </summary>
    private static void ClearStatics()
    {
        // Objects of an ended engine are never destroyed, so their statics would outlive the run.
        MyCloudSaveServices.instance = null;
        MyXboxLiveServiceManager.instance = null;
        // Returns to the real clock after a test that substituted its own.
        MyCloudSaveServices.Clock = TimeProvider.System;
        MyGamePadMapping.MyGamePadMappingInstance = null;
        MyGamePadMapping.useKeyboardMouse = false;
        MyGamePadMapping.useController = true;
        MyGamePadMapping.enableTouchscreen = false;
        // A new array, not just a cleared reference, so custom bindings from one run are gone and
        // the length again matches buttonImageSize.
        MyGamePadMapping.userCustomButtonMapping = new string[MyGamePadMapping.buttonImageSize];
        MyMobileTouchScreenController.instance = null;
        MyImageBank.instance = null;
        MyButtonHintController.myButtonHintControllers.Clear();
        MyGamePadButtonImage.myGamePadButtonImages.Clear();
        DeviceInfo.DeviceType = DeviceType.Desktop;
        MyLoadingScreen.instance = null;
        MyLoadingScreen.haveConnection = false;
        MyLoadingScreen.checkedConnection = false;
        MyLoadingScreen.sceneInPlaceOfTitle = "";
        MyLoadingScreen.bundleInPlaceOfTitle = "";
        Brightmoor.Content.TrainingYardDirector.requestedHero = null;
        MyStaticGameObjects.instance = null;
        MyStaticGameObjects.ResetPlayerStats();
        MyCharacterSelector.instance = null;
        // Not every reset is to zero or false: this flag, dynamicHeight and resetMonsterStats
        // return to true, and maxNumberOfMonsters to 10. Replacing the list with a blanket clear
        // would change the state tests start from.
        MySpawnPointProperties.SpawnMonsterEnable = true;
        Brightmoor.CharacterStats.MyCharacterController.knockDownWeaponId = 0;
        Brightmoor.CharacterStats.MyCharacterController.frezeeMovement = false;
        Brightmoor.CharacterStats.MyCharacterController.isEscaping = false;
        // The fixed seed makes the sequence of picks the same in every run.
        Brightmoor.CharacterStats.MyCharacterController.attackVoiceRandom = new Random(16);
        MyBlobShadow.dynamicHeight = true;
        Brightmoor.UI.Settings.MyDisplaySettingsItems.bloomFXEnabled = false;
        MyCameraSettings.qualityLevel = 0;
        MyVillagerController.playerIsInArena = false;
        MyVillagerController.nextTothisNPC = null;
        MyStorageController.currentStorage = null;
        MyMonsterSpawner.MyMonsterSpawnerInstance = null;
        MyMonsterSpawner.numberOfMonsterSpawned = 0;
        Brightmoor.CharacterStats.MyMonsterNavMeshAgent.reCalculateDistance = 1f;
        Brightmoor.CharacterStats.MyMonsterNavMeshAgent.hasFinalSceneStarted = false;
        Brightmoor.CharacterStats.MyMonsterNavMeshAgent.monsterString = "";
        Brightmoor.CharacterStats.MyMonsterNavMeshAgent.targetIndex = 0;
        Brightmoor.CharacterStats.MyMonsterNavMeshAgent.resetMonsterStats = true;
        Brightmoor.CharacterStats.MyMonsterNavMeshAgent.debugPrefab = null;
        MySpawnPointProperties.spawn5Monsters = true;
        MySpawnPointProperties.maxNumberOfMonsters = 10;
        MySpawnPointProperties.numberOfMonsterSpawned = 0;
        MyBossHPUI.myBossHPUIInstance = null;
        MyBowController.crossHairTransform = null;
        MyQuestManager.instance = null;
        MyObjectPools.instance = null;
        MySurvivorModeManager.isSurivorMode = false;
        // Reseeding here means each launch, including one after Restart, begins the shared random
        // sequence from the same point.
        RandomSource.SeedShared(1);
        MyMainQuestEndingTrigger.instance = null;
        MyKillCountDisplay.instance = null;
        MyIAPManager.instance = null;
        MyStaticGameObjects.qualityLevel = 0;
        MyStaticGameObjects.blobShadowPrefab = null;
        MyStaticGameObjects.cursorLocked = true;
        Brightmoor.Platform.Advertising.MobileAds.Reset();
    }
}
