/*
 * Checks HttpRequest against a loopback server whose Answer method picks a behaviour by path, from
 * a plain reply to one that never comes. A request works in the background, but its result shows
 * only once a frame delivers the completion, so most tests call Send and then Deliver, which waits
 * for the work and runs one Step. Time-outs and body limits come from the request itself or from
 * the shared AppSettings, which is replaced around each test. The rest covers disposal, routines
 * that hold or wait on a request, and redirects.
 */
using System.Collections;
using System.Text;
using Brightmoor.Engine;
using Brightmoor.Platform.Http;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.Tests;

public sealed class HttpRequestTests : EngineTestBase
{
    /// <summary>
    /// Limit for each wait on background work; a test that passes does not sit it out.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly LoopbackServer server;
    /// <summary>
    /// Starts empty, so the "/halves" answers stop after their first half until a test releases
    /// them.
    /// </summary>
    private readonly SemaphoreSlim release = new(0);

    public HttpRequestTests()
    {
        // A fresh store, so that the default time-out and body limit apply unless a test sets its
        // own.
        AppSettings.Current = new SettingsStore();
        server = new LoopbackServer(Answer);
    }

    public override void Dispose()
    {
        server.Dispose();
        // Tests here change the time-out and body limit in the shared store, and these must not
        // reach the next test.
        AppSettings.Current = new SettingsStore();
        base.Dispose();
    }

    /// <summary>
    /// Sent as two halves of 131072 bytes, which makes the progress in between exactly one half.
    /// </summary>
    private const int LargeBody = 256 * 1024;
    /// <summary>
    /// 65536 bytes, small enough that the oversized answers pass it at once.
    /// </summary>
    private const int SmallLimit = 64 * 1024;

