/*
 * Tests bundle downloading against a loopback HTTP server that runs inside the test. The
 * constructor prepares good and damaged bundles plus a manifest, and Answer serves them or
 * misbehaves according to the requested name. A manager must read the manifest through Initialize
 * before it can fetch a bundle, which Initialized does for most tests. Downloads run in the
 * background and post their results to the main-thread queue, so StepUntil waits for a post and
 * then steps a frame to deliver it. Managers made within one test share a cache folder on disk,
 * which Dispose removes.
 */
using System.Collections;
using System.Text;
using Brightmoor.Engine;
using Brightmoor.Platform.Bundles;
using Brightmoor.Platform.Http;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.Threading;

namespace Brightmoor.Platform.Tests.Bundles;

public sealed class AssetBundleManagerTests : EngineTestBase
{
    /// <summary>
    /// Limits each wait in real time, so a lost answer fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly LoopbackServer server;
    /// <summary>
    /// Starts at zero, so the server stops in the middle of halves.bundle until the test releases
    /// it.
    /// </summary>
    private readonly SemaphoreSlim secondHalf = new(0);
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly string cacheFolder = Path.Combine(Path.GetTempPath(), "brightmoor-bundle-cache-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] good;
    /// <summary>
    /// Read at the time of each manifest request, so a test can replace it after the server has
    /// started but before calling Initialize.
    /// </summary>
    private string manifestText;
    private bool endlessManifest;

    public AssetBundleManagerTests()
    {
        AppSettings.Current = new SettingsStore();
        good = BundleFixture.SceneBundle();
        var garbage = BundleFixture.Text("these are not the bytes of a bundle");
        var wrongHash = (byte[])good.Clone();
        // Flipping one bit keeps the length right, so this copy can be told from the good one only
        // by its hash.
        wrongHash[^5] ^= 0x40;
        files["courtyard.bundle"] = good;
        files["wronghash.bundle"] = wrongHash;
        // Half of the bytes sent as a complete answer, while the manifest entry describes the
        // whole bundle. In contrast, cut.bundle announces the full length and then breaks off.
        files["short.bundle"] = good[..(good.Length / 2)];
        files["garbage.bundle"] = garbage;
        // A few kilobytes that inflate to 4 MiB of spaces, with a manifest entry that vouches for them.
        var bomb = AssetBundleFile.Encode(new string(' ', 4 * 1024 * 1024));
        files["bomb.bundle"] = bomb;
        // The entries for garbage.bundle and bomb.bundle are made from their own bytes, so length
        // and hash match and the failure must come from reading the content. missing.bundle is
        // listed but has no file, and unlisted.bundle is left out on purpose.
        var manifest = new AssetBundleManifest(new[]
        {
            BundleFixture.EntryFor("courtyard.bundle", good),
            BundleFixture.EntryFor("halves.bundle", good),
            BundleFixture.EntryFor("wronghash.bundle", good),
            BundleFixture.EntryFor("short.bundle", good),
            BundleFixture.EntryFor("cut.bundle", good),
            BundleFixture.EntryFor("missing.bundle", good),
            BundleFixture.EntryFor("silent.bundle", good),
            BundleFixture.EntryFor("garbage.bundle", garbage),
            BundleFixture.EntryFor("bomb.bundle", bomb),
            BundleFixture.EntryFor("endless.bundle", good),
        });
        manifestText = manifest.ToJson();
        // Started last, because Answer reads the good bytes, the files and the manifest text as
        // soon as a request arrives.
        server = new LoopbackServer(Answer);
    }

    private string Base => server.BaseUrl + "/AssetsBundles";

    /// <summary>
    /// The server stops before the rest is cleared. The cache folder exists only if a test caused
    /// something to be stored, hence the check.
    /// </summary>
    public override void Dispose()
    {
        server.Dispose();
        AppSettings.Current = new SettingsStore();
        if (Directory.Exists(cacheFolder))
        {
            Directory.Delete(cacheFolder, recursive: true);
        }
        base.Dispose();
    }

    private async Task Answer(LoopbackRequest request, Stream stream, CancellationToken token)
    {
        const string folder = "/AssetsBundles/Android/";
        // A path outside the Android folder becomes an empty name, which matches no file and ends
        // in the 404 branch.
        var name = request.Path.StartsWith(folder, StringComparison.Ordinal) ? request.Path[folder.Length..] : "";
        switch (name)
        {
            // When endlessManifest is set this guard fails and the request falls to the next case,
            // which never stops sending.
            case "Android.manifest" when !endlessManifest:
                await LoopbackServer.Respond(stream, 200, "OK", manifestText);
                break;
            case "Android.manifest":
            case "endless.bundle":
                // No Content-Length is sent, so the client cannot refuse the answer from its
                // headers and has to count the bytes it receives.
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray(), token);
                var block = new byte[16 * 1024];
                while (!token.IsCancellationRequested)
                {
                    await stream.WriteAsync(block, token);
                }
                break;
            case "silent.bundle":
                // Sends nothing at all and ends only on cancellation, which leaves the client's
                // own time-out to finish the request.
                await Task.Delay(Timeout.Infinite, token);
                break;
            case "halves.bundle":
            case "cut.bundle":
                var half = good.Length / 2;
                // Announces the full length but sends only the first half, flushed so that the
                // client can report progress on it.
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {good.Length}\r\nConnection: close\r\n\r\n"), token);
                await stream.WriteAsync(good.AsMemory(0, half), token);
                await stream.FlushAsync(token);
                if (name == "cut.bundle")
                {
                    return; // the connection closes with half the announced bytes sent
                }
                await secondHalf.WaitAsync(token);
                await stream.WriteAsync(good.AsMemory(half), token);
                await stream.FlushAsync(token);
                break;
            default:
                if (files.TryGetValue(name, out var bytes))
                {
                    await LoopbackServer.Respond(stream, 200, "OK", bytes, "application/octet-stream");
                }
                else
                {
                    await LoopbackServer.Respond(stream, 404, "Not Found", "no such file");
                }
                break;
        }
    }

