using Brightmoor.Engine;
using Brightmoor.Platform.Bundles;

namespace Brightmoor.Content.Tests;

/// <summary>The story world's bundle, baked and read once for the tests that look into it.</summary>
public sealed class StoryWorldFixture : IDisposable
{
    private readonly BakedFolder baked = new();

    public StoryWorldFixture()
    {
        var bytes = File.ReadAllBytes(Path.Combine(baked.Bundles, AssetBundleManager.PlatformFolder, BundleNames.DemoScene));
        Document = AssetBundleFile.Decode(bytes, BundleNames.DemoScene, out var error) ?? throw new InvalidOperationException(error);
        BundleBytes = bytes.Length;
    }

    public SerializedDocument Document { get; }

    public int BundleBytes { get; }

    /// <summary>A fresh engine with the story world loaded as its one scene.</summary>
    public GameEngine Load(out Scene scene)
    {
        var engine = new GameEngine();
        engine.Scenes.SetBuildScenes(new SceneSource[] { new DocumentSceneSource(Document, ContentScenes.DemoScene) });
        SceneManager.LoadScene(0);
        engine.Step(1f / 60f);
        scene = SceneManager.GetSceneByPath(ContentScenes.DemoScene)!;
        return engine;
    }

    public void Dispose() => baked.Dispose();
}
