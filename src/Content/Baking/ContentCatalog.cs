/*
 * Holds the content as deferred recipes: each entry pairs a scene path or bundle file name with a
 * delegate, so reading the lists builds no objects. Baker walks both lists and runs the delegates
 * inside BuildDormant while its own engine is alive, giving each bundle a fresh document to fill.
 */
namespace Brightmoor.Content;

/// <summary>What the baker makes: the build scenes that ship with the program and the bundles for the asset server.</summary>
public static class ContentCatalog
{
    /// <summary>The build list, in build-index order.</summary>
    public static IReadOnlyList<SceneDefinition> BuildScenes { get; } = new[]
    {
        new SceneDefinition(ContentScenes.ChangeResolution, ChangeResolutionSceneBuilder.Build),
        new SceneDefinition(ContentScenes.LoadingScene, LoadingSceneBuilder.Build),
    };

    /// <summary>
    /// Baked in this order. A fill that throws costs only its own bundle, but the baker then
    /// withholds the manifest.
    /// </summary>
    public static IReadOnlyList<BundleDefinition> Bundles { get; } = new[]
    {
        SceneBundle(BundleNames.TitleScene, new SceneDefinition(ContentScenes.TitleScene, TitleSceneBuilder.Build)),
        SceneBundle(BundleNames.DemoScene, new SceneDefinition(ContentScenes.DemoScene, StorySceneBuilder.Build)),
        SceneBundle(BundleNames.SurvivorScene, new SceneDefinition(ContentScenes.SurvivorScene, SurvivalSceneBuilder.Build)),
        new BundleDefinition(BundleNames.MainCharacters, document =>
        {
            foreach (var (name, root) in CharacterPrefabBuilder.Build())
            {
                document.AddPrefab(name, root);
            }
        }),
        new BundleDefinition(BundleNames.MonstersAndParticles, document => document.AddPrefab(ObjectPoolBuilder.PrefabName, ObjectPoolBuilder.Build())),
        SceneBundle(BundleNames.TrainingYard, new SceneDefinition(TrainingYardScene.Path, TrainingYardScene.Build)),
        SceneBundle(BundleNames.MonsterShowcase, new SceneDefinition(MonsterShowcaseScene.Path, MonsterShowcaseScene.Build)),
    };

    /// <summary>
    /// The Build call stays inside the lambda so the scene's objects are made when Fill runs, not
    /// when this static list is initialised.
    /// </summary>
    private static BundleDefinition SceneBundle(string name, SceneDefinition scene) =>
        new(name, document => document.AddScene(scene.Path, scene.Build()));
}