    /// <summary>
    /// The one-second time-out keeps the silent case short. The 1 MiB document limit is the 1048576
    /// bytes named by the bomb case, whose content inflates to 4 MiB.
    /// </summary>
    private AssetBundleManager NewManager(string? baseAddress = null) =>
        new(baseAddress ?? Base) { CacheFolder = cacheFolder, TimeoutSeconds = 1, MaxDocumentBytes = 1024 * 1024 };

    /// <summary>Steps one frame each time background work has posted something, until <paramref name="done"/>.</summary>
    private void StepUntil(Func<bool> done)
    {
        // The condition is checked first, so no frame is stepped if it already holds. Waiting for
        // a post before each Step ties the frames to delivered work, not to the speed of the
        // machine.
        while (!done())
        {
            Assert.True(SpinWait.SpinUntil(() => MainThread.Queue.PendingCount > 0, Bound), "nothing was delivered to the main thread");
            Step();
        }
    }

    private AssetBundleManager Initialized()
    {
        var manager = NewManager();
        // Null means that no answer has come yet, which keeps a reported failure apart from a
        // callback still pending.
        bool? result = null;
        manager.Initialize(success => result = success);
        StepUntil(() => result.HasValue);
        Assert.True(result);
        return manager;
    }

    [Fact]
    public void A_served_bundle_downloads_with_rising_progress_and_its_scene_loads_by_path()
    {
        var manager = Initialized();
        var request = manager.RequestBundle("halves.bundle");
        var seen = new List<float> { request.Progress };

        // The integer division comes first, to match the half that the server sends: a length of 5
        // gives 2 / 5 = 0.4, not 0.5.
        var halfway = good.Length / 2 / (float)good.Length;
        // No frame is stepped here, so progress must rise from the background download alone.
        Assert.True(SpinWait.SpinUntil(() => request.Progress >= halfway, Bound));
        seen.Add(request.Progress);
        Step();
        Assert.False(request.IsDone);
        Assert.Same(request, manager.CurrentDownload);
        Assert.Equal(request.Progress, manager.DownloadProgress);
        // Asking again for a bundle still in flight returns the running request and starts no
        // second download.
        Assert.Same(request, manager.RequestBundle("halves.bundle"));

        secondHalf.Release();
        StepUntil(() => request.IsDone);
        seen.Add(request.Progress);

        Assert.Equal(new[] { 0f, halfway, 1f }, seen);
        Assert.False(request.IsFailed);
        Assert.Null(manager.CurrentDownload);
        var bundle = request.Bundle!;
        Assert.Equal(new[] { BundleFixture.ScenePath }, bundle.ScenePaths);
        Assert.Contains("Crate", bundle.AllAssetNames);
        Assert.True(bundle.Contains("Crate"));
        Assert.NotNull(bundle.LoadAsset<MeshRenderer>("Crate"));

        var load = SceneManager.LoadSceneAsync(BundleFixture.ScenePath, LoadSceneMode.Additive);
        Step();
        Assert.True(load.IsDone);
        Assert.Null(load.Error);
        Assert.NotNull(SceneManager.GetSceneByPath(BundleFixture.ScenePath));
        Assert.NotNull(GameObject.Find("LampPost"));
        Assert.NotNull(Camera.Main);

        // Once loaded, the bundle is handed out by a request that is done at once, without a frame
        // in between.
        var again = manager.RequestBundle("halves.bundle");
        Assert.True(again.IsDone);
        Assert.Same(bundle, again.Bundle);
    }

