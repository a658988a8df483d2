using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Content.Tests;

/// <summary>
/// A temporary folder with the content baked into "bundles" and "scenes". The baker runs an engine of its
/// own, so tests bake before they start theirs.
/// </summary>
public sealed class BakedFolder : IDisposable
{
    public BakedFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "brightmoor-bake-" + Guid.NewGuid().ToString("N"));
        BundleResult = Baker.Run(Bundles);
        SceneResult = Baker.WriteBuildScenes(Scenes);
    }

    public string Root { get; }

    public string Bundles => Path.Combine(Root, "bundles");

    public string Scenes => Path.Combine(Root, "scenes");

    public BakeResult BundleResult { get; }

    public BakeResult SceneResult { get; }

    /// <summary>Every baked file by its path under <see cref="Root"/>, with its bytes.</summary>
    public SortedDictionary<string, byte[]> Files()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            files[Path.GetRelativePath(Root, file)] = File.ReadAllBytes(file);
        }
        return files;
    }

    public void Dispose()
    {
        Log.ClearSinks();
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
