namespace Brightmoor.Engine;

/// <summary>
/// Makes the objects of a scene when it loads. Objects created inside <see cref="Populate"/> belong to the
/// scene being loaded and are woken together once it is activated.
/// </summary>
public abstract class SceneSource
{
    protected SceneSource(string path)
    {
        Path = path;
        Name = SceneNames.FromPath(path);
    }

    public string Path { get; }

    public string Name { get; }

    public abstract void Populate(Scene scene);

    /// <summary>Starts making the scene's objects; a source that can spread the work over frames says how.</summary>
    internal virtual SceneBuild BeginBuild(Scene scene) => new SceneBuild.Whole(this, scene);
}

/// <summary>A scene made by a method.</summary>
public sealed class DelegateSceneSource : SceneSource
{
    private readonly Action<Scene> populate;

    public DelegateSceneSource(string path, Action<Scene> populate)
        : base(path) => this.populate = populate;

    public override void Populate(Scene scene) => populate(scene);
}

public static class SceneNames
{
    /// <summary>The scene-file extension of this engine.</summary>
    public const string Extension = ".scene";

    /// <summary>"Assets/scenes/TitleScene.scene" gives "TitleScene".</summary>
    public static string FromPath(string path)
    {
        var slash = path.LastIndexOf('/');
        var name = slash < 0 ? path : path[(slash + 1)..];
        return name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? name[..^Extension.Length] : name;
    }
}