    [Fact]
    public void A_routine_can_wait_on_a_bundle_request()
    {
        var manager = Initialized();
        AssetBundle? got = null;
        IEnumerator Fetch()
        {
            var request = manager.RequestBundle("courtyard.bundle");
            // Yielding the request suspends the routine until it is done, so the bundle can be
            // read on the next line.
            yield return request;
            got = request.Bundle;
        }

        Scheduler.Run(Fetch());
        StepUntil(() => got is not null);

        Assert.Equal("courtyard.bundle", got!.Name);
    }

    [Theory]
    [InlineData("short.bundle", "(truncated)")]
    [InlineData("cut.bundle", "Connection lost while receiving")]
    [InlineData("wronghash.bundle", "SHA-256")]
    [InlineData("garbage.bundle", "it is not a bundle")]
    [InlineData("missing.bundle", "the server has no such file (HTTP 404")]
    [InlineData("silent.bundle", "the server did not answer within 1 s")]
    [InlineData("unlisted.bundle", "does not list it")]
    [InlineData("endless.bundle", "Answer too large")] // stopped at the manifest's size, not at the time-out
    [InlineData("bomb.bundle", "it inflates to more than 1048576 bytes")]
    public void A_bundle_that_is_not_what_the_manifest_promises_fails_its_request_with_a_log_line(string name, string reason)
    {
        var manager = Initialized();

        var request = manager.RequestBundle(name);
        StepUntil(() => request.IsDone);

        Assert.True(request.IsFailed);
        Assert.Null(request.Bundle);
        Assert.Contains(reason, request.Error);
        // The reason has to reach both the caller, through Error, and the log, in a line that
        // names the bundle.
        Assert.Contains(LogLines.Lines, line => line.Contains("ERROR", StringComparison.Ordinal) &&
            line.Contains($"Bundle '{name}' could not be loaded: ", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal));
        Assert.Null(manager.GetLoadedBundle(name));
        Assert.False(Engine.Scenes.CanLoad(BundleFixture.ScenePath));
        // Cache files are named after the SHA-256 of their content. The entry for wronghash.bundle
        // promises the good hash, so a damaged download must not be stored under that name.
        Assert.False(File.Exists(Path.Combine(cacheFolder, AssetBundleFile.Sha256Hex(good) + AssetBundleFile.Extension)));
    }

    [Fact]
    public void A_request_before_the_manifest_is_read_fails_at_once()
    {
        // Initialize was never called, so the request must already have failed when it is
        // returned; no Step is needed.
        var request = NewManager().RequestBundle("courtyard.bundle");

        Assert.True(request.IsFailed);
        Assert.Contains("has not read a manifest", request.Error);
    }

    [Theory]
    [InlineData("{ \"Bundles\": [] }", "does not contain \"ManifestFileVersion\"")]
    [InlineData("ManifestFileVersion: 2", "not valid JSON")]
    [InlineData("{ \"ManifestFileVersion\": \"two\" }", "no whole-number")]
    public void Initialisation_fails_when_the_manifest_is_not_one(string body, string reason)
    {
        manifestText = body;
        var manager = NewManager();
        bool? result = null;

        manager.Initialize(success => result = success);
        StepUntil(() => result.HasValue);

        Assert.False(result);
        Assert.False(manager.IsInitialized);
        Assert.True(LogLines.Contains(reason));
    }

