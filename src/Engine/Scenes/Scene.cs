namespace Brightmoor.Engine;

/// <summary>A loaded (or loading) scene: its name, path, build index and root objects.</summary>
public sealed class Scene
{
    private static int nextHandle;
    private readonly List<GameObject> roots = new();

    internal Scene(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref nextHandle);
    }

    public string Name { get; }

    /// <summary>The scene's path, such as "Assets/scenes/TitleScene.scene".</summary>
    public string Path { get; }

    /// <summary>The index in the build list, or -1 for a scene that came from a bundle.</summary>
    public int BuildIndex { get; }

    public int Handle { get; }

    /// <summary>Loaded and not yet unloaded (the objects exist).</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Its objects have been woken; until then, new objects in it wait.</summary>
    internal bool IsActivated { get; set; }

    public int RootCount => roots.Count;

    public IReadOnlyList<GameObject> Roots => roots;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal void AddRoot(GameObject gameObject)
    {
        gameObject.RootScene = this;
        roots.Add(gameObject);
    }

    internal void RemoveRoot(GameObject gameObject)
    {
        roots.Remove(gameObject);
        if (ReferenceEquals(gameObject.RootScene, this))
        {
            gameObject.RootScene = null;
        }
    }

    internal int RootIndexOf(GameObject gameObject) => roots.IndexOf(gameObject);

    public override string ToString() => $"{Name} ({Path})";
}