    /// <summary>
    /// Runs on the server's side, away from the test's thread. A path without a case gets no bytes
    /// written.
    /// </summary>
    private async Task Answer(LoopbackRequest request, Stream stream, CancellationToken token)
    {
        switch (request.Path)
        {
            case "/ok":
                await LoopbackServer.Respond(stream, 200, "OK", "ManifestFileVersion: 2");
                break;
            case "/missing":
                await LoopbackServer.Respond(stream, 404, "Not Found", "no such file");
                break;
            case "/latin":
                // In Latin-1 the "é" is the single byte E9, which is not valid UTF-8 here, so the
                // text comes out right only if the declared charset is used.
                await LoopbackServer.Respond(stream, 200, "OK", Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1");
                break;
            case "/echo":
                // Sends back body, content type and method, so one answer shows what the request
                // carried; the 201 also shows that success is not tied to 200.
                await LoopbackServer.Respond(stream, 201, "Created", request.Body,
                    request.Headers.GetValueOrDefault("Content-Type", "none"), "X-Echo-Method: " + request.Method + "\r\n");
                break;
            case "/silent":
                // Ends only when the token is cancelled, so the request itself has to time out or
                // be aborted.
                await Task.Delay(Timeout.Infinite, token);
                break;
            case "/loop":
                // Points at itself, so following it leads to the same answer again.
                await LoopbackServer.Respond(stream, 302, "Found", Array.Empty<byte>(), extraHeaders: "Location: /loop\r\n");
                break;
            case "/endless":
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8.ToArray(), token);
                // Four blocks of 16384 bytes fill SmallLimit exactly and the fifth goes past it.
                // The answer announces no length, so only counting can reveal that.
                var block = new byte[16 * 1024];
                while (!token.IsCancellationRequested)
                {
                    await WritePart(stream, block, chunked: true, token);
                }
                break;
            case "/promises-two-gigabytes":
                // Announces two billion bytes but sends four, so a refusal has to come from the
                // header, not from bytes received.
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2000000000\r\nConnection: close\r\n\r\ntiny"u8.ToArray(), token);
                await stream.FlushAsync(token);
                break;
            case "/exactly-limit":
                // Exactly as long as SmallLimit, to test the edge of the limit.
                await LoopbackServer.Respond(stream, 200, "OK", new byte[SmallLimit]);
                break;
            case "/halves":
            case "/halves-chunked":
                var chunked = request.Path.EndsWith("chunked", StringComparison.Ordinal);
                var half = new byte[LargeBody / 2];
                Array.Fill(half, (byte)'x');
                var head = chunked
                    ? "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"
                    : $"HTTP/1.1 200 OK\r\nContent-Length: {LargeBody}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
                await WritePart(stream, half, chunked, token);
                // Holds the second half back so that the test can look at a download that is
                // steadily half done.
                await release.WaitAsync(token);
                await WritePart(stream, half, chunked, token);
                if (chunked)
                {
                    // A chunk of length zero ends a chunked body; without it the client would see
                    // the answer as cut short.
                    await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token);
                }
                await stream.FlushAsync(token);
                break;
        }
    }

    /// <summary>
    /// Writes one piece of a body. In chunked form it is framed by its length in hexadecimal and
    /// line ends, so 16384 bytes are announced as "4000".
    /// </summary>
    private static async Task WritePart(Stream stream, byte[] part, bool chunked, CancellationToken token)
    {
        if (chunked)
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"{part.Length:X}\r\n"), token);
        }
        await stream.WriteAsync(part, token);
        if (chunked)
        {
            await stream.WriteAsync("\r\n"u8.ToArray(), token);
        }
        // Pushes the part out now, because the caller may pause before it writes more.
        await stream.FlushAsync(token);
    }

    /// <summary>Waits for the background work to post its completion, which must then wait for a frame.</summary>
    private void Deliver(HttpRequest request)
    {
        AwaitWork(request);
        // The work has ended, yet nothing may show before a frame: callers rely on the state
        // changing only inside Step.
        Assert.False(request.IsDone);
        Assert.Equal(HttpResult.InProgress, request.Result);
        Step();
        Assert.True(request.IsDone);
    }

    /// <summary>
    /// Needs a request that has been sent, since the task is waited on without a null check. It
    /// runs no frame, so the completion remains undelivered.
    /// </summary>
    private static void AwaitWork(HttpRequest request) =>
        Assert.True(request.WorkTask!.Wait(Bound), "the request's background work did not end");

    /// <summary>
    /// A target is a path on the test server, the word "refused" for an address where nothing
    /// accepts, or a full address used as it is. Both network errors leave status 0 and an empty
    /// text, while a 404 keeps its status and body.
    /// </summary>
    [Theory]
    [InlineData("/ok", HttpResult.Success, 200, "ManifestFileVersion: 2", null)]
    [InlineData("/missing", HttpResult.HttpError, 404, "no such file", "HTTP 404 Not Found")]
    [InlineData("/latin", HttpResult.Success, 200, "café", null)]
    [InlineData("refused", HttpResult.NetworkError, 0, "", "Cannot connect to host")]
    [InlineData("ftp://127.0.0.1/file", HttpResult.NetworkError, 0, "", "is not an HTTP address")]
    public void A_get_reports_the_answer_or_tells_a_network_error_from_an_error_status(
        string target, HttpResult result, int status, string text, string? error)
    {
        var url = target switch
        {
            "refused" => LoopbackServer.RefusingUrl(),
            _ when target.StartsWith('/') => server.BaseUrl + target,
            _ => target,
        };
        var completions = 0;
        var request = HttpRequest.Get(url);
        // Attached before Send, so that no completion can be missed and the count is exact.
        request.Completed += _ => completions++;
        request.Send();

        Deliver(request);

        Assert.Equal(result, request.Result);
        Assert.Equal(result == HttpResult.NetworkError, request.IsNetworkError);
        Assert.Equal(result == HttpResult.HttpError, request.IsHttpError);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(text, request.Text);
        if (error is null)
        {
            Assert.Null(request.Error);
        }
        else
        {
            Assert.Contains(error, request.Error);
        }
        Assert.False(request.IsTimedOut);
        Assert.Equal(1, completions);
        request.Dispose();
        // Disposing a finished request must not turn its result into an abort.
        Assert.Equal(result, request.Result);
    }

    [Fact]
    public void A_post_sends_its_body_and_content_type_and_reads_the_answer_headers()
    {
        var request = HttpRequest.Post(server.BaseUrl + "/echo", "{\"score\":12}", "application/json").Send();

        Deliver(request);

        Assert.Equal(201, request.StatusCode);
        Assert.Equal("{\"score\":12}", request.Text);
        // Sent as "X-Echo-Method" and asked for in lower case, so the lookup has to ignore case.
        Assert.Equal("POST", request.GetResponseHeader("x-echo-method"));
        Assert.StartsWith("application/json", request.GetResponseHeader("Content-Type"));
        // The server's own record shows what arrived, independent of the echoed answer.
        Assert.True(server.Received.TryDequeue(out var received));
        Assert.Equal("POST", received.Method);
        Assert.Equal("{\"score\":12}", Encoding.UTF8.GetString(received.Body));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_that_never_answers_ends_as_a_time_out_network_error(bool timeoutFromSetting)
    {
        var request = HttpRequest.Get(server.BaseUrl + "/silent");
        if (timeoutFromSetting)
        {
            // Changed after Get but before Send, so the request must not fix its time-out when it
            // is created.
            AppSettings.Current.Set(SettingsKeys.HttpTimeoutSeconds, "1");
        }
        else
        {
            request.TimeoutSeconds = 1;
        }
        request.Send();

        Deliver(request);

        // Holds in both cases: the property reports the time-out in force, even when it came from
        // the setting.
        Assert.Equal(1, request.TimeoutSeconds);
        Assert.True(request.IsNetworkError);
        Assert.True(request.IsTimedOut);
        Assert.Equal(HttpRequest.TimedOutError, request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void Without_a_time_out_of_its_own_a_request_takes_the_default_setting()
    {
        // The answer never comes, so the using declaration is what ends this request when the test
        // leaves.
        using var request = HttpRequest.Get(server.BaseUrl + "/silent").Send();

        Assert.Equal(30, request.TimeoutSeconds);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0f)] // no length announced: nothing to measure against until the end
    public void Download_progress_follows_the_announced_length_and_reaches_one(bool chunked, float halfway)
    {
        var request = HttpRequest.Get(server.BaseUrl + (chunked ? "/halves-chunked" : "/halves")).Send();

        // No Step runs here: the byte count moves with the background work, unlike the result.
        Assert.True(SpinWait.SpinUntil(() => request.DownloadedBytes >= LargeBody / 2, Bound));
        // Exact, since the server cannot send more until it is released.
        Assert.Equal(LargeBody / 2, request.DownloadedBytes);
        Assert.Equal(halfway, request.DownloadProgress);
        // A frame in the middle of a download must not complete it.
        Step();
        Assert.False(request.IsDone);

        release.Release();
        Deliver(request);

        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(LargeBody, request.Bytes.Length);
        Assert.True(request.Bytes.All(b => b == (byte)'x'));
    }

    [Fact]
    public void Disposing_a_request_under_way_aborts_it_at_once_and_the_late_completion_changes_nothing()
    {
        var request = HttpRequest.Get(server.BaseUrl + "/silent");
        // Longer than the 20 seconds any wait here allows, so a time-out cannot be what ends the
        // request.
        request.TimeoutSeconds = 60;
        var completions = 0;
        request.Completed += _ => completions++;
        request.Send();
        // Waits until the server has the request, so that Dispose meets one that is really under
        // way.
        Assert.True(SpinWait.SpinUntil(() => !server.Received.IsEmpty, Bound));

        request.Dispose();

        // No frame has run since Dispose, so the abort takes effect within the call itself.
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal(HttpRequest.AbortedError, request.Error);
        AwaitWork(request);
        // Gives a late completion its chance to be delivered; the error must stay and the event
        // must not fire again.
        Step();
        Assert.Equal(HttpRequest.AbortedError, request.Error);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_routine_stopped_by_tag_releases_the_request_it_holds()
    {
        HttpRequest? held = null;
        IEnumerator Probe()
        {
            // A using inside an iterator is released only when the routine ends or its enumerator
            // is disposed. Stopping by tag therefore has to dispose the enumerator, or the request
            // would stay open.
            using var request = HttpRequest.Get(server.BaseUrl + "/silent").Send();
            held = request;
            yield return request;
        }

        Scheduler.Run(Probe(), "Loading");
        Step();
        Scheduler.StopByTag("Loading");

        Assert.True(held!.IsDisposed);
        Assert.Equal(HttpRequest.AbortedError, held.Error);
    }

    [Fact]
    public void A_routine_waiting_on_a_request_resumes_in_the_frame_its_completion_is_delivered()
    {
        var resumedAt = -1;
        string? body = null;
        IEnumerator Fetch()
        {
            using var request = HttpRequest.Get(server.BaseUrl + "/ok").Send();
            yield return request;
            resumedAt = Time.FrameCount;
            body = request.Text;
        }

        Scheduler.Run(Fetch());
        // A pending entry means the completion is posted but not delivered. No Step has run, so
        // Run must have started the routine up to its first yield at once.
        Assert.True(SpinWait.SpinUntil(() => Threading.MainThread.Queue.PendingCount > 0, Bound));
        Assert.Equal(-1, resumedAt);

        Step();
        // The only Step is frame 1, so delivery and resumption share that frame; a routine resumed
        // one frame later would still hold -1.
        Assert.Equal(1, resumedAt);
        Assert.Equal("ManifestFileVersion: 2", body);
    }

    /// <summary>
    /// An own value of 0 leaves the choice to the setting. 86401 is one second over a day, and
    /// 4294968 seconds are 4294968000 milliseconds, more than 32 bits can hold. Each case has to
    /// end up at the default of 30.
    /// </summary>
    [Theory]
    [InlineData("4294968", 0)] // past the timers' range: building the request's timer threw and nothing ever ended it
    [InlineData("1e300", 0)]
    [InlineData("86401", 0)]
    [InlineData("-3", 0)]
    [InlineData("30", 4294968)] // a caller's own time-out is held to the same range
    [InlineData("30", 1e300)]
    public void A_time_out_beyond_a_day_falls_back_with_a_warning_and_the_request_still_ends(string setting, double own)
    {
        AppSettings.Current.Set(SettingsKeys.HttpTimeoutSeconds, setting);
        var request = HttpRequest.Get(server.BaseUrl + "/ok");
        request.TimeoutSeconds = own;
        request.Send();

        Deliver(request);

        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal(30, request.TimeoutSeconds);
        // Exactly one warning per request, in either of two wordings, as the value may be turned
        // down from the setting or from the request.
        Assert.Single(LogLines.Lines, line => line.Contains("WARN", StringComparison.Ordinal) &&
            (line.Contains("more than a day", StringComparison.Ordinal) || line.Contains("at most 86400", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_time_out_of_exactly_a_day_is_kept()
    {
        // 24 times 3600 seconds: the limit itself is allowed, and a warning appears only above it.
        AppSettings.Current.Set(SettingsKeys.HttpTimeoutSeconds, "86400");

        using var request = HttpRequest.Get(server.BaseUrl + "/silent").Send();

        Assert.Equal(HttpTimeouts.MaxSeconds, request.TimeoutSeconds);
        Assert.DoesNotContain(LogLines.Lines, line => line.Contains("WARN", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is met in two ways, by counting a body of unknown length and by reading the
    /// announced length; the error text tells which.
    /// </summary>
    [Theory]
    [InlineData("/endless", "the body went on past it")]
    [InlineData("/promises-two-gigabytes", "2000000000 bytes were announced")]
    public void An_answer_past_the_body_limit_ends_as_a_network_error_without_growing_past_it(string path, string why)
    {
        var request = HttpRequest.Get(server.BaseUrl + path);
        request.MaxBodyBytes = SmallLimit;
        request.Send();

        Deliver(request);

        Assert.True(request.IsNetworkError);
        Assert.StartsWith(HttpRequest.TooLargeError, request.Error);
        Assert.Contains($"{SmallLimit} bytes", request.Error);
        Assert.Contains(why, request.Error);
        // The part already received is thrown away, so a caller cannot take a cut-off body for a
        // whole one.
        Assert.Empty(request.Bytes);
        Assert.True(request.DownloadedBytes <= SmallLimit);
    }

    /// <summary>
    /// The body is 65536 bytes long: a limit of 65536 lets it through, 65535 does not.
    /// </summary>
    [Theory]
    [InlineData(SmallLimit, HttpResult.Success)]
    [InlineData(SmallLimit - 1, HttpResult.NetworkError)]
    public void The_body_limit_comes_from_the_setting_when_the_request_sets_none(int setting, HttpResult result)
    {
        AppSettings.Current.Set(SettingsKeys.HttpMaxBodyBytes, setting.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var request = HttpRequest.Get(server.BaseUrl + "/exactly-limit").Send();

        Deliver(request);

        // The property shows the limit in force, though it was never set on the request.
        Assert.Equal(setting, request.MaxBodyBytes);
        Assert.Equal(result, request.Result);
    }

    [Fact]
    public void A_redirect_loop_is_an_error_that_says_so_not_a_success()
    {
        var request = HttpRequest.Get(server.BaseUrl + "/loop").Send();

        Deliver(request);

        // Once the client stops following, the last 302 is the answer. It counts as an HTTP error
        // and keeps its status, unlike a network error, which has 0.
        Assert.True(request.IsHttpError);
        Assert.Equal(302, request.StatusCode);
        Assert.Equal("HTTP 302 Found: redirected too many times", request.Error);
    }
}
