using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Content;

/// <summary>
/// The build scenes as the program ships them: documents baked beside the program (see
/// <see cref="Baker.WriteBuildScenes"/>), read at start-up into the engine's build list.
/// </summary>
public static class BuildSceneList
{
    public static string FileFor(string folder, SceneDefinition scene) => Path.Combine(folder, scene.Name + SceneNames.Extension);

    /// <summary>
    /// A source per build scene, in build order, read from <paramref name="folder"/> off the main thread. A file
    /// that is missing, cannot be read or does not hold its scene is logged, and that scene is made from its
    /// builder instead, so the game still starts.
    /// </summary>
    public static IReadOnlyList<SceneSource> Load(string folder)
    {
        var sources = new List<SceneSource>(ContentCatalog.BuildScenes.Count);
        foreach (var scene in ContentCatalog.BuildScenes)
        {
            var file = FileFor(folder, scene);
            var builder = scene.Build;
            var fromBuilder = new DelegateSceneSource(scene.Path, _ => builder());
            if (File.Exists(file))
            {
                // Read on a worker thread from now on, so the start-up and the first frames go on meanwhile.
                var source = DocumentSceneSource.FromFile(file, scene.Path, fromBuilder);
                source.Preload();
                sources.Add(source);
                continue;
            }
            Log.Error($"Build scene '{scene.Name}' was not found at '{file}'; it is made from its builder instead (bake with --bake to ship it).");
            sources.Add(fromBuilder);
        }
        return sources;
    }

    /// <summary>Reads the build scenes from <paramref name="folder"/> and makes them the running engine's build list.</summary>
    public static void Register(string folder) => GameEngine.Current.Scenes.SetBuildScenes(Load(folder));
}
