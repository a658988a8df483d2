using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded scene (objects kept across loads stay).</summary>
    Single,

    /// <summary>The new scene joins the loaded ones.</summary>
    Additive,
}

/// <summary>
/// The engine's scenes: the build list, the scenes registered by bundles, the loaded scenes, the scene
/// for objects kept across loads, and the queue of loads and unloads. Queued operations run one after
/// another at the start of each frame; a load held at 0.9 holds those queued behind it. A scene's objects are
/// made a slice each frame (see <see cref="LoadSliceMilliseconds"/>), so a big scene never stalls the frames.
/// </summary>
public sealed class SceneSystem
{
    private const int MaxTeardownPasses = 8;
    private readonly GameEngine engine;
    private readonly List<SceneSource> buildScenes = new();
    private readonly Dictionary<string, SceneSource> registered = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Scene> loaded = new();
    private readonly List<PendingOperation> queue = new();
    private readonly LoadSlice slice = new();
    private Scene? active;
    private Scene? underConstruction;

    internal SceneSystem(GameEngine engine, bool onWallClock)
    {
        this.engine = engine;
        // A repeatable run cuts slices by count only, so the same run takes the same frames on any machine.
        LoadSliceMilliseconds = onWallClock ? 4d : double.PositiveInfinity;
        WaitForDocuments = !onWallClock;
        Persistent = new Scene("DontDestroyOnLoad", string.Empty, -1) { IsLoaded = true, IsActivated = true };
        Templates = new Scene("Templates", string.Empty, -1);
        var untitled = new Scene("Untitled", string.Empty, -1) { IsLoaded = true, IsActivated = true };
        loaded.Add(untitled);
        active = untitled;
    }

    /// <summary>Raised after a scene has been loaded and its objects woken.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when unreferenced assets should be let go (the backend frees what it holds for them).</summary>
    public event Action? AssetsReleaseRequested;

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    public Scene ActiveScene => active ?? Persistent;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public int BuildSceneCount => buildScenes.Count;

    /// <summary>
    /// The time a frame may spend making the objects of a loading scene (4 ms on the wall clock, no limit in
    /// repeatable runs); the rest waits for the next frame.
    /// </summary>
    public double LoadSliceMilliseconds { get; set; }

    /// <summary>
    /// When true (repeatable runs), a load whose document is still being read on a worker thread waits for it
    /// in the frame; when false (on the wall clock), the frames go on meanwhile.
    /// </summary>
    public bool WaitForDocuments { get; set; }

    /// <summary>The most objects and components' data a frame may make for a loading scene (no limit by default).</summary>
    public int LoadSliceWork { get; set; } = int.MaxValue;

    internal Scene SceneForNewObjects => underConstruction ?? active ?? Persistent;

    /// <summary>
    /// Holds prefab templates: never activated, so nothing in it wakes, and not among the loaded scenes,
    /// so look-ups never find it and scene loads never destroy it.
    /// </summary>
    internal Scene Templates { get; }

    /// <summary>Runs <paramref name="build"/> with new objects going into <see cref="Templates"/>.</summary>
    /// <summary>
    /// Runs <paramref name="build"/> with its new objects put into a scene that never wakes, so none of their
    /// components is told it exists: for content made to be written out (the baker) or kept as templates.
    /// </summary>
    public T BuildDormant<T>(Func<T> build) => BuildTemplate(build);

    internal T BuildTemplate<T>(Func<T> build)
    {
        var previous = underConstruction;
        underConstruction = Templates;
        try
        {
            return build();
        }
        finally
        {
            underConstruction = previous;
        }
    }

    public void SetBuildScenes(IEnumerable<SceneSource> sources)
    {
        buildScenes.Clear();
        buildScenes.AddRange(sources);
    }

    /// <summary>Makes a scene loadable by path (for instance from a downloaded bundle); a later source for the same path replaces it.</summary>
    public void Register(SceneSource source) => registered[source.Path] = source;

    public void Unregister(string path) => registered.Remove(path);

    public bool CanLoad(string path) => Resolve(path, -1) is not null;

    public string GetScenePathByBuildIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < buildScenes.Count ? buildScenes[buildIndex].Path : string.Empty;

    public Scene? GetSceneByPath(string path) =>
        loaded.Find(s => string.Equals(s.Path, path, StringComparison.OrdinalIgnoreCase));

    public Scene? GetSceneByName(string name) => loaded.Find(s => s.Name == name);

