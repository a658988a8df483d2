using System.Net;
using System.Net.Sockets;
using System.Text;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.Bundles;

/// <summary>
/// A small static file server on 127.0.0.1 that serves a baked bundle folder, so the game's real download
/// path runs on every start without a web server of its own. It answers GET only; the folder is reachable
/// under each of its path prefixes ("/AssetsBundles" and "/corvanta/AssetsBundles" by default, the two
/// base addresses of the asset server). A request can never read outside the folder: "..", ".", empty
/// segments, back-slashes, drive letters and links that lead out are refused with 403. A missing file is a
/// 404. Each connection carries one request and is closed after the answer.
/// <para>
/// It can also serve the game's own services folder at its root ("/helpvideo.json", "/tutorial.mp4"), with the
/// same guards. In the JSON files of that folder the text "{server}" reads as this server's address, so a baked
/// list can name files of the server it is served from, whatever port it got.
/// </para>
/// </summary>
public sealed class EmbeddedAssetServer : IDisposable
{
    public const string PrimaryPrefix = "/AssetsBundles";
    public const string BackupPrefix = "/corvanta/AssetsBundles";

    /// <summary>The path that answers 200 for the connection test.</summary>
    public const string HealthPath = "/health";

    /// <summary>Stands for the server's address in the services folder's JSON files.</summary>
    public const string ServerToken = "{server}";

    private const int MaxHeaderBytes = 16 * 1024;
    private static readonly TimeSpan RequestReadTimeout = TimeSpan.FromSeconds(10);

    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly string[] prefixes;
    private static readonly string[] RootPrefix = { "/" };
    private int served;
    private bool disposed;

