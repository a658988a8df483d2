using Brightmoor.Content;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Bundles;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Desktop;

/// <summary>
/// The content side of start-up. The program's folder holds "scenes" (the build scenes, read at start-up)
/// and "bundles" (served on a loopback port by the embedded asset server); both are baked by the build
/// (<c>brightmoor --bake &lt;program folder&gt;</c>, run by the project after each build).
/// <para>
/// A host calls, in this order: <see cref="Bake"/> and exit when the command line asks for --bake; else,
/// after loading the settings and making the engine, <see cref="StartAssetServer"/> (or <see cref="Serve"/>
/// then <see cref="PointAssetServerAt"/>), <see cref="RegisterBuildScenes"/>, load build scene 0, run the
/// frames, and <see cref="StopServing"/> at exit.
/// </para>
/// </summary>
public static class ContentStartup
{
    public const string BundleFolderName = "bundles";
    public const string SceneFolderName = "scenes";
    public const string ServicesFolderName = "services";

    private static EmbeddedAssetServer? server;

    /// <summary>The baked bundle folder beside the program.</summary>
    public static string DefaultBundleFolder => Path.Combine(AppContext.BaseDirectory, BundleFolderName);

    /// <summary>The baked build scenes beside the program.</summary>
    public static string DefaultSceneFolder => Path.Combine(AppContext.BaseDirectory, SceneFolderName);

    /// <summary>The baked game services beside the program (the help video and its list).</summary>
    public static string DefaultServicesFolder => Path.Combine(AppContext.BaseDirectory, ServicesFolderName);

    /// <summary>The running embedded server, if any.</summary>
    public static EmbeddedAssetServer? Server => server;

    /// <summary>
    /// The --bake switch: writes "&lt;folder&gt;/bundles" and "&lt;folder&gt;/scenes". Returns the process exit code,
    /// 0 when everything was written or already up to date.
    /// </summary>
    public static int Bake(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            Log.Error("--bake needs the folder to bake into.");
            return 2;
        }
        try
        {
            folder = Path.GetFullPath(folder);
            var bundles = Baker.Run(Path.Combine(folder, BundleFolderName));
            var scenes = Baker.WriteBuildScenes(Path.Combine(folder, SceneFolderName));
            var services = Baker.WriteServices(Path.Combine(folder, ServicesFolderName));
            foreach (var error in bundles.Errors.Concat(scenes.Errors).Concat(services.Errors))
            {
                Log.Error($"Bake: {error}.");
            }
            return bundles.Succeeded && scenes.Succeeded && services.Succeeded ? 0 : 1;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Baking into '{folder}'");
            return 1;
        }
    }

    /// <summary>
    /// Serves <paramref name="bundleFolder"/> (and the game services' folder at the root, when given) on 127.0.0.1
    /// and returns "http://127.0.0.1:&lt;port&gt;"; null (logged) when no port could be opened.
    /// </summary>
    public static string? Serve(string bundleFolder, string? servicesFolder = null)
    {
        StopServing();
        try
        {
            server = new EmbeddedAssetServer(bundleFolder, servicesFolder: servicesFolder);
            return server.Address;
        }
        catch (System.Net.Sockets.SocketException exception)
        {
            Log.Error($"The embedded asset server could not open a loopback port ({exception.Message}); the asset-server settings are left as they are.");
            return null;
        }
    }

    /// <summary>
    /// Points the two asset-server bases at <paramref name="address"/> ("…/AssetsBundles" and
    /// "…/corvanta/AssetsBundles") and the game services at the address itself, each only while it still holds
    /// its built-in default: a base that the settings files or --set name is kept.
    /// </summary>
    public static void PointAssetServerAt(string address, SettingsStore settings) => EmbeddedAssetServer.PointSettingsAt(address, settings);

    /// <summary>
    /// Serves the bundle folder and points the settings at it, unless the settings already name both bases
    /// (then no server is started). Returns the server's address, or null when none runs.
    /// </summary>
    public static string? StartAssetServer(string bundleFolder, SettingsStore settings, string? servicesFolder = null)
    {
        if (!EmbeddedAssetServer.IsDefaultBase(settings, SettingsKeys.AssetServerPrimaryBase) &&
            !EmbeddedAssetServer.IsDefaultBase(settings, SettingsKeys.AssetServerBackupBase))
        {
            Log.Info("Both asset-server bases are set in the settings; the embedded asset server is not started.");
            return null;
        }
        var address = Serve(bundleFolder, servicesFolder);
        if (address is not null)
        {
            PointAssetServerAt(address, settings);
            // Offline, the game's own server is what tells the title and its sign-in retry that the services answer.
            if (servicesFolder is not null && EmbeddedAssetServer.IsDefaultBase(settings, SettingsKeys.ConnectivityProbeUrl))
            {
                settings.Set(SettingsKeys.ConnectivityProbeUrl, address + "/" + Baker.HelpVideoListFileName);
            }
        }
        return address;
    }

    /// <summary>
    /// Names the game's layers and their collision table, registers the resources the game finds by name (the
    /// mixer, the music player and its clips, the sprite table, the settings' button template, the blob shadow) and
    /// the services' catalogues (gem packs, achievements, leaderboards), then reads the build scenes from <paramref name="sceneFolder"/> into the engine's build list
    /// (0 "ChangeResolution", 1 "LoadingScene"): the first scene's objects look their resources up as they wake.
    /// </summary>
    public static void RegisterBuildScenes(string sceneFolder)
    {
        GameLayers.Apply();
        Brightmoor.Content.Audio.AudioContent.Register();
        ImageBankContent.Register();
        SettingsWindowContent.RegisterButtonTemplate();
        BlobShadowContent.Register();
        Brightmoor.Content.Services.ServicesCatalogueContent.Register();
        AlertPanelContent.Register();
        BuildSceneList.Register(sceneFolder);
    }

    /// <summary>
    /// The --scene and --hero switches: the loader brings the named test scene in place of the title (an
    /// unknown name is logged and the title comes), and that scene plays the named hero.
    /// </summary>
    public static void ChooseStartScene(string? scene, string? hero)
    {
        if (hero is not null)
        {
            TrainingYardDirector.requestedHero = hero;
        }
        if (scene is null)
        {
            return;
        }
        if (string.Equals(scene, "TrainingYard", StringComparison.OrdinalIgnoreCase))
        {
            MyLoadingScreen.sceneInPlaceOfTitle = TrainingYardScene.Path;
            MyLoadingScreen.bundleInPlaceOfTitle = BundleNames.TrainingYard;
            return;
        }
        if (string.Equals(scene, "MonsterShowcase", StringComparison.OrdinalIgnoreCase))
        {
            MyLoadingScreen.sceneInPlaceOfTitle = MonsterShowcaseScene.Path;
            MyLoadingScreen.bundleInPlaceOfTitle = BundleNames.MonsterShowcase;
            return;
        }
        Log.Error($"There is no test scene '{scene}' (there are TrainingYard and MonsterShowcase); the title comes up instead.");
    }

    public static void StopServing()
    {
        server?.Dispose();
        server = null;
    }
}
