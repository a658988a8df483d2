/*
 * Runs the real asset server over the baked bundles and reads them back through HTTP requests and
 * the bundle manager. The constructor starts the server, writes its addresses into fresh settings
 * and creates the engine; the tests then find the server through those settings or its own base
 * address. Answers arrive through the main thread's queue, so a test waits by stepping the engine
 * with StepUntil.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Bundles;
using Brightmoor.Platform.Http;
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.Threading;

namespace Brightmoor.Content.Tests;

/// <summary>The baked folder behind the embedded asset server, fetched the way the game fetches it.</summary>
public sealed class ServedContentTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly BakedFolder baked = new();
    private readonly EmbeddedAssetServer server;
    private readonly GameEngine engine;
    private readonly MemoryLogSink lines = new();

    /// <summary>
    /// The settings store is replaced before PointSettings fills it, because the tests read the two
    /// base addresses back from AppSettings.
    /// </summary>
    public ServedContentTests()
    {
        Log.AddSink(lines);
        AppSettings.Current = new SettingsStore();
        server = new EmbeddedAssetServer(baked.Bundles);
        server.PointSettings(AppSettings.Current);
        engine = new GameEngine();
    }

    /// <summary>
    /// The settings are replaced again so that no later test reads the address of a server that has
    /// stopped.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        engine.Dispose();
        AppSettings.Current = new SettingsStore();
        baked.Dispose();
    }

    /// <summary>
    /// Steps only when something is queued for the main thread, then asks again. The 20 seconds
    /// bound each wait for a delivery and not the whole loop, so a long download passes as long as
    /// deliveries keep coming.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        while (!done())
        {
            Assert.True(SpinWait.SpinUntil(() => MainThread.Queue.PendingCount > 0, Bound), "nothing was delivered to the main thread");
            engine.Step(1f / 60f);
        }
    }

    [Theory]
    [InlineData(SettingsKeys.AssetServerPrimaryBase)]
    [InlineData(SettingsKeys.AssetServerBackupBase)]
    public void A_probe_of_the_manifest_under_either_base_finds_the_marker(string baseKey)
    {
        using var probe = HttpRequest.Get(AppSettings.GetString(baseKey, "") + "/Android/Android.manifest").Send();

        StepUntil(() => probe.IsDone);

        Assert.Equal(HttpResult.Success, probe.Result);
        Assert.Contains("ManifestFileVersion", probe.Text);
    }

    [Fact]
    public void The_title_bundle_downloads_and_its_scene_loads_by_path_with_what_the_title_needs()
    {
        var manager = new AssetBundleManager(AppSettings.GetString(SettingsKeys.AssetServerPrimaryBase, "")) { CacheFolder = null };
        // Null means the callback has not run yet. Waiting for any value ends the wait on failure
        // too, and the assertion after it tells the two apart.
        bool? initialized = null;
        manager.Initialize(success => initialized = success);
        StepUntil(() => initialized.HasValue);
        Assert.True(initialized);

        var request = manager.RequestBundle(BundleNames.TitleScene);
        StepUntil(() => request.IsDone);
        Assert.False(request.IsFailed, request.Error);
        var load = SceneManager.LoadSceneAsync(ContentScenes.TitleScene, LoadSceneMode.Additive);
        engine.Step(1f / 60f);

        Assert.True(load.IsDone);
        var scene = SceneManager.GetSceneByPath(ContentScenes.TitleScene)!;
        // The first set is the required part: further roots in the scene are allowed, a missing
        // one fails.
        Assert.Superset(new HashSet<string> { "Main Camera", "Directional Light", "Terrain", "Dais", "MyTitleScreen", "ErrorMessagePanel", "HelpVideo", "MyIAPManager" },
            scene.Roots.Select(r => r.Name).ToHashSet());
        Assert.NotNull(GameObject.Find("MyIAPManager")?.GetComponent<MyIAPManager>());
        Assert.NotNull(Camera.Main);
        Assert.NotNull(GameObject.FindWithTag("MainLight")!.GetComponent<Light>());
    }

    [Fact]
    public void A_hero_from_the_character_bundle_is_instantiated_as_a_tagged_figure()
    {
        var manager = new AssetBundleManager(server.PrimaryBase) { CacheFolder = null };
        bool? initialized = null;
        manager.Initialize(success => initialized = success);
        StepUntil(() => initialized.HasValue);
        var request = manager.RequestBundle(BundleNames.MainCharacters);
        StepUntil(() => request.IsDone);

        var hero = Prefabs.Instantiate(request.Bundle!.LoadAsset<GameObject>("PlayerArcher"));

        Assert.NotNull(hero);
        Assert.Equal("PlayerArcher", hero!.Name);
        Assert.True(hero.CompareTag("Player"));
        // Inactive children are searched as well, so a bow that is switched off is still found and
        // then fails the active check below.
        var bow = Assert.Single(hero.GetComponentsInChildren<MyWeapons>(true), w => w.weaponId == MyStorageItems.ItemsId.BOW);
        Assert.True(bow.GameObject.ActiveInHierarchy);
        // The bow hangs two levels below the hand, with one transform between them.
        Assert.Equal("RightHand", bow.Transform.Parent!.Parent!.Name);
        Assert.Same(hero, GameObject.FindWithTag("Player"));
    }
}