    /// <summary>Starts serving <paramref name="rootFolder"/> on a free loopback port.</summary>
    public EmbeddedAssetServer(string rootFolder, IEnumerable<string>? prefixes = null, string? servicesFolder = null)
    {
        RootFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
        ServicesFolder = servicesFolder is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(servicesFolder));
        if (ServicesFolder is not null && !Directory.Exists(ServicesFolder))
        {
            Log.Warning($"The game services' folder '{ServicesFolder}' does not exist; its files will be answered with 404.");
        }
        this.prefixes = (prefixes ?? new[] { PrimaryPrefix, BackupPrefix }).Select(p => "/" + p.Trim('/')).ToArray();
        if (!Directory.Exists(RootFolder))
        {
            Log.Warning($"The asset server's folder '{RootFolder}' does not exist; every request will be answered with 404.");
        }
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
        Log.Info($"Asset server serving '{RootFolder}' at {Address}{PrimaryPrefix}.");
    }

    public string RootFolder { get; }

    /// <summary>The folder served at the root, or null when only bundles are served.</summary>
    public string? ServicesFolder { get; }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:&lt;port&gt;", without a path.</summary>
    public string Address => $"http://127.0.0.1:{Port}";

    /// <summary>The primary base address: the address and "/AssetsBundles".</summary>
    public string PrimaryBase => Address + PrimaryPrefix;

    /// <summary>The backup base address: the address and "/corvanta/AssetsBundles".</summary>
    public string BackupBase => Address + BackupPrefix;

    /// <summary>Files sent so far.</summary>
    public int FilesServed => Volatile.Read(ref served);

    /// <summary>Points the settings' two asset-server bases at this server (see <see cref="PointSettingsAt"/>).</summary>
    public void PointSettings(SettingsStore settings) => PointSettingsAt(Address, settings);

    /// <summary>
    /// Sets "assetServer.primary" to <paramref name="address"/> + "/AssetsBundles" and "assetServer.backup" to
    /// <paramref name="address"/> + "/corvanta/AssetsBundles", the connection test to its "/health" and "gameServices.baseUrl" to the address, each
    /// only while it holds its built-in default:
    /// a base that a settings file or --set names is kept, so the game can be pointed at any server.
    /// </summary>
    public static void PointSettingsAt(string address, SettingsStore settings)
    {
        var root = address.TrimEnd('/');
        Point(settings, SettingsKeys.AssetServerPrimaryBase, root + PrimaryPrefix);
        Point(settings, SettingsKeys.AssetServerBackupBase, root + BackupPrefix);
        Point(settings, SettingsKeys.ConnectivityProbeUrl, root + HealthPath);
        Point(settings, SettingsKeys.GameServicesBaseUrl, root);
    }

    /// <summary>True while the setting is unset, empty or at its built-in default.</summary>
    public static bool IsDefaultBase(SettingsStore settings, string key) =>
        !settings.TryGet(key, out var value) || value.Length == 0 ||
        (SettingsDefaults.Values.TryGetValue(key, out var builtIn) && value == builtIn);

    private static void Point(SettingsStore settings, string key, string value)
    {
        if (IsDefaultBase(settings, key))
        {
            settings.Set(key, value);
            return;
        }
        Log.Info($"The setting '{key}' names '{settings.GetString(key, "")}'; it is kept rather than pointed at the embedded asset server.");
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        stop.Cancel();
        listener.Stop();
    }

    /// <summary>
    /// The file a request path names, or null with the status to answer: 403 for a path that would leave
    /// the folder or is not a plain path, 404 for one outside every prefix or naming no file.
    /// </summary>
    internal static string? Resolve(string rootFolder, IReadOnlyList<string> prefixes, string target, out int status)
    {
        status = 404;
        var end = target.IndexOfAny(new[] { '?', '#' });
        var rawPath = end >= 0 ? target[..end] : target;
        if (!rawPath.StartsWith('/') || rawPath.StartsWith("//", StringComparison.Ordinal))
        {
            status = 403;
            return null;
        }
        string path;
        try
        {
            path = Uri.UnescapeDataString(rawPath);
        }
        catch (UriFormatException)
        {
            status = 403;
            return null;
        }
        string? rest = null;
        foreach (var prefix in prefixes)
        {
            var lead = prefix == "/" ? "/" : prefix + "/";
            if (path.StartsWith(lead, StringComparison.Ordinal))
            {
                rest = path[lead.Length..];
                break;
            }
        }
        if (rest is null)
        {
            // Still refuse a climb out, so nothing outside the prefixes looks like a 404 worth probing.
            status = path.Contains("..", StringComparison.Ordinal) || path.Contains('\\') ? 403 : 404;
            return null;
        }
        var segments = rest.Split('/');
        foreach (var segment in segments)
        {
            if (segment.Length == 0 || segment == "." || segment == ".." ||
                segment.IndexOfAny(new[] { '\\', ':', '\0' }) >= 0 || segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 ||
                Path.IsPathRooted(segment))
            {
                status = 403;
                return null;
            }
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            status = 403;
            return null;
        }
        var file = new FileInfo(full);
        if (!file.Exists)
        {
            return null;
        }
        if (file.LinkTarget is not null)
        {
            var final = file.ResolveLinkTarget(returnFinalTarget: true);
            if (final is null || !Path.GetFullPath(final.FullName).StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                status = 403;
                return null;
            }
        }
        status = 200;
        return full;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                timeout.CancelAfter(RequestReadTimeout);
                var head = await ReadHead(stream, timeout.Token).ConfigureAwait(false);
                if (head is null)
                {
                    await Answer(stream, 400, "Bad Request", stop.Token).ConfigureAwait(false);
                    return;
                }
                var parts = head.Split(' ');
                if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
                {
                    await Answer(stream, 400, "Bad Request", stop.Token).ConfigureAwait(false);
                    return;
                }
                if (parts[0] != "GET")
                {
                    await Answer(stream, 405, "Method Not Allowed", stop.Token, "Allow: GET\r\n").ConfigureAwait(false);
                    return;
                }
                if (parts[1] == HealthPath)
                {
                    // The game's services are its own here: this answer is the connection test's.
                    await Answer(stream, 200, "OK", stop.Token).ConfigureAwait(false);
                    return;
                }
                var file = Resolve(RootFolder, prefixes, parts[1], out var status);
                var service = false;
                if (file is null && status == 404 && ServicesFolder is not null && !IsUnderPrefix(parts[1]))
                {
                    file = Resolve(ServicesFolder, RootPrefix, parts[1], out status);
                    service = file is not null;
                }
                if (file is null)
                {
                    if (status == 403)
                    {
                        Log.Warning($"Asset server refused '{parts[1]}': it does not name a file inside its folder.");
                    }
                    await Answer(stream, status, status == 403 ? "Forbidden" : "Not Found", stop.Token).ConfigureAwait(false);
                    return;
                }
                if (service && file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                {
                    await SendJson(stream, file, stop.Token).ConfigureAwait(false);
                    return;
                }
                await SendFile(stream, file, stop.Token).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The client went away, stalled or the server is stopping.
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Asset server");
            }
        }
    }

    private async Task SendFile(NetworkStream stream, string file, CancellationToken token)
    {
        FileStream input;
        try
        {
            input = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024, useAsync: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Replaced by a bake at this very moment, or not readable.
            await Answer(stream, 404, "Not Found", token).ConfigureAwait(false);
            return;
        }
        await using (input)
        {
            var type = file.EndsWith(".manifest", StringComparison.OrdinalIgnoreCase) ? "text/plain; charset=utf-8" : "application/octet-stream";
            var head = $"HTTP/1.1 200 OK\r\nContent-Type: {type}\r\nContent-Length: {input.Length}\r\nCache-Control: no-cache\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token).ConfigureAwait(false);
            await input.CopyToAsync(stream, token).ConfigureAwait(false);
            await stream.FlushAsync(token).ConfigureAwait(false);
        }
        Interlocked.Increment(ref served);
    }

    private bool IsUnderPrefix(string target)
    {
        foreach (var prefix in prefixes)
        {
            if (target.StartsWith(prefix + "/", StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private async Task SendJson(NetworkStream stream, string file, CancellationToken token)
    {
        string text;
        try
        {
            text = await File.ReadAllTextAsync(file, token).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            await Answer(stream, 404, "Not Found", token).ConfigureAwait(false);
            return;
        }
        var body = Encoding.UTF8.GetBytes(text.Replace(ServerToken, Address, StringComparison.Ordinal));
        var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\nCache-Control: no-cache\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token).ConfigureAwait(false);
        await stream.WriteAsync(body, token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
        Interlocked.Increment(ref served);
    }

    private static async Task Answer(NetworkStream stream, int status, string reason, CancellationToken token, string extraHeaders = "")
    {
        var body = Encoding.UTF8.GetBytes($"{status} {reason}\n");
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\n{extraHeaders}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token).ConfigureAwait(false);
        await stream.WriteAsync(body, token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    /// <summary>The request line, once the whole head has arrived; null when it is too long or the client closes first.</summary>
    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxHeaderBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }
            length += read;
            var end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
            {
                var lineEnd = buffer.AsSpan(0, end).IndexOf("\r\n"u8);
                return Encoding.ASCII.GetString(buffer, 0, lineEnd >= 0 ? lineEnd : end);
            }
        }
        return null;
    }
}
