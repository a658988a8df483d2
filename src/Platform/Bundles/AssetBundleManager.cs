using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Http;
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.Threading;

namespace Brightmoor.Platform.Bundles;

/// <summary>
/// Fetches bundles from an asset server. Give it a base address ("http://host/AssetsBundles"), call
/// <see cref="Initialize"/> to read the manifest at "&lt;base&gt;/Android/Android.manifest", then ask for bundles
/// by name with <see cref="RequestBundle"/>; each bundle file sits beside the manifest, at
/// "&lt;base&gt;/Android/&lt;name&gt;".
/// <para>
/// A downloaded bundle is checked against the manifest's size and SHA-256 and read on the thread pool; the
/// result, like every completion here, arrives on the main thread when the <see cref="MainThreadQueue"/>
/// drains. Good downloads are kept in the cache folder (the user data folder's "bundles", one file per
/// hash) and read from there next time, checked again. Every network request has the time-out of the
/// "assetServer.timeoutSeconds" setting unless <see cref="TimeoutSeconds"/> says otherwise. Whatever goes
/// wrong (no answer, 404, truncated, wrong hash, not a bundle) fails the request with one log line naming
/// the bundle and the reason.
/// </para>
/// </summary>
public sealed class AssetBundleManager
{
    /// <summary>The folder under the base address that holds the manifest and the bundles.</summary>
    public const string PlatformFolder = "Android";

    public const string ManifestFileName = "Android.manifest";

    /// <summary>The manifest's place under a base address, which is also what the loader probes.</summary>
    public const string ManifestPath = "/" + PlatformFolder + "/" + ManifestFileName;

    /// <summary>The cache's folder under the user data folder.</summary>
    public const string CacheFolderName = "bundles";

    /// <summary>The most bytes a manifest may have; ours has a few hundred, so anything near this is not one.</summary>
    public const long MaxManifestBytes = 1024 * 1024;

    /// <summary>The most bytes a bundle's document may inflate to, and so also the most a bundle file may have.</summary>
    public const long DefaultMaxDocumentBytes = 256 * 1024 * 1024;

    private const double FallbackTimeoutSeconds = 15;

    private readonly Dictionary<string, AssetBundle> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetBundleRequest> inFlight = new(StringComparer.Ordinal);
    private readonly List<AssetBundleRequest> downloads = new();
    private readonly List<Action<bool>?> initializeCallbacks = new();
    private HttpRequest? manifestRequest;
    private string baseAddress = "";

    public AssetBundleManager()
        : this("")
    {
    }

    public AssetBundleManager(string baseAddress)
    {
        BaseAddress = baseAddress;
        CacheFolder = Application.IsDataInMemory ? null : Path.Combine(Application.PersistentDataPath, CacheFolderName);
    }

    /// <summary>The asset server's base address, without a trailing slash.</summary>
    public string BaseAddress
    {
        get => baseAddress;
        set => baseAddress = (value ?? "").Trim().TrimEnd('/');
    }

    public string ManifestUrl => BaseAddress + ManifestPath;

    /// <summary>Where downloaded bundles are kept; null keeps none.</summary>
    public string? CacheFolder { get; set; }

    /// <summary>Seconds each manifest or bundle request may take; 0 or less takes the "assetServer.timeoutSeconds" setting.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>The most bytes a bundle's document may have once decompressed; a bundle that inflates past it fails.</summary>
    public long MaxDocumentBytes { get; set; } = DefaultMaxDocumentBytes;

    /// <summary>True once a manifest has been read. A later failed <see cref="Initialize"/> keeps the one read before.</summary>
    public bool IsInitialized => Manifest is not null;

    public bool IsInitializing => manifestRequest is not null;

    public AssetBundleManifest? Manifest { get; private set; }

    public IReadOnlyCollection<AssetBundle> LoadedBundles => loaded.Values;

    /// <summary>The request whose bytes are coming over the network now (the latest, when several are); null when none is.</summary>
    public AssetBundleRequest? CurrentDownload => downloads.Count > 0 ? downloads[^1] : null;

    /// <summary>The progress of <see cref="CurrentDownload"/>, 0 when there is none.</summary>
    public float DownloadProgress => CurrentDownload?.Progress ?? 0f;

    public string GetBundleUrl(string bundleName) => $"{BaseAddress}/{PlatformFolder}/{Uri.EscapeDataString(bundleName)}";

    /// <summary>
    /// Reads the manifest from the base address and calls <paramref name="onComplete"/> on the main thread
    /// with whether it worked. A call while one is under way waits for the same answer.
    /// </summary>
    public void Initialize(Action<bool>? onComplete)
    {
        initializeCallbacks.Add(onComplete);
        if (manifestRequest is not null)
        {
            return;
        }
        if (BaseAddress.Length == 0)
        {
            Log.Error("The asset-bundle manager has no base address, so it cannot read a manifest.");
            ReportInitialized(false);
            return;
        }
        var request = HttpRequest.Get(ManifestUrl);
        request.TimeoutSeconds = EffectiveTimeout();
        request.MaxBodyBytes = MaxManifestBytes;
        manifestRequest = request;
        request.Send();
        request.Completed += OnManifestAnswered;
    }

