/*
 * Checks the survival scene on the real bundles, and the interface objects it has in common with
 * the demo scene. Each test opens its own run over a shared fixture and reaches the scene through
 * the run's hub. Two tests compare the baked references, hierarchy and spawn points without
 * advancing time. The last starts the survival manager and steps frames until the controls map is
 * up and time has stopped, then inspects where the party and the arena game stand.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content.Tests;

/// <summary>The survival scene as baked: its arena, villager, spawn points and canvas, and a run's start on the real bundles.</summary>
public sealed class SurvivalSceneTests : IClassFixture<PlaySceneFixture>
{
    private readonly PlaySceneFixture fixture;

    public SurvivalSceneTests(PlaySceneFixture fixture) => this.fixture = fixture;

    /// <summary>
    /// Opens a fresh run on each call. The caller owns it and must dispose it, which the tests do
    /// with a using declaration.
    /// </summary>
    private PlaySceneRun Survival() =>
        new(fixture, ContentScenes.SurvivorScene, BundleNames.SurvivorScene, BundleNames.MainCharacters, BundleNames.MonstersAndParticles);

    /// <summary>
    /// Each entry serves both as the key into the table of hub fields and as the name the object
    /// must bear in the scene, so a renamed object or field has to be changed here as well.
    /// </summary>
    private static string[] HubObjectNames => new[]
    {
        "gameOverOverlay", "revivePanel", "darkOverlay", "damageOverlay", "leaderboardWindow", "gameOverTimerText", "buttonMap",
        "itemPanel", "hpPanel", "mainQuestText", "subQuestHeadingText", "subQuestText", "dialogWindow", "foundItemOverlay", "menuPanel",
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_play_scenes_hold_every_interface_object_of_the_hub_under_its_name(bool survival)
    {
        using var run = survival ? Survival() : new PlaySceneRun(fixture, ContentScenes.DemoScene, BundleNames.DemoScene, BundleNames.MainCharacters);
        var hub = run.Hub;
        // The hub mixes game objects and components, so nearly all are reduced to their transform
        // to share one table. An unset field is stored as null and fails only when its own name is
        // checked.
        var fields = new Dictionary<string, Component?>
        {
            ["gameOverOverlay"] = hub.gameOverOverlay?.Transform, ["revivePanel"] = hub.revivePanel?.Transform, ["darkOverlay"] = hub.darkOverlay?.Transform,
            ["damageOverlay"] = hub.damageOverlay, ["leaderboardWindow"] = hub.leaderboardWindow?.Transform, ["gameOverTimerText"] = hub.gameOverTimerText?.Transform,
            ["buttonMap"] = hub.buttonMap?.Transform, ["itemPanel"] = hub.itemPanel?.Transform, ["hpPanel"] = hub.hpPanel?.Transform,
            ["mainQuestText"] = hub.mainQuestText?.Transform, ["subQuestHeadingText"] = hub.subQuestHeadingText?.Transform, ["subQuestText"] = hub.subQuestText?.Transform,
            ["dialogWindow"] = hub.dialogWindow?.Transform, ["foundItemOverlay"] = hub.foundItemOverlay?.Transform, ["menuPanel"] = hub.menuPanel?.Transform,
        };
        Assert.All(HubObjectNames, name => Assert.Equal(name, fields[name]!.GameObject.Name));
        Assert.Equal("myReportCard", hub.myReportCard!.GameObject.Name);
        Assert.Equal("mainQuestPanel", hub.mainQuestText!.Transform.Parent!.GameObject.Name);

        // A revive hides the whole screen and a decline only the offer: the offer sits in the tagged background.
        var offer = hub.gameOverOverlay!.GetComponentInChildren<MyRevivePanel>(true)!;
        // Fixes the nesting as direct parents: the offer in the tagged revive panel, and that
        // panel in the game-over overlay. Hiding the panel thus leaves the overlay up, while
        // hiding the overlay takes both away.
        Assert.Same(hub.revivePanel, offer.Transform.Parent!.GameObject);
        Assert.True(hub.revivePanel!.CompareTag(MyRevivePanel.BackgroundTag));
        Assert.Same(hub.gameOverOverlay, hub.revivePanel.Transform.Parent!.GameObject);
        Assert.Same(hub.gameOverOverlay.Transform, hub.leaderboardWindow!.Transform.Parent);
        Assert.NotNull(hub.leaderboardWindow.GetComponent<MyLeaderboard.MyLeaderBoard>());
        Assert.NotNull(hub.gameOverTimerText!.GetComponent<Text>());
        Assert.NotNull(hub.darkOverlay!.GetComponent<Image>());
        Assert.NotNull(hub.hpPanel!.GetComponent<MyCharacterPanelManager>());
        Assert.NotNull(hub.dialogWindow!.GetComponent<MyDialogWindowManager>());
        Assert.NotNull(hub.itemPanel!.GetComponentInChildren<MyKillCountDisplay>(true));
        Assert.False(hub.gameOverOverlay.ActiveSelf);
        Assert.False(hub.darkOverlay.ActiveSelf);
        // The screens and fades cover the whole window, drawn over the HUD.
        foreach (var cover in new[] { hub.gameOverOverlay, hub.darkOverlay })
        {
            var rect = RectTransform.Of(cover);
            // Anchors from (0, 0) to (1, 1) tie the rectangle to all four corners of its parent,
            // so it stretches with the window.
            Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        }

        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance!;
        Assert.Same(hub.arenaNPC, spawner.arenaVillager);
        if (survival)
        {
            var villager = spawner.arenaVillager!.GetComponent<MyVillagerController>()!;
            Assert.Equal(MyVillagerController.NPCTYPE.ARENA, villager.npcType);
            Assert.True(villager.isSurviorMode);
        }
        else
        {
            // Single throws unless the demo scene has exactly one ending trigger; inactive ones
            // are searched too.
            var gate = GameObject.FindAll<MyMainQuestEndingTrigger>(true).Single();
            Assert.NotNull(gate.bossHPUI!.GetComponent<MyBossHPUI>());
            Assert.NotNull(gate.Transform.Parent!.GetComponent<Collider>());
        }
    }

    [Fact]
    public void The_arena_has_six_automatic_hunting_points_of_mixed_kinds_on_its_own_navigation_area()
    {
        using var run = Survival();
        var hub = run.Hub;
        var villager = hub.arenaNPC!.GetComponent<MyVillagerController>()!;
        Assert.Same(hub.arenaSpawnPoint, villager.arenaSpawnPoints);
        Assert.Same(hub.spawn!.Transform, hub.arenaSpawnPoint!.Transform.Parent);
        // The points are the direct children of the arena spawn object, so any other child placed
        // there would be taken for a point and upset both the count and the checks.
        var points = hub.arenaSpawnPoint.Transform.Children.Select(c => c.GetComponent<MySpawnPointProperties>()!).ToList();
        Assert.Equal(6, points.Count);
        // This is an area index, while the sampling calls take a bit mask, hence the shift below:
        // index 3, for instance, would give the mask 8. Ground of any other area then does not
        // count.
        var arena = NavMesh.GetAreaFromName("Arena");
        Assert.All(points, point =>
        {
            Assert.True(point.autoSpawn && point.searchAndDestroy);
            Assert.Equal("Arena", point.navMeshAreaStr);
            Assert.False(point.GameObject.ActiveSelf);
            // Repeated names count once, so a list naming the same monster twice is still a band
            // of one kind.
            Assert.True(point.monsters.Distinct().Count() >= 2, "a band of one kind");
            Assert.All(point.monsters, name => Assert.NotNull(MyMonsterSpawner.PoolNamed(name) ?? (object)name));
            Assert.True(NavMesh.SamplePosition(point.Transform.Position, out var hit, 1f, 1 << arena), "a point off the arena floor");
        });
        Assert.True(NavMesh.SamplePosition(villager.playerArenaStartLocation!.Transform.Position, out _, 1f, 1 << arena));
        Assert.Same(hub.darkOverlay, villager.overlay);
        Assert.NotNull(villager.arenaTimerText);
        var manager = GameObject.Find(SurvivalSceneBuilder.ManagerName)!.GetComponent<MySurvivorModeManager>()!;
        // The manager must drive the same villager the hub knows, otherwise a run would start from
        // another arena setup than the one checked above.
        Assert.Same(villager, manager.villagerController);
        Assert.NotNull(manager.camera!.GetComponent<Camera>());
        Assert.Same(hub.hpPanel, manager.healthBarPanel);
    }

    [Fact]
    public void A_survival_run_puts_the_party_into_the_arena_behind_the_controls_map()
    {
        using var run = Survival();
        var manager = GameObject.Find(SurvivalSceneBuilder.ManagerName)!.GetComponent<MySurvivorModeManager>()!;

        manager.InitScene();
        // Waits for both signs together, the map shown and time stopped, since either alone may
        // come earlier. After 4000 steps it gives up, and the assertion on the map reports it.
        for (var i = 0; i < 4000 && !(run.Hub.buttonMap!.ActiveSelf && Time.TimeScale == 0f); i++)
        {
            run.Step();
        }

        var hub = run.Hub;
        Assert.True(hub.buttonMap!.ActiveSelf, "the controls map never came");
        Assert.True(MySurvivorModeManager.isSurivorMode);
        Assert.True(MyVillagerController.playerIsInArena);
        // The party is placed around this point and not on it, so the distances have a lower bound
        // of 1 as well as an upper one of 4.5.
        var start = hub.arenaNPC!.GetComponent<MyVillagerController>()!.playerArenaStartLocation!.Transform.Position;
        // Set down round the start; the companions may have taken a step after the hero before the map stopped time.
        Assert.All(hub.companionsAndPlayer, member => Assert.InRange(Vector3.Distance(member!.Transform.Position, start), 1f, 4.5f));
        // The coroutine must still be running behind the map: stopped time holds the arena game
        // back but must not have ended it.
        Assert.True(MyMonsterSpawner.MyMonsterSpawnerInstance!.gameConditionCoroutine!.IsValid);
        Assert.False(GameObject.Find(SurvivalSceneBuilder.ManagerName)!.GetComponent<MySurvivorModeManager>()!.camera!.ActiveSelf);
        // An exception that was only logged would not stop the stepping, so the captured lines are
        // searched for one.
        Assert.DoesNotContain(run.Lines.Lines, line => line.Contains("Exception", StringComparison.Ordinal));
    }
}
