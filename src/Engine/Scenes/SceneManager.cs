namespace Brightmoor.Engine;

/// <summary>Loads, unloads and chooses scenes of the running engine (see <see cref="SceneSystem"/>).</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => GameEngine.Current.Scenes;

    public static int SceneCount => Scenes.LoadedScenes.Count;

    public static int SceneCountInBuildSettings => Scenes.BuildSceneCount;

    public static Scene GetActiveScene() => Scenes.ActiveScene;

    public static bool SetActiveScene(Scene scene) => Scenes.SetActiveScene(scene);

    public static Scene GetSceneAt(int index) => Scenes.LoadedScenes[index];

    public static Scene? GetSceneByPath(string path) => Scenes.GetSceneByPath(path);

    public static Scene? GetSceneByName(string name) => Scenes.GetSceneByName(name);

    public static Scene? GetSceneByBuildIndex(int buildIndex) => Scenes.GetSceneByBuildIndex(buildIndex);

    public static string GetScenePathByBuildIndex(int buildIndex) => Scenes.GetScenePathByBuildIndex(buildIndex);

    /// <summary>Loads at the start of the next frame; the calling frame finishes in the old scene.</summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadAsync(buildIndex, mode);

    public static void LoadScene(string path, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadAsync(path, mode);

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Scenes.LoadAsync(buildIndex, mode);

    public static AsyncOperation LoadSceneAsync(string path, LoadSceneMode mode = LoadSceneMode.Single) =>
        Scenes.LoadAsync(path, mode);

    public static AsyncOperation UnloadSceneAsync(Scene scene) => Scenes.UnloadAsync(scene);

    /// <summary>Unloads a loaded scene by path or name; an unknown one gives an operation that is done with an error.</summary>
    public static AsyncOperation UnloadSceneAsync(string pathOrName)
    {
        var scene = Scenes.GetSceneByPath(pathOrName) ?? Scenes.GetSceneByName(pathOrName);
        if (scene is null)
        {
            Diagnostics.Log.Error($"Scene '{pathOrName}' is not loaded, so it cannot be unloaded.");
            var failed = new AsyncOperation();
            failed.Complete($"Scene '{pathOrName}' is not loaded.");
            return failed;
        }
        return Scenes.UnloadAsync(scene);
    }

    /// <summary>Lets go of assets nothing refers to any more; done at the start of the next frame.</summary>
    public static AsyncOperation UnloadUnusedAssets() => Scenes.ReleaseUnusedAssets();
}
