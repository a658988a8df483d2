/*
 * Turns the loaded story world into one that the intro can play in. InitScene clears the scheduler
 * and runs SetupScene, a coroutine that builds the party through MyStaticGameObjects, stores
 * actors and animators in this class's public fields, adjusts materials for the device and quality
 * level, and activates the areas with a pause between them. It then starts StartCutScene as a
 * tagged routine of its own and ends. The build must finish before the fields are filled, since
 * the party and the boss are read from the hub after it.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>
/// The story scene's director. Once the loader has made the story world active it builds the play scene,
/// readies the intro's actors and switches the world's areas on one per step behind the loading screen, then
/// starts the intro, which hands the game to the player.
/// </summary>
public partial class MyCutSceneScript : Behaviour
{
    public const string CutSceneTag = "CutScene";
    public const string MainQuestLine = "Find 4 ultimate weapons and rescue the villagers.";

    public GameObject? mainQuestPanel;
    public GameObject? villager1;
    public GameObject? villager2;
    public GameObject? villager3;
    public GameObject? villager4;
    public GameObject? villager5;
    public GameObject? location1;
    public GameObject? location2;
    public GameObject? location3;
    public GameObject? location4;
    public GameObject? endPoint;
    public GameObject? villagerLocation;
    public GameObject? villagerLocation2;
    public GameObject? cutSceneSuccbus;
    public GameObject? cutSceneDaggerGuy1;
    public GameObject? cutSceneDaggerGuy2;
    /// <summary>
    /// SetupScene replaces this with the hub's boss after the build, so a value assigned earlier
    /// does not last. The dialog manager and the animators below are overwritten in the same way.
    /// </summary>
    public GameObject? cutSceneBoss;
    public GameObject? preLoadCamera;
    public GameObject? cage;
    public GameObject? healthBarPanel;
    public GameObject? darkOverlay;
    public GameObject? lightOverlay;
    public Sprite? bossImage;
    public Sprite? unknownImage;
    public Sprite? villagerImage;
    public Sprite? villager2Image;
    public Animator? cageAnimator;
    public Animation? cageAnimation;
    public Animator? succbusAnimator;
    public Animator? dagger1Animator;
    public Animator? dagger2Animator;
    public Animator? bossAnimator;
    public Animator? villager1Animator;
    public Animator? villager2Animator;
    public Animator? villager3Animator;
    public Animator? villager4Animator;
    public Animator? villager5Animator;
    public MyDialogWindowManager? myDialogWindowManager;
    public GameObject? cutSceneCamera;
    public GameObject? cameraStartPositionAndRotation;
    /// <summary>
    /// StartCutScene clears this after the camera flight, just before the hand-back work begins.
    /// </summary>
    public bool canSkip = true;
    /// <summary>
    /// Control points of the camera flight, not its samples: MoveCamera replaces the list with
    /// start, middle and end.
    /// </summary>
    public List<Vector3> path = new();
    /// <summary>
    /// Seconds per set-up pause. The first pause uses this value; SetupScene then raises it to 0.3,
    /// which also applies to the pauses in StartGame.
    /// </summary>
    public float preLoadTime = 0.1f;
    /// <summary>
    /// Passed unchanged to the hub's CreateScene.
    /// </summary>
    public bool allocationForArena;

    // Kept for the scene's portraits and panels; nothing reads them.
    public Sprite? playerImage;
    public Sprite? axemenImage;
    public Sprite? preistImage;
    public Sprite? archerImage;
    public GameObject? dialogWindow;
    public Text? dialogText;
    public Text? nameText;
    public Image? dialogImage;
    public GameObject? skipOverlay;
    public GameObject? buttonMap;
    public GameObject? playerCamera;
    public bool skipped;
    public bool enableFinalSceneDebug;
    public Vector3 p0;
    public Vector3 p1;
    public Vector3 p2;
    public Vector3 p3;
    public int numberOfPoints = 10;

    /// <summary>
    /// Written over the colour of the terrain's shared materials; alpha stays at 1.
    /// </summary>
    private static readonly Color TerrainTint = new(0.745f, 0.745f, 0.745f, 1f);

    // The intro's handle, kept as the scheduler gives it.
    private RoutineHandle? cutSceneRoutine;

    protected override void Start() => MyMonsterNavMeshAgent.resetMonsterStats = true;

    /// <summary>Called once by the loader when the story world is the active scene.</summary>
    public void InitScene()
    {
        MyBlobShadow.dynamicHeight = true;
        MyStaticGameObjects.LockCursor();
        // Must come before SetupScene is started, or it would stop that as well. It also means
        // that calling InitScene again during the intro would cut the intro off.
        Scheduler.StopAll();
        if (MyLoadingScreen.instance != null)
        {
            MyLoadingScreen.instance.ShowProgressBar();
            MyLoadingScreen.instance.UpdateProgressBar("Create Environment...", "", 0.2f);
        }
        Scheduler.Run(SetupScene());
        var settings = cutSceneCamera != null ? cutSceneCamera.GetComponent<MyCameraSettings>() : null;
        settings?.ChangeViewDistance();
    }

    private static void Progress(string text, float value)
    {
        if (MyLoadingScreen.instance != null)
        {
            MyLoadingScreen.instance.UpdateProgressBar(text, "", value);
        }
    }

    /// <summary>
    /// Builds a new wait on each call, so a change of preLoadTime takes effect from the next pause
    /// on.
    /// </summary>
    private WaitForSeconds PreLoadPause() => new(preLoadTime);

    private static void SetActive(GameObject? target, bool active) => target?.SetActive(active);

    private static Animator? AnimatorOf(GameObject? target) => target != null ? target.GetComponent<Animator>() : null;

    private static void ColliderOff(GameObject? member)
    {
        var collider = member != null ? member.GetComponent<Collider>() : null;
        if (collider != null)
        {
            collider.Enabled = false;
        }
    }

    private IEnumerator SetupScene()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub == null)
        {
            Log.Error("The story scene has no scene hub; it cannot be set up.");
            yield break;
        }

        // 0: story rules, whatever the last scene was.
        MySurvivorModeManager.isSurivorMode = false;
        MySpawnPointProperties.SpawnMonsterEnable = true;
        var questText = hub.mainQuestText != null ? hub.mainQuestText.GetComponent<Text>() : null;
        if (questText != null)
        {
            questText.Content = MainQuestLine;
        }
        MyStaticGameObjects.SetPhysicWorldBound(MyLoadingScreen.SceneIndex.DemoScene);
        SetActive(hub.terrain, true);
        yield return PreLoadPause();

        // 1
        var mixer = MyCrossFadeAudioMixer.instance;
        if (mixer != null)
        {
            // Yielding the handle of a scheduled routine holds the set-up here until the fade has
            // finished.
            yield return Scheduler.Run(mixer.CrossFadeMusic(mixer.townBackgroundMusic, 0.02f));
        }

        // 2
        myDialogWindowManager = hub.dialogWindow != null ? hub.dialogWindow.GetComponent<MyDialogWindowManager>() : null;
        // Longer pauses from here on, giving the loading screen more time between the heavier
        // steps.
        preLoadTime = 0.3f;
        // A wide range that applies while the scene is being built; the quality check near the end
        // replaces it with 45 or 25.
        MyStaticGameObjects.weaponLightRange = 1000f;
        Progress(MyStaticGameObjects.CreatingCharactersText, 0.2f);
        // What follows reads the player, the companions and the boss from the hub, so the set-up
        // waits for the build to end and then checks whether it failed.
        yield return Scheduler.Run(hub.CreateScene(allocationForArena));
        if (hub.SceneBuildFailed)
        {
            // The build has shown the error panel; there is no party to set up.
            Log.Error("The story set-up stops: the scene could not be built.");
            yield break;
        }

        // 3
        Progress("Creating Monsters...", 0.6f);
        MyVillagerController.playerIsInArena = false;
        if (cutSceneCamera != null && cameraStartPositionAndRotation != null)
        {
            // Puts the camera on its opening mark while the loading screen still covers the view.
            // MoveCamera later starts its flight from wherever this camera stands.
            cutSceneCamera.Transform.Position = cameraStartPositionAndRotation.Transform.Position;
            cutSceneCamera.Transform.Rotation = cameraStartPositionAndRotation.Transform.Rotation;
        }
        cutSceneBoss = hub.cutSceneBoss;
        AdjustCaveWaterAndTerrain(hub);
        Progress("Preparing Cut Scene...", 0.71f);
        yield return PreLoadPause();

        // The component lookups are spread out with a pause after each, so that no single frame
        // carries them together. A missing object gives a null animator, which the intro skips.
        cageAnimation = cage != null ? cage.GetComponent<Animation>() : null;
        yield return PreLoadPause();
        cageAnimator = AnimatorOf(cage);
        yield return PreLoadPause();
        succbusAnimator = AnimatorOf(cutSceneSuccbus);
        yield return PreLoadPause();
        dagger1Animator = AnimatorOf(cutSceneDaggerGuy1);
        yield return PreLoadPause();
        dagger2Animator = AnimatorOf(cutSceneDaggerGuy2);
        yield return PreLoadPause();
        bossAnimator = AnimatorOf(cutSceneBoss);
        yield return PreLoadPause();

        // 10
        foreach (var monster in new[] { cutSceneSuccbus, cutSceneDaggerGuy1, cutSceneDaggerGuy2 })
        {
            if (monster != null)
            {
                MyStaticGameObjects.CreateBlobShadow(monster.Transform);
            }
        }
        villager1Animator = AnimatorOf(villager1);
        yield return PreLoadPause();
        villager2Animator = AnimatorOf(villager2);
        yield return PreLoadPause();
        villager3Animator = AnimatorOf(villager3);
        yield return PreLoadPause();
        villager4Animator = AnimatorOf(villager4);
        yield return PreLoadPause();
        villager5Animator = AnimatorOf(villager5);
        yield return PreLoadPause();

        // 15
        yield return PreLoadPause();
        // The party's colliders stay off until MoveBoss turns them on for the fight, so the
        // members cannot bump into things while the areas appear around them.
        ColliderOff(hub.player);
        yield return PreLoadPause();
        ColliderOff(hub.companion3);
        yield return PreLoadPause();
        ColliderOff(hub.companion1);
        yield return PreLoadPause();
        ColliderOff(hub.companion2);
        yield return PreLoadPause();

        // 20: the boss is woken once behind the panel, so its first real appearance costs nothing.
        SetActive(hub.demonBoss, true);
        yield return PreLoadPause();
        SetActive(hub.demonBoss, false);
        yield return PreLoadPause();

        // 22 to 36: one area per step.
        foreach (var area in new[]
        {
            hub.townArea, hub.townAreaTrees, hub.fencesObjects, hub.boatObject, hub.pathForestRoad, hub.areaObjectTransition,
            hub.areaTrigger, hub.myObjetPool, hub.caveArea, hub.castleRoadTrees, hub.banditCampArea, hub.arenaArea, hub.ocean,
            hub.banditAreaTrees, hub.castleArea,
        })
        {
            // A missing area is skipped but its pause is kept: 15 areas at 0.3 seconds take about
            // 4.5 seconds.
            SetActive(area, true);
            yield return PreLoadPause();
        }

        // 37
        SetActive(cage, true);
        yield return PreLoadPause();
        SetActive(hub.townAreaTrees, true);
        yield return PreLoadPause();
        // Shown and hidden once, like the demon boss above, so its first use in HandBack does not
        // have to pay for the initial activation.
        SetActive(hub.buttonMap, true);
        yield return PreLoadPause();
        SetActive(hub.buttonMap, false);
        var controller = hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
        if (controller != null)
        {
            // Set while the player is still idle; HandToActors disables this controller soon
            // after, and StartGame enables it again with the link in place.
            controller.myVillagerController = hub.arenaNPC != null ? hub.arenaNPC.GetComponent<MyVillagerController>() : null;
        }
        yield return PreLoadPause();
        // The boss appears last, after his animator has been stored and shortly before the loading
        // panel is removed.
        SetActive(cutSceneBoss, true);
        yield return PreLoadPause();

        // 42
        Progress("Starting Cut Scene...", 0.9f);
        if (MyLoadingScreen.instance != null)
        {
            SetActive(MyLoadingScreen.instance.loadingScreenPanel, false);
        }
        SetActive(preLoadCamera, false);
        // The limits are static, so they are written for both outcomes: level 3 and above gets 3
        // and 45, lower levels get 2.5 and 25.
        if (QualitySettings.GetQualityLevel() >= 3)
        {
            MyStaticGameObjects.weaponLightIntensity = 3f;
            MyStaticGameObjects.weaponLightRange = 45f;
        }
        else
        {
            MyStaticGameObjects.weaponLightIntensity = 2.5f;
            MyStaticGameObjects.weaponLightRange = 25f;
        }
        foreach (var stats in hub.companionAndPlayerStats)
        {
            // The party enters the intro with its weapon lights off; empty slots in the list are
            // passed over.
            stats?.TurnOffWeaponLight();
        }
        Progress("Scene Ready", 1f);
        // Started without a yield, so the set-up ends here while the intro runs independently and
        // can be addressed by its tag.
        cutSceneRoutine = Scheduler.Run(StartCutScene(), CutSceneTag);
    }

    private static void AdjustCaveWaterAndTerrain(MyStaticGameObjects hub)
    {
        // Leaves before the water and the terrain too, so without a cave area nothing in this
        // method is changed.
        if (hub.caveArea == null)
        {
            return;
        }
        var cave = hub.caveArea.Transform;
        if (hub.caveMaterial != null)
        {
            var maze = cave.Find("cavemaze");
            if (maze != null && DeviceInfo.DeviceType == DeviceType.Handheld)
            {
                foreach (var part in maze.Children)
                {
                    var renderer = part.GetComponent<MeshRenderer>();
                    if (renderer != null)
                    {
                        // On handheld devices each maze part receives its own copy of the cave
                        // material, so a later change to one part does not show on the others.
                        renderer.Material = new Material(hub.caveMaterial);
                    }
                }
            }
            // With shadows disabled the planes and the ceiling share the one cave material.
            // ShareMaterial accepts null, so a name that Find does not locate is simply skipped.
            if (QualitySettings.Current.Shadows == ShadowQuality.Disable)
            {
                ShareMaterial(cave.Find("Plane (1)"), hub.caveMaterial);
                ShareMaterial(cave.Find("Plane (2)"), hub.caveMaterial);
                ShareMaterial(hub.terrain != null ? hub.terrain.Transform.Find("Meshes")?.Find("caveceling2") : null, hub.caveMaterial);
                var flipFace = cave.Find("Caveflipface");
                // The child counts are tested from the outside in before GetChild is called,
                // because the target is the first child of the first child.
                if (hub.unlitMaterial != null && flipFace != null && flipFace.ChildCount > 0 && flipFace.GetChild(0).ChildCount > 0)
                {
                    // The inside of the cave mouth: a copy of the unlit material, so no light leaves it dark from inside.
                    ShareMaterial(flipFace.GetChild(0).GetChild(0), new Material(hub.unlitMaterial));
                }
            }
            var water = hub.ocean != null ? hub.ocean.Transform : null;
            var high = water?.Find("WaterHQ");
            var low = water?.Find("WaterLQ");
            // Both versions must exist before the swap, so the high-quality water is never hidden
            // without the low-quality one to take its place.
            if (high != null && low != null)
            {
                high.GameObject.SetActive(false);
                low.GameObject.SetActive(true);
            }
        }
        if (hub.terrain != null && hub.terrain.Transform.ChildCount > 0)
        {
            var terrainLayer = Layers.NameToLayer("Terrain");
            foreach (var tile in hub.terrain.Transform.GetChild(0).Children)
            {
                // Looks at the direct children of the terrain's first child and takes those on the
                // Terrain layer that have a renderer with a material.
                if (tile.GameObject.Layer == terrainLayer && tile.GetComponent<Renderer>() is { } renderer && renderer.SharedMaterial is { } material)
                {
                    // The colour is assigned to the shared material, so other objects using it
                    // change too. Tiles with a common material set the same value again, which
                    // does no harm because nothing is multiplied.
                    material.Color = TerrainTint;
                }
            }
        }
    }

    private static void ShareMaterial(Transform? part, Material material)
    {
        var renderer = part != null ? part.GetComponent<Renderer>() : null;
        if (renderer != null)
        {
            // Assigns the instance itself, so parts given the same material stay linked: changing
            // it later changes them together.
            renderer.SharedMaterial = material;
        }
    }
}
