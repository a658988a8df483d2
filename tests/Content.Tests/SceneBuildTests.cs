using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor.Content.Tests;

/// <summary>The play scene's build on the real story world and bundles: the party, the bosses, the pools, progress and failures.</summary>
public sealed class SceneBuildTests : IClassFixture<PlaySceneFixture>
{
    private const int BuildFrames = 3000;

    private readonly PlaySceneFixture fixture;

    public SceneBuildTests(PlaySceneFixture fixture) => this.fixture = fixture;

    private PlaySceneRun Story(params string[] bundles) =>
        new(fixture, ContentScenes.DemoScene, BundleNames.DemoScene, bundles.Length > 0 ? bundles : new[] { BundleNames.MainCharacters, BundleNames.MonstersAndParticles });

    private static void Select(string? hero)
    {
        if (hero is null)
        {
            return;
        }
        var selector = new GameObject("MyCharacterSelector").AddComponent<MyCharacterSelector>();
        selector.selectedCharacter = hero;
    }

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
        Assert.Equal(new[] { "Player", "Companion1", "Companion2", "Companion3" }, hub.companionsAndPlayer.Select(o => o!.Tag));
        Assert.Equal(new[] { hub.companion1, hub.companion2, hub.companion3 }, hub.companions);
        Assert.All(hub.companionAndPlayerStats, stats => Assert.NotNull(stats));
        Assert.Same(hub.player, hub.companionAndPlayerStats[0]!.GameObject);
        // Each instance also sits in its kind's own hub field.
        var byKind = new Dictionary<string, GameObject?>
        {
            ["PlayerWarrior"] = hub.playerWarrior, ["PlayerArcher"] = hub.playerArcher, ["PlayerAxemen"] = hub.playerAxeWarrior, ["PlayerMage"] = hub.playerHealer,
            ["WarriorCompanion"] = hub.comapnionWarrior, ["ArcherCompanion"] = hub.companionArcher, ["AxemenCompanion"] = hub.companionAxeWarrior, ["MageCompanion"] = hub.companionHealer,
        };
        Assert.All(hub.companionsAndPlayer, member => Assert.Same(member, byKind[member!.Name]));
        Assert.All(hub.companionsAndPlayer, member => Assert.Equal(NavMesh.AllAreas, member!.GetComponent<NavMeshAgent>()!.AreaMask));
        Assert.NotEmpty(hub.weaponCache);
        Assert.True(hub.camera!.CompareTag(Camera.MainCameraTag));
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

    private static float NormalYaw(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
