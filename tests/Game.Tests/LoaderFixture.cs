using System.Text;
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Platform.Bundles;
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.Threading;

namespace Brightmoor.Game.Tests;

/// <summary>What the stand-in asset server does with a request.</summary>
public enum ServerMode
{
    /// <summary>Serves the manifest and the bundles.</summary>
    Serve,

    /// <summary>Answers 404 with a page that is not a manifest.</summary>
    NotFound,

    /// <summary>Takes the connection and never answers.</summary>
    Stall,

    /// <summary>Answers every file with a body that names the manifest marker but is not a manifest.</summary>
    BrokenManifest,

    /// <summary>Redirects every request to itself.</summary>
    RedirectLoop,
}

/// <summary>
/// The real first build scenes and the real scene manager, against an asset server on 127.0.0.1 whose two
/// bases (primary and backup) each behave as a test says. The bundles are made from the content builders.
/// </summary>
public abstract class LoaderFixture : GameTestBase
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> requests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> failuresLeft = new(StringComparer.Ordinal);

    protected LoaderFixture()
    {
        AddSceneBundle(BundleNames.TitleScene, ContentScenes.TitleScene, TitleSceneBuilder.Build);
        AddSceneBundle(BundleNames.SurvivorScene, ContentScenes.SurvivorScene, SurvivalSceneBuilder.Build);
        var entries = new List<AssetBundleManifestEntry>();
        foreach (var (name, bytes) in files)
        {
            entries.Add(new AssetBundleManifestEntry(name, bytes.Length, AssetBundleFile.Sha256Hex(bytes)));
        }
        files[AssetBundleManager.ManifestFileName] = Encoding.UTF8.GetBytes(new AssetBundleManifest(entries).ToJson());
        Server = new LoopbackServer(Answer);
    }

    protected LoopbackServer Server { get; }

    protected ServerMode Primary { get; set; } = ServerMode.Serve;

    protected ServerMode Backup { get; set; } = ServerMode.Serve;

    protected string PrimaryBase => Server.BaseUrl + "/AssetsBundles";

    protected string BackupBase => Server.BaseUrl + "/corvanta/AssetsBundles";

    protected MyLoadingScreen Loader => MyLoadingScreen.instance ?? throw new InvalidOperationException("No loader was made.");

    /// <summary>The requests that reached the server for <paramref name="file"/>, on either base.</summary>
    protected int Requests(string file)
    {
        lock (requests)
        {
            return requests.GetValueOrDefault(file);
        }
    }

    /// <summary>Serves <paramref name="bytes"/> under any path ending in <paramref name="file"/>; null takes the file away (404).</summary>
    protected void ServeFile(string file, byte[]? bytes)
    {
        lock (files)
        {
            if (bytes is null)
            {
                files.Remove(file);
            }
            else
            {
                files[file] = bytes;
            }
        }
    }

    /// <summary>The next <paramref name="count"/> downloads of <paramref name="bundle"/> come with a byte changed.</summary>
    protected void Tamper(string bundle, int count)
    {
        lock (failuresLeft)
        {
            failuresLeft[bundle] = count;
        }
    }

    /// <summary>Sets the settings, makes the build scenes the real ones and loads scene 0, as the program does.</summary>
    protected void StartGame(double timeoutSeconds = 5, string adUnit = "house-interstitial")
    {
        AppSettings.Current = SettingsStore.Load(null, null, new Dictionary<string, string>
        {
            [SettingsKeys.AssetServerPrimaryBase] = PrimaryBase,
            [SettingsKeys.AssetServerBackupBase] = BackupBase,
            [SettingsKeys.AssetServerTimeoutSeconds] = timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [SettingsKeys.AdsInterstitialUnitId] = adUnit,
            [SettingsKeys.AdsFillDelaySeconds] = "0",
            // The title's connection check and game services go to this server too, never to the internet.
            [SettingsKeys.ConnectivityProbeUrl] = PrimaryBase + "/Android/" + AssetBundleManager.ManifestFileName,
            [SettingsKeys.GameServicesBaseUrl] = Server.BaseUrl,
        });
        Engine.Scenes.SetBuildScenes(new SceneSource[]
        {
            new DelegateSceneSource(ContentScenes.ChangeResolution, _ => ChangeResolutionSceneBuilder.Build()),
            new DelegateSceneSource(ContentScenes.LoadingScene, _ => LoadingSceneBuilder.Build()),
        });
        Engine.Scenes.LoadAsync(0, LoadSceneMode.Single);
        Step();
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; between frames it
    /// gives the loopback server and the thread pool a moment (bounded) to post what they have.
    /// </summary>
    protected bool StepUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }
            SpinWait.SpinUntil(() => MainThread.Queue.PendingCount > 0, 2);
            Step();
        }
        return done();
    }

    /// <summary>The title has finished its start-up: signed in or not, its menus take input once nothing covers them.</summary>
    protected bool TitleReady() => GameObject.Find(TitleScreenContent.ObjectName)?.GetComponent<MyTitleScreen>() is { uiReady: true };

    protected bool TitleLoaded() => CountLines("Loaded: " + ContentScenes.TitleScene) > 0;

    protected bool ErrorShown() => MyLoadingScreen.instance is { errorPanel: { ActiveSelf: true } };

    public override void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }

    private void AddSceneBundle(string bundle, string path, Func<IReadOnlyList<GameObject>> build)
    {
        var roots = build();
        var json = new DocumentBuilder().AddScene(path, roots).ToJson(indented: false);
        foreach (var root in roots)
        {
            EngineObject.DestroyImmediate(root);
        }
        files[bundle] = AssetBundleFile.Encode(json);
    }

    private async Task Answer(LoopbackRequest request, Stream stream, CancellationToken stop)
    {
        var file = request.Path[(request.Path.LastIndexOf('/') + 1)..];
        lock (requests)
        {
            requests[file] = requests.GetValueOrDefault(file) + 1;
        }
        var mode = request.Path.StartsWith("/corvanta/", StringComparison.Ordinal) ? Backup : Primary;
        switch (mode)
        {
            case ServerMode.Stall:
                await Task.Delay(Timeout.Infinite, stop);
                return;
            case ServerMode.NotFound:
                await LoopbackServer.Respond(stream, 404, "Not Found", "<html>Nothing here</html>");
                return;
            case ServerMode.BrokenManifest:
                await LoopbackServer.Respond(stream, 200, "OK", "ManifestFileVersion: this is not a manifest");
                return;
            case ServerMode.RedirectLoop:
                await LoopbackServer.Respond(stream, 302, "Found", Array.Empty<byte>(), extraHeaders: $"Location: {request.Path}\r\n");
                return;
        }
        byte[]? bytes;
        lock (files)
        {
            files.TryGetValue(file, out bytes);
        }
        if (bytes is null)
        {
            await LoopbackServer.Respond(stream, 404, "Not Found", "no such file");
            return;
        }
        var tampered = false;
        lock (failuresLeft)
        {
            if (failuresLeft.GetValueOrDefault(file) > 0)
            {
                failuresLeft[file]--;
                tampered = true;
            }
        }
        if (tampered)
        {
            // Same size, one byte changed: only the hash can tell.
            bytes = (byte[])bytes.Clone();
            bytes[bytes.Length / 2] ^= 0x5a;
        }
        await LoopbackServer.Respond(stream, 200, "OK", bytes, "application/octet-stream");
    }
}
