using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Tests;

/// <summary>The ending played in the built story world, with the cage rolled out of town and parked where the intro's hand-back parks it.</summary>
public sealed class StoryEndingTests : IClassFixture<PlaySceneFixture>
{
    private const int BuildFrames = 3000;

    private readonly PlaySceneFixture fixture;

    public StoryEndingTests(PlaySceneFixture fixture) => this.fixture = fixture;

    [Fact]
    public void The_freed_villagers_walk_out_of_the_cage_parked_at_the_castle_and_the_report_card_comes()
    {
        using var run = new PlaySceneRun(fixture, ContentScenes.DemoScene, BundleNames.DemoScene, BundleNames.MainCharacters, BundleNames.MonstersAndParticles);
        new GameObject("MyCharacterSelector").AddComponent<MyCharacterSelector>().selectedCharacter = "Knowing";
        Assert.True(run.RunToEnd(run.Hub.CreateScene(false), BuildFrames), "the build never ended");
        var hub = run.Hub;
        hub.castleArea!.SetActive(true);
        // As the intro's hand-back leaves it: parked by the castle gate, square to the world.
        var director = SceneManager.GetActiveScene().GetRootGameObjects().Single(r => r.Name == StoryWorldNames.CutSceneScript).GetComponent<MyCutSceneScript>()!;
        var cage = director.cage!;
        // The intro rolls it out of town first, then hides it.
        cage.SetActive(true);
        director.cageAnimator = cage.GetComponent<Animator>();
        director.PlayCartAnimation();
        run.Step(60 * 15);
        Assert.True(cage.Transform.Find("Wagon")!.LocalPosition.Length() > 10f, "the cart did not roll");
        cage.SetActive(false);
        cage.Transform.Position = MyCutSceneScript.CastleCagePosition;
        cage.Transform.Rotation = Quaternion.Identity;
        cage.SetActive(true);
        hub.hasGameStarted = true;
        run.Step(5);
        // The cart's wheels (0.45 m round) stand on the courtyard, not in the air above it.
        var wheels = cage.Transform.Find("Wagon")!.Find("Wheels")!.Children.ToList();
        Assert.NotEmpty(wheels);
        Assert.All(wheels, w => Assert.InRange(w.Position.Y - 0.45f, StoryGeography.CourtyardHeight - 0.15f, StoryGeography.CourtyardHeight + 0.15f));

        PlayTheEndingToTheReportCard(run);
    }

    [Fact]
    public void After_the_whole_intro_the_ending_frees_the_villagers_and_the_report_card_comes()
    {
        using var run = new PlaySceneRun(fixture, ContentScenes.DemoScene, BundleNames.DemoScene, BundleNames.MainCharacters, BundleNames.MonstersAndParticles);
        new GameObject("MyCharacterSelector").AddComponent<MyCharacterSelector>().selectedCharacter = "Knowing";
        var director = SceneManager.GetActiveScene().GetRootGameObjects().Single(r => r.Name == StoryWorldNames.CutSceneScript).GetComponent<MyCutSceneScript>()!;
        director.InitScene();
        run.StepReadingLines(() => run.Hub.hasGameStarted && !director.GameObject.ActiveSelf, 60 * 240);
        Assert.True(run.Hub.hasGameStarted, "the intro never handed over");
        run.Hub.PauseGame(false);
        run.Hub.buttonMap?.SetActive(false);
        run.Step(30);

        PlayTheEndingToTheReportCard(run);
    }

    /// <summary>The boss's fall as its death hands over, with each line read; the freed villagers must reach their marks.</summary>
    private static void PlayTheEndingToTheReportCard(PlaySceneRun run)
    {
        var hub = run.Hub;
        var ending = hub.finalCutSceneObject!.GetComponent<MyFinalCutScene>()!;
        hub.finalCutSceneObject.SetActive(true);
        ending.StartFinalScene();
        run.StepReadingLines(() => hub.myReportCard!.GameObject.ActiveSelf, 60 * 90);

        var villagers = new[] { ending.villager1!, ending.villager2!, ending.villager3! };
        var where = string.Join("; ", villagers.Select(v => $"{v.Name} at {v.Transform.Position}, in play {v.ActiveInHierarchy}, arrived {v.GetComponent<MyCutSceneCharacters>()?.reachDestination}"));
        Assert.True(hub.myReportCard!.GameObject.ActiveSelf, $"the ending did not reach the report card: {where}; cage at {ending.cage!.Transform.Position}");
        Assert.All(villagers, v => Assert.True(v.GetComponent<MyCutSceneCharacters>()!.reachDestination, $"{v.Name} did not arrive: {where}"));
    }
}