    /// <summary>
    /// Asks for a bundle by its manifest name. A bundle loaded already is given at once; a bundle on its way
    /// gives the request already running.
    /// </summary>
    public AssetBundleRequest RequestBundle(string bundleName)
    {
        var request = new AssetBundleRequest(bundleName ?? "");
        if (string.IsNullOrWhiteSpace(bundleName))
        {
            request.Fail("no bundle name was given");
            return request;
        }
        if (loaded.TryGetValue(bundleName, out var bundle))
        {
            request.IsFromCache = true;
            request.Succeed(bundle);
            return request;
        }
        if (inFlight.TryGetValue(bundleName, out var running))
        {
            return running;
        }
        if (Manifest is null)
        {
            request.Fail($"the asset-bundle manager has not read a manifest yet (initialise it from '{ManifestUrl}' first)");
            return request;
        }
        if (!Manifest.TryGetBundle(bundleName, out var entry))
        {
            request.Fail($"the manifest at '{ManifestUrl}' does not list it");
            return request;
        }
        inFlight[bundleName] = request;
        var cached = CachePath(entry);
        if (cached is not null && File.Exists(cached))
        {
            Check(request, entry, bytes: null, cached);
        }
        else
        {
            Download(request, entry);
        }
        return request;
    }

    /// <summary>The loaded bundle of that name, or null.</summary>
    public AssetBundle? GetLoadedBundle(string bundleName) =>
        loaded.TryGetValue(bundleName, out var bundle) ? bundle : null;

    /// <summary>
    /// Loads a bundle that is already in memory (content made by the program itself, or a test), as if it
    /// had been downloaded; it replaces a loaded bundle of the same name.
    /// </summary>
    public AssetBundle AddBundle(string bundleName, SerializedDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        GetLoadedBundle(bundleName)?.Unload(false);
        return Adopt(new AssetBundle(bundleName, "", document));
    }

    /// <summary>Unloads every loaded bundle (see <see cref="AssetBundle.Unload"/>).</summary>
    public void UnloadAll(bool unloadAllLoadedObjects)
    {
        foreach (var bundle in loaded.Values.ToArray())
        {
            bundle.Unload(unloadAllLoadedObjects);
        }
    }

    private double EffectiveTimeout()
    {
        if (HttpTimeouts.IsUsable(TimeoutSeconds))
        {
            return TimeoutSeconds;
        }
        if (TimeoutSeconds > 0)
        {
            Log.Warning($"An asset-server time-out of {TimeoutSeconds} s is more than a day; the '{SettingsKeys.AssetServerTimeoutSeconds}' setting is used.");
        }
        return HttpTimeouts.Read(SettingsKeys.AssetServerTimeoutSeconds, FallbackTimeoutSeconds);
    }

    private void OnManifestAnswered(HttpRequest request)
    {
        manifestRequest = null;
        var url = request.Url;
        var success = false;
        if (request.IsNetworkError)
        {
            Log.Error($"The bundle manifest at '{url}' could not be fetched: {request.Error}.");
        }
        else if (request.IsHttpError)
        {
            Log.Error($"The bundle manifest at '{url}' could not be fetched: the server answered {request.Error}.");
        }
        else
        {
            var manifest = AssetBundleManifest.Parse(request.Text, url, out var error);
            if (manifest is null)
            {
                Log.Error($"The bundle manifest at '{url}' is not usable: {error}.");
            }
            else
            {
                Manifest = manifest;
                success = true;
                Log.Info($"Bundle manifest read from '{url}' ({manifest.Bundles.Count} bundles).");
            }
        }
        request.Dispose();
        ReportInitialized(success);
    }

