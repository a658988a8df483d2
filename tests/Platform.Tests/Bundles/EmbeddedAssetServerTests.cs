/*
 * Runs an EmbeddedAssetServer on loopback over a temporary folder tree and checks which files it
 * hands out, which paths it refuses and which settings it fills in. The constructor writes the
 * tree before it starts the server, and Dispose stops the server before the tree is deleted. Tests
 * whose exact request bytes matter go through Raw, which writes to a plain socket. The download
 * test uses HttpRequest instead, so it has to run engine frames with Step until the completion is
 * delivered.
 */
using System.Net.Sockets;
using System.Text;
using Brightmoor.Platform.Bundles;
using Brightmoor.Platform.Http;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.Tests.Bundles;

public sealed class EmbeddedAssetServerTests : EngineTestBase
{
    /// <summary>
    /// Upper limit for a wait, reached only when something is stuck; a passing test goes on as soon
    /// as its condition holds.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The random part of the name keeps test instances from sharing a folder. As a field
    /// initialiser it is set before the constructor body uses it.
    /// </summary>
    private readonly string outer = Path.Combine(Path.GetTempPath(), "brightmoor-served-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Lies one level below the outer folder, so a single ".." from here reaches secret.txt.
    /// </summary>
    private readonly string root;
    private readonly EmbeddedAssetServer server;

    public EmbeddedAssetServerTests()
    {
        // Replaces the shared settings before the server is built, so values set by an earlier
        // test do not carry over.
        AppSettings.Current = new SettingsStore();
        root = Path.Combine(outer, "bundles");
        Directory.CreateDirectory(Path.Combine(root, "Android"));
        File.WriteAllText(Path.Combine(root, "Android", "Android.manifest"), "{ \"ManifestFileVersion\": 1, \"Bundles\": [] }\n");
        // The cast wraps at 256, so byte 256 is 0 again and the last one, index 4999, is 135. The
        // varied content lets a comparison notice shifted or missing parts.
        File.WriteAllBytes(Path.Combine(root, "Android", "title.bundle"), Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());
        // Sits outside both served folders; its text is the marker that the path test looks for in
        // each body.
        File.WriteAllText(Path.Combine(outer, "secret.txt"), "do not serve me");
        var services = Path.Combine(outer, "services");
        Directory.CreateDirectory(services);
        // The {server} mark is stored literally here; the help video test expects the server's own
        // address in its place.
        File.WriteAllText(Path.Combine(services, "helpvideo.json"), "{\"items\":[\"{server}/tutorial.mp4\"]}");
        File.WriteAllBytes(Path.Combine(services, "tutorial.mp4"), new byte[] { 1, 2, 3 });
        server = new EmbeddedAssetServer(root, servicesFolder: services);
    }

    public override void Dispose()
    {
        // The server stops first so that it no longer uses files in the folder being deleted; the
        // engine of the base class goes last.
        server.Dispose();
        Directory.Delete(outer, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// A 404 is for an acceptable path that names no file, a folder included; a 403 is for a path
    /// refused by its form, even "./", which would stay inside. Escapes count in decoded form: %41
    /// is "A", so that manifest is found, while %2e%2e is ".." and is refused. Service files answer
    /// at the top level only, so tutorial.mp4 under /AssetsBundles is a 404.
    /// </summary>
    [Theory]
    [InlineData("/AssetsBundles/Android/Android.manifest", 200)]
    [InlineData("/corvanta/AssetsBundles/Android/title.bundle?v=2", 200)]
    [InlineData("/AssetsBundles/Android/%41ndroid.manifest", 200)]
    [InlineData("/AssetsBundles/Android/nothing.bundle", 404)]
    [InlineData("/AssetsBundles/Android", 404)]
    [InlineData("/elsewhere/Android/Android.manifest", 404)]
    [InlineData("/AssetsBundles/../secret.txt", 403)]
    [InlineData("/AssetsBundles/Android/../../secret.txt", 403)]
    [InlineData("/AssetsBundles/%2e%2e/secret.txt", 403)]
    [InlineData("/AssetsBundles/Android/..%2f..%2fsecret.txt", 403)]
    [InlineData("/AssetsBundles/%2Ftmp%2Fsecret.txt", 403)]
    [InlineData("/AssetsBundles//tmp/secret.txt", 403)]
    [InlineData("/AssetsBundles/.\\..\\secret.txt", 403)]
    [InlineData("/AssetsBundles/C:%5Csecret.txt", 403)]
    [InlineData("/AssetsBundles/./Android/Android.manifest", 403)]
    [InlineData("//AssetsBundles/Android/Android.manifest", 403)]
    [InlineData("http://127.0.0.1/AssetsBundles/Android/Android.manifest", 403)]
    [InlineData("/tutorial.mp4", 200)]
    [InlineData("/helpvideo.json?x=1", 200)]
    [InlineData("/AssetsBundles/tutorial.mp4", 404)]
    [InlineData("/bundles/Android/Android.manifest", 404)]
    [InlineData("/../secret.txt", 403)]
    [InlineData("/%2e%2e/secret.txt", 403)]
    [InlineData("/services/../secret.txt", 403)]
    public void A_request_path_names_a_file_inside_the_folder_or_is_refused(string target, int status)
    {
        var (answered, body) = Raw($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");

        Assert.Equal(status, answered);
        // Checked for each status, so a refusal that still carried the file's text would fail too.
        Assert.DoesNotContain("do not serve me", body, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_path_is_logged_with_its_control_characters_escaped()
    {
        // The tab, NUL, escape and lone carriage return all lie between the two spaces of the
        // request line, so they belong to the path.
        var (answered, _) = Raw("GET /AssetsBundles/a\t\0\u001b[2J\rERROR:forged HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");

        Assert.Equal(403, answered);
        var line = Assert.Single(LogLines.Lines, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.Contains("/AssetsBundles/a\\t\\0\\u001B[2J\\rERROR:forged", line, StringComparison.Ordinal);
        // With no control character left, a path cannot break the log entry into two lines or
        // steer a terminal that shows it.
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Theory]
    [InlineData("POST", 405)]
    [InlineData("PUT", 405)]
    [InlineData("DELETE", 405)]
    public void Only_gets_are_answered(string method, int status)
    {
        var (answered, _) = Raw($"{method} /AssetsBundles/Android/Android.manifest HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 0\r\n\r\n");

        Assert.Equal(status, answered);
        // The status alone would not show that a DELETE or PUT left the file in place.
        Assert.True(File.Exists(Path.Combine(root, "Android", "Android.manifest")));
    }

    [Theory]
    [InlineData(EmbeddedAssetServer.PrimaryPrefix)]
    [InlineData(EmbeddedAssetServer.BackupPrefix)]
    public void Both_bases_serve_the_same_files_with_their_length(string prefix)
    {
        var request = HttpRequest.Get(server.Address + prefix + "/Android/title.bundle").Send();
        // The completion is delivered in a frame, so the condition runs one on each try; waiting
        // without Step would only run into the bound.
        Assert.True(SpinWait.SpinUntil(() => { Step(); return request.IsDone; }, Bound));

        Assert.Equal(200, request.StatusCode);
        Assert.Equal("5000", request.GetResponseHeader("Content-Length"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(root, "Android", "title.bundle")), request.Bytes);
        Assert.StartsWith(server.Address, server.PrimaryBase, StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_video_list_names_the_video_on_this_server()
    {
        var (status, body) = Raw("GET /helpvideo.json HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");

        Assert.Equal(200, status);
        Assert.Equal($"{{\"items\":[\"{server.Address}/tutorial.mp4\"]}}", body);
    }

    /// <summary>
    /// "{0}" stands for the server's address, which is known only at run time and so cannot be an
    /// attribute value. Each setting is decided separately: in the last case both asset bases are
    /// kept and only the services base is filled in.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "{0}/AssetsBundles", "{0}/corvanta/AssetsBundles", "{0}")]
    [InlineData("https://cdn.example.org/AssetsBundles", null, "https://services.example.org", "https://cdn.example.org/AssetsBundles", "{0}/corvanta/AssetsBundles", "https://services.example.org")]
    [InlineData("https://a.example.org/AssetsBundles", "http://b.example.org/corvanta/AssetsBundles", null, "https://a.example.org/AssetsBundles", "http://b.example.org/corvanta/AssetsBundles", "{0}")]
    public void The_settings_point_at_the_server_unless_they_name_other_bases(string? primary, string? backup, string? services, string wantPrimary, string wantBackup, string wantServices)
    {
        var settings = new SettingsStore();
        var overrides = new Dictionary<string, string>();
        // A null leaves the key out altogether, which is not the same as overriding it with an
        // empty text.
        if (services is not null)
        {
            overrides[SettingsKeys.GameServicesBaseUrl] = services;
        }
        if (primary is not null)
        {
            overrides[SettingsKeys.AssetServerPrimaryBase] = primary;
        }
        if (backup is not null)
        {
            overrides[SettingsKeys.AssetServerBackupBase] = backup;
        }
        // Must come before PointSettings, which is expected to leave values already named alone.
        settings.ApplyOverrides(overrides);

        server.PointSettings(settings);

        Assert.Equal(string.Format(wantPrimary, server.Address), settings.GetString(SettingsKeys.AssetServerPrimaryBase, ""));
        Assert.Equal(string.Format(wantBackup, server.Address), settings.GetString(SettingsKeys.AssetServerBackupBase, ""));
        Assert.Equal(string.Format(wantServices, server.Address), settings.GetString(SettingsKeys.GameServicesBaseUrl, ""));
    }

    [Theory]
    [InlineData(null, "{0}/health")]
    [InlineData("https://probe.example.org/", "https://probe.example.org/")]
    public void The_connection_test_points_at_the_servers_health_answer_unless_it_names_another(string? probe, string want)
    {
        var settings = new SettingsStore();
        if (probe is not null)
        {
            settings.ApplyOverrides(new Dictionary<string, string> { [SettingsKeys.ConnectivityProbeUrl] = probe });
        }
        server.PointSettings(settings);
        Assert.Equal(string.Format(want, server.Address), settings.GetString(SettingsKeys.ConnectivityProbeUrl, ""));
        Assert.Equal(200, Raw("GET /health HTTP/1.1\r\nHost: x\r\n\r\n").Status);
    }

    /// <summary>Sends the request text as it is (an HTTP client would tidy the path first) and reads the status and body.</summary>
    private (int Status, string Body) Raw(string request)
    {
        using var client = new TcpClient();
        client.Connect("127.0.0.1", server.Port);
        // Makes a connection that stays open without data fail with an exception instead of
        // hanging the test run.
        client.ReceiveTimeout = (int)Bound.TotalMilliseconds;
        var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // Returns only when the server closes the connection, so Raw depends on one answer per
        // connection.
        var answer = reader.ReadToEnd();
        // The status is the second word: "HTTP/1.1 404 Not Found" gives 404.
        var status = int.Parse(answer.Split(' ')[1]);
        var split = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        // The four characters skipped are the two line ends that separate headers from body.
        return (status, answer[(split + 4)..]);
    }
}