    [Fact]
    public void A_manifest_that_never_ends_is_cut_off_at_its_small_limit()
    {
        endlessManifest = true;
        var manager = NewManager();
        // The time-out is longer than the 20 s that StepUntil waits for a post, so only the size
        // limit can end this request in time for the test to pass.
        manager.TimeoutSeconds = 60;
        bool? result = null;

        manager.Initialize(success => result = success);
        StepUntil(() => result.HasValue);

        Assert.False(result);
        Assert.True(LogLines.Contains($"{HttpRequest.TooLargeError}: the limit is {AssetBundleManager.MaxManifestBytes} bytes"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("refused")]
    public void Initialisation_fails_when_the_server_has_no_manifest_or_does_not_answer(string what)
    {
        // A refusing address stands for a server that is not there, while the path /nowhere
        // reaches the running server and gets a 404.
        var manager = NewManager(what == "refused" ? LoopbackServer.RefusingUrl() + "AssetsBundles" : server.BaseUrl + "/nowhere");
        var results = new List<bool>();

        manager.Initialize(results.Add);
        // The second call comes before the first has been answered; each callback must still
        // receive its own result.
        manager.Initialize(results.Add);
        StepUntil(() => results.Count == 2);

        Assert.Equal(new[] { false, false }, results);
        Assert.True(LogLines.Contains("The bundle manifest at '"));
    }

    [Fact]
    public void A_second_manager_reads_a_downloaded_bundle_from_the_cache_and_replaces_a_spoilt_copy()
    {
        var first = Initialized().RequestBundle("courtyard.bundle");
        StepUntil(() => first.IsDone);
        Assert.False(first.IsFromCache);
        var cached = Path.Combine(cacheFolder, AssetBundleFile.Sha256Hex(good) + AssetBundleFile.Extension);
        Assert.Equal(good, File.ReadAllBytes(cached));
        // Unloading takes the scene away again, so when it can be loaded later on, that must come
        // from the second manager.
        first.Bundle!.Unload(false);
        Assert.False(Engine.Scenes.CanLoad(BundleFixture.ScenePath));

        // Only paths ending in .bundle are counted, because each new manager also fetches the
        // manifest.
        var downloadsBefore = server.Received.Count(r => r.Path.EndsWith(".bundle", StringComparison.Ordinal));
        var second = Initialized().RequestBundle("courtyard.bundle");
        StepUntil(() => second.IsDone);
        Assert.True(second.IsFromCache);
        Assert.Equal(downloadsBefore, server.Received.Count(r => r.Path.EndsWith(".bundle", StringComparison.Ordinal)));
        Assert.True(Engine.Scenes.CanLoad(BundleFixture.ScenePath));

        // Ten bytes cannot match the promised hash. The third manager must drop this copy,
        // download the bundle again and write the good bytes back.
        File.WriteAllBytes(cached, good[..10]);
        var third = Initialized().RequestBundle("courtyard.bundle");
        StepUntil(() => third.IsDone);
        Assert.False(third.IsFailed);
        Assert.False(third.IsFromCache);
        Assert.True(LogLines.Contains("The cached copy of bundle 'courtyard.bundle' was dropped"));
        Assert.Equal(good, File.ReadAllBytes(cached));
    }

    [Fact]
    public void Unloading_with_its_objects_destroys_what_the_bundle_handed_out()
    {
        var manager = Initialized();
        var request = manager.RequestBundle("courtyard.bundle");
        StepUntil(() => request.IsDone);
        var template = request.Bundle!.LoadAsset("Crate");

        manager.UnloadAll(unloadAllLoadedObjects: true);
        // The destruction is checked after a frame has passed.
        Step();

        Assert.True(template!.IsDestroyed);
        Assert.Empty(manager.LoadedBundles);
        // The request still holds the unloaded bundle, which must answer null for a lookup instead
        // of throwing.
        Assert.Null(request.Bundle.LoadAsset("Crate"));
    }
}
