/*
 * Builds the scene in one chain of coroutines. CreateScene waits for the loading screen and its
 * bundle manager, fetches the character bundle, then yields to CreateParty, CreateObjectPool and
 * PreloadObjects in turn, each finishing before the next begins. The order matters: party members
 * are found again by tag after they are made, and the pools must exist before they are parked and
 * the spawn points draw on them. A failed character bundle ends the build and sets
 * SceneBuildFailed, while a failed monster bundle is logged and the build goes on without pools.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Bundles;
using Brightmoor.Platform.Settings;

namespace Brightmoor;

/// <summary>
/// The play scene's build: the party from the character bundle, the bosses, the pools from the monster
/// bundle and the spawn points' first monsters, spread over many frames so the loading screen keeps turning.
/// </summary>
public partial class MyStaticGameObjects
{
    public const string MainCharactersBundle = "maincharacters.bundle";
    public const string MonstersAndParticlesBundle = "monstersandparticles.bundle";
    public const string ObjectPoolAsset = "MyObjectPool";
    public const string CreatingCharactersText = "Creating Characters...";
    public const string MainCharactersMissingLine =
        "Error Can't find the mainCharacter Bundle. Did you upload it to the server? interenet connection? ";
    public const string DownloadFailedTitle = "The heroes did not arrive";
    public const string DownloadFailedMessage =
        "Brightmoor could not download its heroes from the asset server. Check the internet connection and start the game again.";

    /// <summary>
    /// The story world uses these places and yaws, the latter in degrees. The arena puts its demon
    /// boss at the origin instead.
    /// </summary>
    public static readonly Vector3 demonBossLocation = new(-190.29f, 74.611f, 70.52f);
    public const float demonBossYaw = -161.794f;
    public static readonly Vector3 cutSceneBossLocation = new(132f, -0.029f, 53.5f);
    public const float cutSceneBossYaw = -170.18f;

    private const float CreationWait = 0.01f;

    /// <summary>Set when the build stopped because the party could not be made; the scene's own set-up stops too.</summary>
    public bool SceneBuildFailed { get; private set; }

    // The four kinds by selector name: the hero's asset and hub slot, the companion's asset and hub slot.
    private enum Kind
    {
        Warrior,
        Archer,
        Axeman,
        Healer,
    }

    /// <summary>
    /// The names must match the assets in the character bundle. The last arm takes Healer and any
    /// kind added later, so a new kind needs its own arm here, in CompanionAsset and in both Store
    /// methods, or it is treated as the mage.
    /// </summary>
    private static string HeroAsset(Kind kind) => kind switch
    {
        Kind.Warrior => "PlayerWarrior",
        Kind.Archer => "PlayerArcher",
        Kind.Axeman => "PlayerAxemen",
        _ => "PlayerMage",
    };

    private static string CompanionAsset(Kind kind) => kind switch
    {
        Kind.Warrior => "WarriorCompanion",
        Kind.Archer => "ArcherCompanion",
        Kind.Axeman => "AxemenCompanion",
        _ => "MageCompanion",
    };

    /// <summary>
    /// Files the hero under its kind, while CreateScene later finds it by its role. A missing asset
    /// stores null, which also replaces an object left from an earlier build.
    /// </summary>
    private void StoreHero(Kind kind, GameObject? made)
    {
        switch (kind)
        {
            case Kind.Warrior: playerWarrior = made; break;
            case Kind.Archer: playerArcher = made; break;
            case Kind.Axeman: playerAxeWarrior = made; break;
            default: playerHealer = made; break;
        }
    }

    private void StoreCompanion(Kind kind, GameObject? made)
    {
        switch (kind)
        {
            case Kind.Warrior: comapnionWarrior = made; break;
            case Kind.Archer: companionArcher = made; break;
            case Kind.Axeman: companionAxeWarrior = made; break;
            default: companionHealer = made; break;
        }
    }

    /// <summary>
    /// The value is a share of the loading bar, from 0.22 after the party and bosses to 0.5 at the
    /// end of this build. The screen may be gone by then, and the step is simply not shown.
    /// </summary>
    private static void Progress(float value)
    {
        if (MyLoadingScreen.instance != null)
        {
            MyLoadingScreen.instance.UpdateProgressBar(CreatingCharactersText, "", value);
        }
    }

    private static WaitForSeconds Pause(float seconds) => new(seconds);

    /// <summary>Builds the play scene: false for the story world, true for the survival arena.</summary>
    public IEnumerator CreateScene(bool allocationForArena)
    {
        // Cleared first, so the failure of an earlier build does not stop this one.
        SceneBuildFailed = false;
        var mainLight = GameObject.FindWithTag("MainLight");
        var sun = mainLight != null ? mainLight.GetComponent<Light>() : null;
        if (sun != null)
        {
            // Quality levels 0 and 1 get a warm tint; the intensity is set at every level.
            if (QualitySettings.GetQualityLevel() <= 1)
            {
                sun.Color = new Color(1f, 0.87f, 0.52f, 1f);
            }
            sun.Intensity = 0.9f;
        }
        if (MyImageBank.instance == null && Resources.Load<GameObject>(MyImageBank.ResourceName) is { } bank)
        {
            Prefabs.Instantiate(bank);
        }
        // This waits once and does not loop. If the mixer is still missing after two seconds the
        // build goes on, which is why the next call allows for null.
        if (MyCrossFadeAudioMixer.instance == null)
        {
            yield return Pause(2f);
        }
        MyCrossFadeAudioMixer.instance?.ResetFading();
        InitMyStaticObjects();
        hasGameStarted = false;
        MyMonsterNavMeshAgent.resetMonsterStats = true;
        ResetPlayerStats();

        // There is no time limit: the build looks again each second until a loading screen exists.
        while (MyLoadingScreen.instance == null)
        {
            Log.Info("Loading Screen is not initalized yet");
            yield return Pause(1f);
        }
        while (!MyLoadingScreen.instance.isBundleManagerInitialized || MyLoadingScreen.instance.assetBundleManager is null)
        {
            Log.Info("bundle manager is not initalized yet");
            yield return Pause(1f);
            // The screen can vanish during the pause, and the loop condition would then read from
            // null. The build ends quietly here, with SceneBuildFailed still false.
            if (MyLoadingScreen.instance == null)
            {
                yield break;
            }
        }

        var request = MyLoadingScreen.instance.assetBundleManager.RequestBundle(MainCharactersBundle);
        while (!request.IsDone)
        {
            yield return Pause(1f);
        }
        if (request.IsFailed || request.Bundle is null)
        {
            Log.Error(MainCharactersMissingLine);
            // Without a party there is no game: say so instead of leaving the loading panel up for good.
            SceneBuildFailed = true;
            // Checked again because the download may have taken many pauses since the screen was
            // last seen.
            if (MyLoadingScreen.instance != null)
            {
                MyLoadingScreen.instance.EnterErrorState(DownloadFailedTitle, DownloadFailedMessage);
            }
            yield break;
        }
        var bundle = request.Bundle;

        // Yielding the nested routine holds this one until the whole party is made and tagged,
        // which the tag searches below depend on.
        yield return CreateParty(bundle);

        if (!allocationForArena)
        {
            demonBoss = Create(bundle, "demonBoss", demonBossLocation, demonBossYaw);
            cutSceneBoss = Create(bundle, "demonBossCutScene", cutSceneBossLocation, cutSceneBossYaw);
        }
        else
        {
            // The arena keeps its demon boss deactivated until it is wanted and makes no cut-scene
            // boss, so cutSceneBoss is not assigned on this path.
            demonBoss = Create(bundle, "demonBoss", Vector3.Zero, 0f);
            if (demonBoss != null)
            {
                demonBoss.GetComponent<MyMonsterNavMeshAgent>()?.Deactivate();
            }
        }
        // The selector is switched off only now because CreateParty reads the chosen hero from it.
        if (MyCharacterSelector.instance != null)
        {
            MyCharacterSelector.instance.GameObject.SetActive(false);
        }
        Progress(0.22f);

        // CreateParty tags the companions but not the hero, so the player tag has to come with the
        // hero's asset.
        player = GameObject.FindWithTag(playerString);
        companion1 = GameObject.FindWithTag("Companion1");
        companion2 = GameObject.FindWithTag("Companion2");
        companion3 = GameObject.FindWithTag("Companion3");
        // Index 0 is the player and 1 to 3 are the companions by tag number. The stats array keeps
        // the same positions, with null for a missing member, so an index means the same member in
        // both.
        companionsAndPlayer = new[] { player, companion1, companion2, companion3 };
        companionAndPlayerStats = companionsAndPlayer.Select(o => o != null ? o.GetComponent<MyCharacterStats>() : null).ToArray();
        companions = new[] { companion1, companion2, companion3 };
        camera = GameObject.FindWithTag(Camera.MainCameraTag);

        var controller = player != null ? player.GetComponent<MyCharacterController>() : null;
        controller?.Init();
        foreach (var companion in companions)
        {
            (companion != null ? companion.GetComponent<MyCompanionNavMeshAgent>() : null)?.Init();
        }
        Progress(0.24f);

        // Runs after the player and all companions have had their Init; members without stats are
        // skipped.
        foreach (var stats in companionAndPlayerStats)
        {
            stats?.FindCharacterWeapons();
        }
        foreach (var member in companionsAndPlayer)
        {
            if (member != null && member.GetComponent<NavMeshAgent>() is { } agent)
            {
                agent.AreaMask = NavMesh.AllAreas;
            }
        }
        if (controller != null)
        {
            controller.myVillagerController = arenaNPC != null ? arenaNPC.GetComponent<MyVillagerController>() : null;
        }

        // The quest manager is enabled after this step whether or not the pool object could be
        // made.
        yield return CreateObjectPool();
        if (myQuestManager != null)
        {
            myQuestManager.Enabled = true;
        }
        Progress(0.35f);
        yield return PreloadObjects(allocationForArena);
    }

    // The party by the selector's hero (no selector: the sword fighter), with the companions tagged by slot.
    private IEnumerator CreateParty(AssetBundle bundle)
    {
        var selected = MyCharacterSelector.instance != null ? MyCharacterSelector.instance.selectedCharacter : "Knowing";
        // The steps are collected first and run by the loop at the end, one at a time with a pause
        // between. Adding a step creates nothing; the asset is loaded when the step runs.
        var steps = new List<Action>();
        void Hero(Kind kind) => steps.Add(() => StoreHero(kind, Create(bundle, HeroAsset(kind))));
        // Shared by the steps below: Companion writes it and TagIt reads it. A TagIt must directly
        // follow its Companion, or the tag lands on another member.
        GameObject? last = null;
        void Companion(Kind kind) => steps.Add(() =>
        {
            last = Create(bundle, CompanionAsset(kind));
            StoreCompanion(kind, last);
        });
        void TagIt(string tag) => steps.Add(() =>
        {
            if (last != null)
            {
                last.Tag = tag;
            }
        });
        // Creates and tags in one step, so no pause falls between the two, unlike a Companion
        // followed by TagIt.
        void Tagged(Kind kind, string tag) => steps.Add(() =>
        {
            last = Create(bundle, CompanionAsset(kind));
            StoreCompanion(kind, last);
            if (last != null)
            {
                last.Tag = tag;
            }
        });

        // Each case makes the chosen kind the hero and the other three the companions, using each
        // companion tag once. For Knowing the hero is the warrior, with the healer as Companion1,
        // the archer as Companion2 and the axeman as Companion3.
        switch (selected)
        {
            case "Acadia":
                // An empty step creates nothing but adds one pause before the hero is made.
                steps.Add(() => { });
                Hero(Kind.Archer);
                Tagged(Kind.Warrior, "Companion2");
                Tagged(Kind.Healer, "Companion1");
                Tagged(Kind.Axeman, "Companion3");
                break;
            case "Thunder":
                steps.Add(() => { });
                Hero(Kind.Axeman);
                Tagged(Kind.Warrior, "Companion2");
                Tagged(Kind.Healer, "Companion1");
                Companion(Kind.Archer);
                TagIt("Companion3");
                break;
            case "Peace":
                Hero(Kind.Healer);
                Companion(Kind.Warrior);
                TagIt("Companion2");
                Companion(Kind.Archer);
                TagIt("Companion1");
                Tagged(Kind.Axeman, "Companion3");
                break;
            default:
                if (selected != "Knowing")
                {
                    Log.Warning($"There is no hero '{selected}'; the party is made as for Knowing.");
                }
                Hero(Kind.Warrior);
                Companion(Kind.Archer);
                TagIt("Companion2");
                Companion(Kind.Healer);
                TagIt("Companion1");
                Companion(Kind.Axeman);
                TagIt("Companion3");
                break;
        }
        for (var i = 0; i < steps.Count; i++)
        {
            steps[i]();
            // No pause follows the last step. The Knowing party has seven steps and so six pauses,
            // at least 0.06 seconds in all.
            if (i < steps.Count - 1)
            {
                yield return Pause(CreationWait);
            }
        }
    }

    // A new, active instance of a bundle asset, named after it; none (logged by the bundle) when the asset is missing.
    private static GameObject? Create(AssetBundle bundle, string asset, Vector3? position = null, float? yaw = null)
    {
        var template = bundle.LoadAsset<GameObject>(asset);
        if (template == null)
        {
            return null;
        }
        // Degrees become radians about the vertical axis, so -161.794 turns into about -2.824.
        // Without a yaw the rotation stays null and the choice is left to Instantiate.
        var rotation = yaw is { } degrees ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f)) : (Quaternion?)null;
        var made = Prefabs.Instantiate(template, position, rotation);
        if (made == null)
        {
            return null;
        }
        made.Name = asset;
        made.SetActive(true);
        return made;
    }

    /// <summary>Makes the scene's pool object from the monster bundle; without it the scene is built without pools.</summary>
    public IEnumerator CreateObjectPool()
    {
        Progress(0.3f);
        var loader = MyLoadingScreen.instance;
        // Each early exit in this routine leaves myObjetPool as it was and does not set
        // SceneBuildFailed.
        if (loader == null || loader.assetBundleManager is null)
        {
            Log.Error("Loading Screen is Null");
            yield break;
        }
        var request = loader.assetBundleManager.RequestBundle(MonstersAndParticlesBundle);
        while (!request.IsDone)
        {
            yield return Pause(1f);
        }
        if (request.IsFailed || request.Bundle is null)
        {
            Log.Error("Error Loading Object Pool");
            yield break;
        }
        var template = request.Bundle.LoadAsset<GameObject>(ObjectPoolAsset);
        // A missing template and a failed instantiation both end as null, which PreloadObjects
        // takes as having nothing to park.
        myObjetPool = template != null ? Prefabs.Instantiate(template) : null;
        if (myObjetPool == null)
        {
            Log.Error("Error Loading Object Pool");
        }
    }

    /// <summary>Parks every pooled object at the off-world point and has each spawn point take its first group.</summary>
    public IEnumerator PreloadObjects(bool allocationForArena)
    {
        if (myObjetPool != null)
        {
            myObjetPool.SetActive(true);
            // Only children that are pools: the monster pools keep their growth copies beside them.
            var pools = myObjetPool.Transform.Children.Select(c => c.GetComponent<MyObjectPool>()).Where(p => p != null).ToList();
            foreach (var pool in pools)
            {
                var monsterPool = pool as MyMonsterObjectPool;
                // The copied list keeps the loop steady if children are added or removed during
                // the yields.
                foreach (var pooled in pool!.Transform.Children.ToList())
                {
                    if (pooled == null)
                    {
                        continue;
                    }
                    // Moved away before it is switched on, so it does not appear at its original
                    // place.
                    pooled.Position = MyMonsterNavMeshAgent.storagePoolLocation;
                    pooled.GameObject.SetActive(true);
                    // One object per frame: a pool of 40 children takes at least 40 frames. The
                    // object may be destroyed in that time, so it is tested again below.
                    yield return null;
                    // Monsters are deactivated and hidden after their frame awake. Children of
                    // other pools stay active at the parking point, ready to be moved and played.
                    if (monsterPool != null && pooled != null && pooled.GetComponent<MyMonsterNavMeshAgent>() is { } monster)
                    {
                        monster.objectPool = monsterPool;
                        monster.Deactivate();
                        monster.DisableMeshRenderer();
                    }
                }
            }
        }
        else
        {
            Log.Warning("The scene has no pool object; nothing is parked.");
        }

        Progress(0.41f);
        yield return Pause(0.01f);
        spawn?.SetActive(true);
        // The button map is on for one short pause and then off again, which gives its objects a
        // chance to start before they are hidden.
        buttonMap?.SetActive(true);
        yield return Pause(0.01f);
        buttonMap?.SetActive(false);

        Progress(0.45f);
        var memory = DeviceInfo.SystemMemorySize;
        var automatic = new List<MySpawnPointProperties>();
        if (spawn != null)
        {
            // The tree has two levels: the children of spawn are groups, and the children of a
            // group are the points. Children without spawn properties are passed over.
            foreach (var group in spawn.Transform.Children.ToList())
            {
                var triggers = new List<MySpawnPointProperties>();
                foreach (var point in group.Children.ToList())
                {
                    var properties = point.GetComponent<MySpawnPointProperties>();
                    if (properties == null)
                    {
                        continue;
                    }
                    // Automatic points are set aside in both modes and served after all groups.
                    // The others are cached at once, but only in the story world; in the arena
                    // they are left alone.
                    if (properties.autoSpawn)
                    {
                        automatic.Add(properties);
                    }
                    else if (!allocationForArena)
                    {
                        triggers.Add(properties);
                        yield return properties.PreCacheMonsters(memory);
                    }
                }
                yield return Pause(0.05f);
                // For whole numbers this is the same limit as the test above 1024 further down. At
                // 1024 or less, this routine does not deactivate the cached monsters. The group's
                // monsters are put to rest together, once all its points have been served.
                if (!allocationForArena && memory >= 1025)
                {
                    yield return Pause(0.01f);
                    foreach (var point in triggers)
                    {
                        point.DeactivateMonsters();
                    }
                    yield return Pause(0.02f);
                }
                else
                {
                    yield return Pause(0.02f);
                }
            }
        }

        Progress(0.48f);
        // Every automatic point takes its monsters before the first one is deactivated, so the two
        // loops must stay separate to keep that order.
        foreach (var point in automatic)
        {
            yield return point.PreCacheMonsters(memory);
        }
        if (memory > 1024)
        {
            foreach (var point in automatic)
            {
                point.DeactivateMonsters();
                yield return Pause(0.02f);
            }
        }
        Progress(0.5f);
        // Comes after the last spawn point has been served, so the restart follows everything this
        // build creates.
        RandomSeedSetting.RestartForPlay(SceneManager.GetActiveScene());
        Log.Info($"The scene is built at frame {Time.FrameCount}: {automatic.Count} automatic spawn points.");
    }
}
