using System.Text;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Bundles;

namespace Brightmoor.Content;

/// <summary>
/// Turns the content builders into files. <see cref="Run"/> writes the bundles and their manifest as the
/// asset server serves them: "&lt;out&gt;/Android/&lt;bundle&gt;" and "&lt;out&gt;/Android/Android.manifest" (see
/// <see cref="AssetBundleManager"/>); <see cref="WriteBuildScenes"/> writes the build scenes as readable
/// documents, "&lt;folder&gt;/ChangeResolution.scene" and so on.
/// <para>
/// Documents serialize deterministically, so baking the same content gives the same bytes, and a file is
/// rewritten only when its bytes changed; an unchanged build touches nothing. Each file is written aside and
/// renamed into place, so a reader, or a second bake running at the same time, never sees half a file. The
/// manifest is written last, after the bundles it describes.
/// </para>
/// The builders run in an engine of the baker's own, made and ended here: call it where no game runs (the
/// program's --bake switch, a test before its engine).
/// </summary>
public static class Baker
{
    public static BakeResult Run(string outputFolder)
    {
        var result = new BakeResult();
        var platformFolder = Path.Combine(outputFolder, AssetBundleManager.PlatformFolder);
        var entries = new List<AssetBundleManifestEntry>();
        using (new BakeEngine())
        {
            foreach (var bundle in ContentCatalog.Bundles)
            {
                byte[] bytes;
                try
                {
                    var document = new DocumentBuilder();
                    // Built asleep: managers' Awake would otherwise claim their static slots in a throwaway engine.
                    GameEngine.Current.Scenes.BuildDormant(() =>
                    {
                        bundle.Fill(document);
                        return document;
                    });
                    bytes = AssetBundleFile.Encode(document.ToJson(indented: false));
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"Baking bundle '{bundle.Name}'");
                    result.Errors.Add($"bundle '{bundle.Name}' could not be made ({exception.Message})");
                    continue;
                }
                entries.Add(new AssetBundleManifestEntry(bundle.Name, bytes.Length, AssetBundleFile.Sha256Hex(bytes)));
                WriteIfChanged(Path.Combine(platformFolder, bundle.Name), bytes, result);
            }
        }
        if (result.Succeeded)
        {
            var manifest = new AssetBundleManifest(entries).ToJson();
            WriteIfChanged(Path.Combine(platformFolder, AssetBundleManager.ManifestFileName), Encoding.UTF8.GetBytes(manifest), result);
        }
        else
        {
            // A manifest naming bundles that were not written would send the game after files that are stale.
            Log.Error($"The manifest in '{platformFolder}' was not written because {result.Errors.Count} bundle(s) failed.");
        }
        Log.Info($"Bundles baked into '{outputFolder}': {result}.");
        return result;
    }

    /// <summary>
    /// Writes the game services' folder the embedded server serves at its root: the help video and the list
    /// that names it ("{server}" stands for the server's address, filled in as it is served).
    /// </summary>
    public static BakeResult WriteServices(string folder)
    {
        var result = new BakeResult();
        try
        {
            WriteIfChanged(Path.Combine(folder, HelpVideoContent.FileName), HelpVideoContent.Build(), result);
            var list = "{\"items\":[\"" + EmbeddedAssetServer.ServerToken + "/" + HelpVideoContent.FileName + "\"]}\n";
            WriteIfChanged(Path.Combine(folder, HelpVideoListFileName), Encoding.UTF8.GetBytes(list), result);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Baking the game services");
            result.Errors.Add($"the game services could not be made ({exception.Message})");
        }
        Log.Info($"Game services baked into '{folder}': {result}.");
        return result;
    }

    public const string HelpVideoListFileName = "helpvideo.json";

    /// <summary>Writes each build scene to "&lt;folder&gt;/&lt;name&gt;.scene", a document holding that one scene.</summary>
    public static BakeResult WriteBuildScenes(string folder)
    {
        var result = new BakeResult();
        using (new BakeEngine())
        {
            foreach (var scene in ContentCatalog.BuildScenes)
            {
                byte[] bytes;
                try
                {
                    bytes = Encoding.UTF8.GetBytes(new DocumentBuilder().AddScene(scene.Path, GameEngine.Current.Scenes.BuildDormant(scene.Build)).ToJson(indented: true));
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"Baking build scene '{scene.Name}'");
                    result.Errors.Add($"build scene '{scene.Name}' could not be made ({exception.Message})");
                    continue;
                }
                WriteIfChanged(BuildSceneList.FileFor(folder, scene), bytes, result);
            }
        }
        Log.Info($"Build scenes baked into '{folder}': {result}.");
        return result;
    }

    private static void WriteIfChanged(string path, byte[] bytes, BakeResult result)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                result.Unchanged.Add(path);
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
            try
            {
                File.WriteAllBytes(temporary, bytes);
                File.Move(temporary, path, overwrite: true);
            }
            finally
            {
                if (File.Exists(temporary))
                {
                    File.Delete(temporary);
                }
            }
            result.Written.Add(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"'{path}' could not be written ({exception.Message}).");
            result.Errors.Add($"'{path}' could not be written ({exception.Message})");
        }
    }

    /// <summary>An engine for the builders that gives way to a fresh one on the next use of the engine's helpers.</summary>
    private sealed class BakeEngine : IDisposable
    {
        private readonly GameEngine engine = new();

        // Content names its objects' layers, so the bake knows the game's layer table as the game does. A new
        // engine starts without the clip format, and a source's clip would be written as none without it.
        public BakeEngine()
        {
            GameLayers.Apply();
            Audio.AudioContent.EnsureFormat();
        }

        public void Dispose() => engine.Dispose();
    }
}
