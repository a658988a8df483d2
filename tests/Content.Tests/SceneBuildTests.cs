/*
 * Runs the play scene's build under different conditions and checks what it leaves behind. Some
 * tests drive the hub's CreateScene alone through RunToEnd; others call the director's InitScene,
 * which goes through the whole set-up, the build included, and ends in the error panel or in the
 * hand-back to the player. A run has its own engine over the shared documents, and a bundle left
 * out acts as a failed download. The hero selector and the memory size must be set after the run
 * is made and before the build starts.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Content.Tests;

/// <summary>The play scene's build on the real story world and bundles: the party, the bosses, the pools, progress and failures.</summary>
public sealed class SceneBuildTests : IClassFixture<PlaySceneFixture>
{
    private const int BuildFrames = 3000;

    private readonly PlaySceneFixture fixture;

    public SceneBuildTests(PlaySceneFixture fixture) => this.fixture = fixture;

    /// <summary>
    /// Without arguments both bundles are supplied. Naming any supplies only those, so
    /// Story(BundleNames.MainCharacters) is a run whose monster bundle is missing.
    /// </summary>
    private PlaySceneRun Story(params string[] bundles) =>
        new(fixture, ContentScenes.DemoScene, BundleNames.DemoScene, bundles.Length > 0 ? bundles : new[] { BundleNames.MainCharacters, BundleNames.MonstersAndParticles });

    /// <summary>
    /// For null no selector is made at all, which is how the default party is tested: the build
    /// then falls back on the warrior, the same party as for "Knowing".
    /// </summary>
    private static void Select(string? hero)
    {
        if (hero is null)
        {
            return;
        }
        var selector = new GameObject("MyCharacterSelector").AddComponent<MyCharacterSelector>();
        selector.selectedCharacter = hero;
    }

    /// <summary>
    /// A row is the hero chosen, the player expected for it, and companions 1 to 3 in slot order.
    /// The mage takes the first slot unless she is the player; with "Peace" the archer moves there
    /// instead.
    /// </summary>
    public static TheoryData<string?, string, string, string, string> Parties => new()
    {
        { null, "PlayerWarrior", "MageCompanion", "ArcherCompanion", "AxemenCompanion" },
        { "Knowing", "PlayerWarrior", "MageCompanion", "ArcherCompanion", "AxemenCompanion" },
        { "Acadia", "PlayerArcher", "MageCompanion", "WarriorCompanion", "AxemenCompanion" },
        { "Thunder", "PlayerAxemen", "MageCompanion", "WarriorCompanion", "ArcherCompanion" },
        { "Peace", "PlayerMage", "ArcherCompanion", "WarriorCompanion", "AxemenCompanion" },
    };

    [Theory]
    [MemberData(nameof(Parties))]
    public void The_party_is_the_chosen_hero_and_the_other_three_in_their_slots(string? hero, string player, string first, string second, string third)
    {
        using var run = Story();
        Select(hero);

        Assert.True(run.RunToEnd(run.Hub.CreateScene(false), BuildFrames), "the build never ended");

        var hub = run.Hub;
        Assert.Equal(new[] { player, first, second, third }, hub.companionsAndPlayer.Select(o => o!.Name));
        // Tags follow the slot and not the kind of character, so the archer is "Companion2" in one
        // party and "Player" in another.
        Assert.Equal(new[] { "Player", "Companion1", "Companion2", "Companion3" }, hub.companionsAndPlayer.Select(o => o!.Tag));
        Assert.Equal(new[] { hub.companion1, hub.companion2, hub.companion3 }, hub.companions);
        Assert.All(hub.companionAndPlayerStats, stats => Assert.NotNull(stats));
        // The stats list runs parallel to the party list, with the player at index 0 and the
        // companions after it.
        Assert.Same(hub.player, hub.companionAndPlayerStats[0]!.GameObject);
        // Each instance also sits in its kind's own hub field.
        var byKind = new Dictionary<string, GameObject?>
        {
            ["PlayerWarrior"] = hub.playerWarrior, ["PlayerArcher"] = hub.playerArcher, ["PlayerAxemen"] = hub.playerAxeWarrior, ["PlayerMage"] = hub.playerHealer,
            ["WarriorCompanion"] = hub.comapnionWarrior, ["ArcherCompanion"] = hub.companionArcher, ["AxemenCompanion"] = hub.companionAxeWarrior, ["MageCompanion"] = hub.companionHealer,
        };
        // The look-up goes by object name and covers the four who are in the party; the hub fields
        // of the other four kinds are not examined.
        Assert.All(hub.companionsAndPlayer, member => Assert.Same(member, byKind[member!.Name]));
        Assert.All(hub.companionsAndPlayer, member => Assert.Equal(NavMesh.AllAreas, member!.GetComponent<NavMeshAgent>()!.AreaMask));
        Assert.NotEmpty(hub.weaponCache);
        Assert.True(hub.camera!.CompareTag(Camera.MainCameraTag));
        // After the build alone the hub's camera is a child of the hero's camera object.
        Assert.Same(hub.player!.GetComponent<MyCharacterController>()!.cameraObject!.Transform, hub.camera.Transform.Parent);

        // Placed on their spots; the fighting boss's body settles onto the courtyard.
        Assert.InRange(Vector3.Distance(MyStaticGameObjects.demonBossLocation, hub.demonBoss!.Transform.Position), 0f, 0.05f);
        Assert.InRange(Vector3.Distance(MyStaticGameObjects.cutSceneBossLocation, hub.cutSceneBoss!.Transform.Position), 0f, 0.05f);
        Assert.Equal(-170.18f, NormalYaw(hub.cutSceneBoss.Transform.EulerAngles.Y), 2);
        Assert.NotNull(hub.myObjetPool);
        if (hero is not null)
        {
            Assert.False(MyCharacterSelector.instance!.GameObject.ActiveSelf, "the selector is hidden for the run");
        }
    }

    /// <summary>
    /// Points lie two levels below the spawn object: group, then point. A child of a group without
    /// the properties component would break the filter with a null reference, so nothing else may
    /// be put there.
    /// </summary>
    private static MySpawnPointProperties[] Points(MyStaticGameObjects hub, bool auto) =>
        hub.spawn!.Transform.Children.SelectMany(group => group.Children).Select(p => p.GetComponent<MySpawnPointProperties>()!)
            .Where(p => p.autoSpawn == auto).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_story_places_both_bosses_and_precaches_trigger_points_which_the_arena_build_leaves_empty(bool allocationForArena)
    {
        using var run = Story();

        Assert.True(run.RunToEnd(run.Hub.CreateScene(allocationForArena), BuildFrames), "the build never ended");

        var hub = run.Hub;
        var triggers = Points(hub, auto: false);
        var automatic = Points(hub, auto: true);
        // Assert.All passes on an empty list, so without these two checks a scene with no spawn
        // points would satisfy everything below.
        Assert.NotEmpty(triggers);
        Assert.NotEmpty(automatic);
        // Automatic points take their group either way; every monster taken is parked again at the end.
        Assert.All(automatic, p => Assert.All(p.myMonsterNavMeshAgent.Take(5), m => Assert.NotNull(m)));
        // All slots are searched here, not just the first five, so a monster left active in any of
        // them is found.
        Assert.All(automatic.Concat(triggers).SelectMany(p => p.myMonsterNavMeshAgent).Where(m => m != null),
            m => Assert.False(m!.GameObject.ActiveSelf, $"{m.Name} is still out"));
        if (allocationForArena)
        {
            Assert.Null(hub.cutSceneBoss);
            // In the arena build the boss still exists but waits, switched off, at the storage
            // location, while the cut scene's boss is not made at all.
            Assert.Equal(MyMonsterNavMeshAgent.storagePoolLocation, hub.demonBoss!.Transform.Position);
            Assert.False(hub.demonBoss.ActiveSelf);
            // Here the whole slot array must be empty, whereas the story case only asks for the
            // first five slots to be filled.
            Assert.All(triggers, p => Assert.All(p.myMonsterNavMeshAgent, m => Assert.Null(m)));
        }
        else
        {
            Assert.NotNull(hub.cutSceneBoss);
            Assert.All(triggers, p => Assert.All(p.myMonsterNavMeshAgent.Take(5), m => Assert.NotNull(m)));
        }
        // Every pooled monster went through its idle state with its meshes hidden, and knows its pool.
        var monsters = hub.myObjetPool!.GetComponentsInChildren<MyMonsterNavMeshAgent>(true).Where(m => m.objectPool != null).ToList();
        Assert.NotEmpty(monsters);
        // The pool is looked for on the direct parent, so a monster that was parked under anything
        // else fails, as does one that remembers a different pool.
        Assert.All(monsters, m => Assert.Same(m.Transform.Parent!.GetComponent<MyMonsterObjectPool>(), m.objectPool));
    }

    /// <summary>
    /// The two sizes sit on either side of the limit: 1024 is still too little, 1025 is enough.
    /// </summary>
    [Theory]
    [InlineData(1024, false)]
    [InlineData(1025, true)]
    public void Only_a_machine_with_more_than_1024_MB_precaches_and_parks_the_spawn_points_monsters(int megabytes, bool precached)
    {
        using var run = Story();
        // Set between making the run and starting the build, so that the build sees this value.
        DeviceInfo.SystemMemorySize = megabytes;

        Assert.True(run.RunToEnd(run.Hub.CreateScene(false), BuildFrames), "the build never ended");

        var points = Points(run.Hub, auto: true).Concat(Points(run.Hub, auto: false)).ToList();
        Assert.All(points, p => Assert.Equal(precached, p.spawnedMonster));
        // For the small machine this says only that at least one of the first five slots is empty,
        // as All turns false on the first gap.
        Assert.All(points, p => Assert.Equal(precached, p.myMonsterNavMeshAgent.Take(5).All(m => m != null)));
        // Holds for both sizes: whether or not monsters were taken, none may be left active or
        // waiting to be spawned.
        Assert.DoesNotContain(points.SelectMany(p => p.myMonsterNavMeshAgent), m => m != null && (m.GameObject.ActiveSelf || m.pendingSpawn));
    }

    [Fact]
    public void Without_the_character_bundle_the_error_panel_comes_up_and_the_set_up_stops_with_nothing_thrown()
    {
        using var run = Story(BundleNames.MonstersAndParticles);
        var director = GameObject.Find(StoryWorldNames.CutSceneScript)!.GetComponent<MyCutSceneScript>()!;

        director.InitScene();
        // InitScene does not wait for the set-up, so the frames have to be stepped here: 1500 of
        // them are 25 seconds.
        run.Step(1500);

        Assert.True(run.Lines.Contains(MyStaticGameObjects.MainCharactersMissingLine.Trim()));
        Assert.True(run.Hub.SceneBuildFailed);
        Assert.True(run.Loader.errorOccured);
        Assert.True(run.Loader.errorPanel!.ActiveSelf);
        // The loading panel has to stay up with the error, since no finished scene lies behind it.
        Assert.True(run.Loader.loadingScreenPanel!.ActiveSelf);
        Assert.Equal(MyStaticGameObjects.DownloadFailedTitle, run.Loader.errorTitleText!.Content);
        Assert.Equal(MyStaticGameObjects.DownloadFailedMessage, run.Loader.errorMessageText!.Content);
        // Nothing after the build ran: no party, no areas, no intro.
        Assert.Null(run.Hub.player);
        Assert.False(run.Hub.townArea!.ActiveSelf);
        Assert.False(run.Hub.hasGameStarted);
        // The director switches itself off at a successful hand-back, so its still being active
        // shows that the set-up stopped short.
        Assert.True(director.GameObject.ActiveSelf);
        Assert.DoesNotContain(run.Lines.Lines, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_companion_asset_leaves_its_slot_empty_and_the_build_goes_on()
    {
        // The characters come from a document baked again without the archer, so the bundle itself
        // loads and only one asset in it is missing.
        var bundles = new Dictionary<string, SerializedDocument>
        {
            [BundleNames.MainCharacters] = PlaySceneFixture.CharactersWithout("ArcherCompanion"),
            [BundleNames.MonstersAndParticles] = fixture.Documents[BundleNames.MonstersAndParticles],
        };
        using var run = new PlaySceneRun(fixture, ContentScenes.DemoScene, BundleNames.DemoScene, bundles, null);

        Assert.True(run.RunToEnd(run.Hub.CreateScene(false), BuildFrames), "the build never ended");

        Assert.Null(run.Hub.companion2);
        // Index 2 belongs to companion 2, because the player takes index 0. The gap stays where it
        // is and the axeman keeps slot 3 instead of moving up.
        Assert.Null(run.Hub.companionAndPlayerStats[2]);
        Assert.Equal(new[] { "PlayerWarrior", "MageCompanion", "AxemenCompanion" }, new[] { run.Hub.player, run.Hub.companion1, run.Hub.companion3 }.Select(o => o!.Name));
        Assert.NotNull(run.Hub.myObjetPool);
        Assert.Contains("Creating Characters... 50%", run.Progress);
    }

    [Fact]
    public void Without_the_monster_bundle_the_scene_is_built_with_its_party_and_no_pools()
    {
        using var run = Story(BundleNames.MainCharacters);

        Assert.True(run.RunToEnd(run.Hub.CreateScene(false), BuildFrames), "the build never ended");

        Assert.True(run.Lines.Contains("Error Loading Object Pool"));
        Assert.Null(run.Hub.myObjetPool);
        Assert.NotNull(run.Hub.player);
        // Unlike a missing character bundle, this failure is only logged: the loader shows no
        // error and the build runs to its end.
        Assert.False(run.Loader.errorOccured);
        Assert.Equal("Creating Characters... 50%", run.Progress[^1]);
    }

    [Theory]
    [InlineData(2, 2.5f, 25f)]
    [InlineData(3, 3f, 45f)]
    public void The_set_up_after_a_survival_run_reports_its_progress_in_order_and_hands_the_story_to_the_player(int quality, float lightIntensity, float lightRange)
    {
        var bundles = new[] { BundleNames.MainCharacters, BundleNames.MonstersAndParticles }.ToDictionary(n => n, n => fixture.Documents[n]);
        // The action runs in the scene before the story and is followed by one frame, so the
        // leftovers are in place when the story scene loads.
        using var run = new PlaySceneRun(fixture, ContentScenes.DemoScene, BundleNames.DemoScene, bundles, () =>
        {
            // What a survival run leaves behind: its mode, spawning off, the party in the arena and its destroyed quest manager.
            MySurvivorModeManager.isSurivorMode = true;
            MySpawnPointProperties.SpawnMonsterEnable = false;
            MyVillagerController.playerIsInArena = true;
            QualitySettings.SetQualityLevel(quality);
            var stale = new GameObject("Survival Quests").AddComponent<MyQuestManager>();
            // The frame stepped after this action lets the destruction go through; the story's own
            // quest manager must then become the instance, as checked below.
            GameObject.Destroy(stale.GameObject);
        });
        var director = GameObject.Find(StoryWorldNames.CutSceneScript)!.GetComponent<MyCutSceneScript>()!;

        director.InitScene();
        // The cut scenes wait for clicks, which StepReadingLines supplies every 30 frames. The
        // director going inactive marks the hand-back; 20000 frames, about 333 seconds, is only
        // the cap.
        run.StepReadingLines(() => !director.GameObject.ActiveSelf, 20000);

        Assert.False(director.GameObject.ActiveSelf, "the hand-back never came");
        // The whole list is compared, so a step that is missing, repeated or out of order fails,
        // as does a changed caption or percentage.
        Assert.Equal(new[]
        {
            "Create Environment... 20%", "Creating Characters... 20%", "Creating Characters... 22%", "Creating Characters... 24%",
            "Creating Characters... 30%", "Creating Characters... 35%", "Creating Characters... 41%", "Creating Characters... 45%",
            "Creating Characters... 48%", "Creating Characters... 50%", "Creating Monsters... 60%", "Preparing Cut Scene... 71%",
            "Starting Cut Scene... 90%", "Scene Ready 100%",
        }, run.Progress);
        Assert.False(run.Loader.loadingScreenPanel!.ActiveSelf);
        Assert.False(MySurvivorModeManager.isSurivorMode);
        Assert.True(MySpawnPointProperties.SpawnMonsterEnable);
        Assert.False(MyVillagerController.playerIsInArena);
        Assert.Same(run.Hub.myQuestManager, MyQuestManager.instance);

        var hub = run.Hub;
        Assert.All(StoryWorldNames.AreasSwitchedOn, name => Assert.True(GameObject.Find(name)?.ActiveSelf, $"{name} is off"));
        Assert.True(hub.hasGameStarted);
        // The game is handed over started and paused at the same time, so the two flags must not
        // be treated as opposites.
        Assert.True(hub.isGamePaused);
        Assert.True(hub.myQuestManager!.Enabled);
        Assert.True(hub.spawn!.ActiveSelf);
        Assert.False(hub.cutSceneBoss!.ActiveSelf);
        Assert.True(director.villager4!.ActiveSelf);
        Assert.InRange(Vector3.Distance(new Vector3(-196.5199f, 76.61113f, 83.67929f), director.cage!.Transform.Position), 0f, 0.01f);
        var hero = hub.player!.GetComponent<MyCharacterController>()!;
        // By now the hub refers to the hero's camera object itself, not to the child camera it
        // held after the build alone.
        Assert.Same(hero.cameraObject, hub.camera);
        Assert.True(hero.cameraObject!.ActiveInHierarchy);
        Assert.False(director.cutSceneCamera!.ActiveSelf);
        Assert.All(hub.companionsAndPlayer, member => Assert.True(member!.GetComponent<Collider>()!.Enabled));
        // Still on the square where they woke, not fallen through it while their colliders were off.
        Assert.All(hub.companionsAndPlayer, member => Assert.InRange(member!.Transform.Position.Y, -1f, 3f));
        // The weapon light follows the quality level set before the scene was loaded: level 2
        // gives intensity 2.5 and range 25, level 3 gives 3 and 45.
        Assert.Equal((lightIntensity, lightRange), (MyStaticGameObjects.weaponLightIntensity, MyStaticGameObjects.weaponLightRange));
    }

    [Fact]
    public void Each_monster_pool_holds_every_slot_the_story_s_spawn_points_name()
    {
        using var run = Story();
        // Slots are counted over all points together, taking the first five of each: if one point
        // names a kind three times and another twice, its pool needs 5 monsters. Inactive points
        // are included.
        var named = run.Hub.spawn!.GetComponentsInChildren<MySpawnPointProperties>(true).SelectMany(p => p.monsters.Take(5)).GroupBy(m => m);
        // The prefab is instantiated straight from the bundle without running the build, so the
        // pools are counted before any monster is taken out.
        var pools = fixture.Documents[BundleNames.MonstersAndParticles].InstantiatePrefab(ObjectPoolBuilder.PrefabName)!.Transform;

        Assert.All(named, kind =>
        {
            var pool = pools.Find(kind.Key);
            Assert.True(pool != null, $"no pool {kind.Key}");
            Assert.True(pool!.GetComponentsInChildren<MyMonsterNavMeshAgent>(true).Length >= kind.Count(), $"{kind.Key} holds fewer than its {kind.Count()} slots");
        });
    }

    /// <summary>
    /// Turns a yaw between 0 and 360 into one between -180 and 180, so that it can be compared with
    /// a negative angle: 189.82 becomes -170.18, while 180 stays as it is.
    /// </summary>
    private static float NormalYaw(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