    private void ReportInitialized(bool success)
    {
        var callbacks = initializeCallbacks.ToArray();
        initializeCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            if (callback is null)
            {
                continue;
            }
            try
            {
                callback(success);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Completion handler of the asset-bundle manager's initialisation");
            }
        }
    }

    private void Download(AssetBundleRequest request, AssetBundleManifestEntry entry)
    {
        var url = GetBundleUrl(entry.Name);
        var http = HttpRequest.Get(url);
        http.TimeoutSeconds = EffectiveTimeout();
        // The manifest says how big the file is; a server that sends more is not sending this bundle.
        http.MaxBodyBytes = Math.Max(1, Math.Min(entry.Size, MaxDocumentBytes));
        request.Download = http;
        downloads.Add(request);
        http.Send();
        http.Completed += answered => OnDownloaded(request, entry, answered);
    }

    private void OnDownloaded(AssetBundleRequest request, AssetBundleManifestEntry entry, HttpRequest http)
    {
        downloads.Remove(request);
        if (http.IsNetworkError || http.IsHttpError)
        {
            inFlight.Remove(entry.Name);
            var reason = http.IsTimedOut
                ? $"the server did not answer within {http.TimeoutSeconds:0.#} s ('{http.Url}')"
                : http.StatusCode == 404
                    ? $"the server has no such file ({http.Error} for '{http.Url}')"
                    : http.IsHttpError
                        ? $"the server answered {http.Error} for '{http.Url}'"
                        : $"the download from '{http.Url}' failed ({http.Error})";
            request.Download = null;
            http.Dispose();
            request.Fail(reason);
            return;
        }
        var bytes = http.Bytes;
        request.DownloadEnded();
        Check(request, entry, bytes, cachedPath: null);
    }

    /// <summary>Checks and reads the bytes (downloaded, or from the cache file) on the thread pool.</summary>
    private void Check(AssetBundleRequest request, AssetBundleManifestEntry entry, byte[]? bytes, string? cachedPath)
    {
        var queue = MainThread.Queue;
        var cacheTarget = bytes is not null ? CachePath(entry) : null;
        var limit = MaxDocumentBytes;
        request.WorkTask = Task.Run(() =>
        {
            var outcome = Read(entry, bytes, cachedPath, cacheTarget, limit);
            queue.Post(() => Finish(request, entry, outcome));
        });
    }

    // Thread pool: touches only its arguments and the file system.
    private static Outcome Read(AssetBundleManifestEntry entry, byte[]? bytes, string? cachedPath, string? cacheTarget, long limit)
    {
        try
        {
            var fromCache = bytes is null;
            if (fromCache)
            {
                try
                {
                    // A file of the wrong size is not the bundle, however big it has grown.
                    var size = new FileInfo(cachedPath!).Length;
                    if (size != entry.Size)
                    {
                        TryDelete(cachedPath!);
                        return Outcome.StaleCache($"it is {size} bytes where the manifest says {entry.Size}");
                    }
                    bytes = File.ReadAllBytes(cachedPath!);
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    return Outcome.StaleCache($"it could not be read ({exception.Message})");
                }
            }
            var wrong = AssetBundleFile.Verify(bytes, entry);
            if (wrong is not null)
            {
                if (fromCache)
                {
                    TryDelete(cachedPath!);
                    return Outcome.StaleCache(wrong);
                }
                return Outcome.Failure(wrong);
            }
            var document = AssetBundleFile.Decode(bytes!, entry.Name, out var error, limit);
            if (document is null)
            {
                return Outcome.Failure(error ?? "it is not a bundle");
            }
            if (cacheTarget is not null)
            {
                TryStore(cacheTarget, bytes!, entry.Name);
            }
            return new Outcome(document, null, false, fromCache);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Reading bundle '{entry.Name}'");
            return Outcome.Failure($"reading it failed ({exception.GetType().Name}: {exception.Message})");
        }
    }

    // Main thread: the queue's drain.
    private void Finish(AssetBundleRequest request, AssetBundleManifestEntry entry, Outcome outcome)
    {
        if (outcome.IsStaleCache)
        {
            Log.Warning($"The cached copy of bundle '{entry.Name}' was dropped: {outcome.Error}; it is downloaded again.");
            Download(request, entry);
            return;
        }
        inFlight.Remove(entry.Name);
        if (outcome.Document is null)
        {
            request.Fail(outcome.Error ?? "it is not a bundle");
            return;
        }
        AssetBundle bundle;
        try
        {
            GetLoadedBundle(entry.Name)?.Unload(false);
            bundle = Adopt(new AssetBundle(entry.Name, entry.Sha256, outcome.Document));
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Loading bundle '{entry.Name}'");
            request.Fail($"its content could not be set up ({exception.Message})");
            return;
        }
        request.IsFromCache = outcome.FromCache;
        Log.Info($"Bundle '{entry.Name}' loaded{(outcome.FromCache ? " from the cache" : "")} ({entry.Size} bytes, {bundle.ScenePaths.Count} scenes, {bundle.Document.PrefabNames.Count} prefabs).");
        request.Succeed(bundle);
    }

    private AssetBundle Adopt(AssetBundle bundle)
    {
        loaded[bundle.Name] = bundle;
        bundle.Unloaded += gone =>
        {
            if (loaded.TryGetValue(gone.Name, out var current) && ReferenceEquals(current, gone))
            {
                loaded.Remove(gone.Name);
            }
        };
        return bundle;
    }

    private string? CachePath(AssetBundleManifestEntry entry) =>
        string.IsNullOrEmpty(CacheFolder) ? null : Path.Combine(CacheFolder, entry.Sha256 + AssetBundleFile.Extension);

    private static void TryStore(string path, byte[] bytes, string name)
    {
        // Written aside and renamed, so a reader (or a second copy of the game) never sees half a file.
        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Bundle '{name}' could not be kept in the cache ({exception.Message}); it will be downloaded again next time.");
            TryDelete(temporary);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Left for the next run to replace.
        }
    }

    private sealed record Outcome(SerializedDocument? Document, string? Error, bool IsStaleCache, bool FromCache)
    {
        public static Outcome Failure(string error) => new(null, error, false, false);

        public static Outcome StaleCache(string error) => new(null, error, true, true);
    }
}
