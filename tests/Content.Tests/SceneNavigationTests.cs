/*
 * Decodes the story bundle from the baked folder, loads it as the one build scene of a new engine,
 * and checks the navigation data that arrives with it. The log sink goes in before the load, so a
 * bake at load time would leave its line there to be found. The static NavMesh queries come after
 * the step, when the scene and its mesh are in.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Platform.Bundles;

namespace Brightmoor.Content.Tests;

public sealed class SceneNavigationTests : IDisposable
{
    private readonly BakedFolder baked = new();

    public void Dispose()
    {
        baked.Dispose();
        GameEngine.Current.Dispose();
    }

    [Fact]
    public void The_story_bundle_carries_its_baked_navigation_and_loading_it_bakes_nothing()
    {
        var bytes = File.ReadAllBytes(Path.Combine(baked.Bundles, AssetBundleManager.PlatformFolder, BundleNames.DemoScene));
        var document = AssetBundleFile.Decode(bytes, BundleNames.DemoScene, out var error);
        Assert.Null(error);
        using var engine = new GameEngine();
        var lines = new Brightmoor.Engine.Diagnostics.MemoryLogSink();
        Brightmoor.Engine.Diagnostics.Log.AddSink(lines);
        engine.Scenes.SetBuildScenes(new SceneSource[] { new DocumentSceneSource(document!, ContentScenes.DemoScene) });
        SceneManager.LoadScene(0);
        engine.Step(1f / 60f);

        Assert.DoesNotContain(lines.Lines, l => l.Contains("Baked navigation mesh"));
        var data = Assert.Single(engine.GetSystem<NavigationSystem>()!.Meshes);
        Assert.Equal("Story world", data.Name);
        Assert.True(data.PolygonCount > 0);
        // The cottage (5 by 4 m at -6, 10) is carved out; the field round it is walkable.
        Assert.False(NavMesh.SamplePosition(new Vector3(-6f, 0f, 10f), out var inside, 1f, NavMesh.AllAreas), $"walkable at {inside.Position}");
        // Start and goal lie 5 m either side of the cottage's centre, so the straight line runs
        // through it. A straight path has two corners, its start and its end; a third one shows a
        // detour.
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6f, 0f, 5f), new Vector3(-6f, 0f, 15f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(path.Corners.Count >= 3, "the path goes round the cottage");
    }
}