    public Scene? GetSceneByBuildIndex(int buildIndex) => loaded.Find(s => s.BuildIndex == buildIndex && buildIndex >= 0);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene))
        {
            Log.Error($"Scene '{scene.Name}' is not loaded and cannot be made active.");
            return false;
        }
        active = scene;
        return true;
    }

    public AsyncOperation LoadAsync(int buildIndex, LoadSceneMode mode) =>
        Enqueue(new PendingOperation(OperationKind.Load) { BuildIndex = buildIndex, Mode = mode });

    public AsyncOperation LoadAsync(string path, LoadSceneMode mode) =>
        Enqueue(new PendingOperation(OperationKind.Load) { Path = path, BuildIndex = -1, Mode = mode });

    public AsyncOperation UnloadAsync(Scene scene) =>
        Enqueue(new PendingOperation(OperationKind.Unload) { Target = scene });

    public AsyncOperation ReleaseUnusedAssets() => Enqueue(new PendingOperation(OperationKind.ReleaseAssets));

    private AsyncOperation Enqueue(PendingOperation operation)
    {
        queue.Add(operation);
        return operation.Handle;
    }

    /// <summary>Runs the queued operations that can finish now.</summary>
    internal void ProcessQueue()
    {
        while (queue.Count > 0)
        {
            var operation = queue[0];
            if (!Advance(operation))
            {
                return;
            }
            queue.RemoveAt(0);
        }
    }

    private bool Advance(PendingOperation operation)
    {
        switch (operation.Kind)
        {
            case OperationKind.Load:
                return AdvanceLoad(operation);
            case OperationKind.Unload:
                Unload(operation);
                return true;
            default:
                Notify(AssetsReleaseRequested, "assets release", static (Action handler) => handler());
                operation.Handle.Complete();
                return true;
        }
    }

    private bool AdvanceLoad(PendingOperation operation)
    {
        if (operation.Scene is null)
        {
            var source = Resolve(operation.Path, operation.BuildIndex);
            if (source is null)
            {
                var what = operation.Path is null ? $"build index {operation.BuildIndex}" : $"'{operation.Path}'";
                Log.Error($"Scene {what} is neither in the build list nor registered by a bundle; nothing was loaded.");
                operation.Handle.Complete($"Scene {what} cannot be found.");
                return true;
            }
            var buildIndex = buildScenes.IndexOf(source);
            var scene = new Scene(source.Name, source.Path, buildIndex);
            operation.Scene = scene;
            try
            {
                operation.Build = source.BeginBuild(scene);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Building scene '{scene.Name}'");
            }
        }

        if (operation.Build is { } build)
        {
            // Only this frame's slice goes into the loading scene; whatever runs between slices makes its
            // objects where it always does.
            underConstruction = operation.Scene;
            var built = true;
            try
            {
                slice.Begin(LoadSliceMilliseconds, LoadSliceWork, WaitForDocuments);
                built = build.Advance(slice);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Building scene '{operation.Scene.Name}'");
            }
            finally
            {
                underConstruction = null;
            }
            if (!built)
            {
                operation.Handle.Progress = Math.Clamp(build.Progress, 0f, 1f) * 0.9f;
                return false;
            }
            operation.Build = null;
            operation.Handle.Progress = 0.9f;
        }

        if (!operation.Handle.AllowSceneActivation)
        {
            return false;
        }

        var newScene = operation.Scene;
        if (operation.Mode == LoadSceneMode.Single)
        {
            foreach (var old in loaded.ToArray())
            {
                DestroySceneObjects(old);
            }
            active = null;
        }
        newScene.IsLoaded = true;
        newScene.IsActivated = true;
        loaded.Add(newScene);
        if (active is null)
        {
            active = newScene;
        }
        foreach (var root in newScene.Roots.ToArray())
        {
            engine.Lifecycle.RefreshTree(root);
        }
        Log.Info($"Scene '{newScene.Name}' loaded ({(operation.Mode == LoadSceneMode.Single ? "single" : "additive")}).");
        operation.Handle.Complete();
        Notify(SceneLoaded, "scene loaded", (Action<Scene, LoadSceneMode> handler) => handler(newScene, operation.Mode));
        return true;
    }

    private void Unload(PendingOperation operation)
    {
        var scene = operation.Target!;
        if (!scene.IsLoaded || !loaded.Contains(scene))
        {
            Log.Error($"Scene '{scene.Name}' is not loaded, so it cannot be unloaded.");
            operation.Handle.Complete($"Scene '{scene.Name}' is not loaded.");
            return;
        }
        DestroySceneObjects(scene);
        if (ReferenceEquals(active, scene))
        {
            active = loaded.Count > 0 ? loaded[0] : null;
        }
        Log.Info($"Scene '{scene.Name}' unloaded.");
        operation.Handle.Complete();
    }

    private void DestroySceneObjects(Scene scene)
    {
        // Notifications of the teardown may make objects in this very scene (debris, effects); they go
        // with it too, else they would live on, unreachable, in a scene that is no longer loaded.
        for (var pass = 0; scene.RootCount > 0; pass++)
        {
            if (pass == MaxTeardownPasses)
            {
                Log.Warning($"Scene '{scene.Name}' kept making objects while it was unloaded; {scene.RootCount} were left behind.");
                break;
            }
            foreach (var root in scene.Roots.ToArray())
            {
                engine.Lifecycle.DestroyTree(root);
            }
        }
        scene.IsLoaded = false;
        loaded.Remove(scene);
        Notify(SceneUnloaded, "scene unloaded", (Action<Scene> handler) => handler(scene));
    }

    /// <summary>Calls each listener on its own: a failing one is logged and neither stops the others nor the queue.</summary>
    private static void Notify<THandler>(THandler? handlers, string what, Action<THandler> call) where THandler : Delegate
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((THandler)handler);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"A {what} listener");
            }
        }
    }

    private SceneSource? Resolve(string? path, int buildIndex)
    {
        if (path is null)
        {
            return buildIndex >= 0 && buildIndex < buildScenes.Count ? buildScenes[buildIndex] : null;
        }
        foreach (var source in buildScenes)
        {
            if (string.Equals(source.Path, path, StringComparison.OrdinalIgnoreCase) || source.Name == path)
            {
                return source;
            }
        }
        if (registered.TryGetValue(path, out var found))
        {
            return found;
        }
        foreach (var source in registered.Values)
        {
            if (source.Name == path)
            {
                return source;
            }
        }
        return null;
    }

    internal void MoveToPersistentScene(GameObject root)
    {
        if (ReferenceEquals(root.RootScene, Persistent))
        {
            return;
        }
        root.RootScene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    /// <summary>Every object of the loaded scenes and the persistent scene, parents before children.</summary>
    internal IEnumerable<GameObject> EnumerateLiveObjects()
    {
        foreach (var root in Persistent.Roots.ToArray())
        {
            foreach (var gameObject in Walk(root))
            {
                yield return gameObject;
            }
        }
        foreach (var scene in loaded.ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var gameObject in Walk(root))
                {
                    yield return gameObject;
                }
            }
        }
    }

    /// <summary>
    /// When the engine ends: every object it holds (templates and scenes still loading included) reads as
    /// destroyed from now on. Nothing is notified; the engine that would run the notifications is gone.
    /// </summary>
    internal void MarkEverythingDestroyed()
    {
        var scenes = new List<Scene> { Persistent, Templates };
        scenes.AddRange(loaded);
        if (underConstruction is not null)
        {
            scenes.Add(underConstruction);
        }
        foreach (var operation in queue)
        {
            if (operation.Scene is not null)
            {
                scenes.Add(operation.Scene);
            }
        }
        foreach (var scene in scenes)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var gameObject in Walk(root).ToArray())
                {
                    foreach (var component in gameObject.Components)
                    {
                        component.IsDestroyed = true;
                    }
                    gameObject.IsDestroyed = true;
                }
            }
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject root)
    {
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var current = stack.Pop();
            if (current.GameObject.IsDestroyed)
            {
                continue;
            }
            yield return current.GameObject;
            for (var i = current.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(current.GetChild(i));
            }
        }
    }

    private enum OperationKind
    {
        Load,
        Unload,
        ReleaseAssets,
    }

    private sealed class PendingOperation
    {
        public PendingOperation(OperationKind kind) => Kind = kind;

        public OperationKind Kind { get; }

        public AsyncOperation Handle { get; } = new();

        public string? Path { get; init; }

        public int BuildIndex { get; init; } = -1;

        public LoadSceneMode Mode { get; init; }

        public Scene? Target { get; init; }

        public Scene? Scene { get; set; }

        public SceneBuild? Build { get; set; }
    }
}
