using System.Collections;
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Bundles;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Desktop;

/// <summary>
/// A minimal start-up to run the content path: --bake DIR, or a headless run that serves the bundles,
/// reads the manifest, downloads the title bundle and loads its scene.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        var bake = Array.IndexOf(args, "--bake");
        if (bake >= 0)
        {
            return ContentStartup.Bake(bake + 1 < args.Length ? args[bake + 1] : "");
        }
        var settings = AppSettings.Load(SettingsStore.ParseCommandLine(args));
        var frames = 60;
        var framesAt = Array.IndexOf(args, "--frames");
        if (framesAt >= 0 && (framesAt + 1 >= args.Length || !int.TryParse(args[framesAt + 1], out frames)))
        {
            Log.Warning("--frames needs a whole number; 60 frames are run.");
            frames = 60;
        }

        using var engine = new GameEngine();
        ContentStartup.StartAssetServer(ContentStartup.DefaultBundleFolder, settings);
        ContentStartup.RegisterBuildScenes(ContentStartup.DefaultSceneFolder);
        SceneManager.LoadScene(0);
        Scheduler.Run(ShowTitle(settings.GetString(SettingsKeys.AssetServerPrimaryBase, "")));
        for (var i = 0; i < frames && !engine.QuitRequested; i++)
        {
            engine.Step(1f / 60f);
            Thread.Sleep(16);
        }
        engine.NotifyQuit();
        ContentStartup.StopServing();
        return 0;
    }

    private static IEnumerator ShowTitle(string baseAddress)
    {
        var manager = new AssetBundleManager(baseAddress);
        bool? initialized = null;
        manager.Initialize(success => initialized = success);
        while (initialized is null)
        {
            yield return null;
        }
        if (initialized == false)
        {
            yield break;
        }
        var request = manager.RequestBundle(BundleNames.TitleScene);
        yield return request;
        if (!request.IsFailed)
        {
            yield return SceneManager.LoadSceneAsync(ContentScenes.TitleScene, LoadSceneMode.Additive);
        }
    }
}
