using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.Threading;

namespace Brightmoor.Platform.Http;

/// <summary>
/// One HTTP GET or POST. Make it with <see cref="Get"/> or <see cref="Post(string, string, string)"/>, set a
/// time-out or headers if needed, then <see cref="Send"/> it and wait: a routine can
/// <c>yield return request</c>, or listen to <see cref="Completed"/>.
/// <para>
/// The request runs on the thread pool, but it completes on the main thread: the result, <see cref="IsDone"/>
/// and <see cref="Completed"/> change only when the <see cref="MainThreadQueue"/> drains in a frame. Only
/// <see cref="DownloadProgress"/> and <see cref="DownloadedBytes"/> move in between.
/// </para>
/// <para>
/// Every request has a time-out (<see cref="TimeoutSeconds"/>, else the "http.timeoutSeconds" setting): a
/// server that takes the connection and never answers ends it as a network error "Request timed out".
/// A time-out must be more than 0 and at most a day (<see cref="HttpTimeouts"/>).
/// </para>
/// <para>
/// Every answer's body has a limit (<see cref="MaxBodyBytes"/>, else the "http.maxBodyBytes" setting): a
/// longer body, announced or not, ends the request as the network error "Answer too large" as soon as it
/// passes the limit, so a hostile or broken server cannot fill the memory.
/// A network error (no answer) is told apart from an HTTP error status (an answer of 400 or more) by
/// <see cref="Result"/>. Disposing a request that is under way aborts it; a routine that holds it in a
/// <c>using</c> releases it when the routine is stopped.
/// </para>
/// </summary>
public sealed class HttpRequest : IWaitCondition, IDisposable
{
    public const string TimedOutError = "Request timed out";
    public const string AbortedError = "Request aborted";
    public const string TooLargeError = "Answer too large";

    /// <summary>The body limit when neither the request nor the settings give a usable one.</summary>
    public const long DefaultMaxBodyBytes = 16 * 1024 * 1024;

    private const double FallbackTimeoutSeconds = 30;
    private const int ChunkBytes = 16 * 1024;

    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly byte[]? requestBody;
    private readonly string? requestContentType;
    private List<KeyValuePair<string, string>>? requestHeaders;
    private readonly CancellationTokenSource abort = new();
    private readonly CompletionEvent<HttpRequest> completed;
    private byte[] bytes = Array.Empty<byte>();
    private string? text;
    private string? charset;
    private long downloadedBytes;
    private long expectedBytes = -1;
    private bool unsentWarned;

    private HttpRequest(string method, string url, byte[]? body, string? contentType)
    {
        completed = new CompletionEvent<HttpRequest>($"HTTP {method} '{url}'");
        Method = method;
        Url = url ?? "";
        requestBody = body;
        requestContentType = contentType;
    }

    /// <summary>Raised once on the main thread when the request ends; a handler added afterwards runs at once.</summary>
    public event Action<HttpRequest> Completed
    {
        add => completed.Add(value);
        remove => completed.Remove(value);
    }

    public string Method { get; }

    public string Url { get; }

    /// <summary>Seconds the whole request may take, body included; 0 or less takes the "http.timeoutSeconds" setting. Set before <see cref="Send"/>.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>The most bytes the answer's body may have; 0 or less takes the "http.maxBodyBytes" setting. Set before <see cref="Send"/>.</summary>
    public long MaxBodyBytes { get; set; }

    public bool IsSent { get; private set; }

    public bool IsDone { get; private set; }

    public bool IsDisposed { get; private set; }

    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    /// <summary>No answer came: no connection, a bad address, a time-out or an abort.</summary>
    public bool IsNetworkError => Result == HttpResult.NetworkError;

    /// <summary>An answer came with a status of 400 or more, or still redirecting after the redirects were followed.</summary>
    public bool IsHttpError => Result == HttpResult.HttpError;

    public bool IsTimedOut { get; private set; }

    /// <summary>Null on success; the network error in plain words ("Request timed out"), or "HTTP 404 Not Found".</summary>
    public string? Error { get; private set; }

    /// <summary>The answer's status, 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The answer's body; empty when none came.</summary>
    public byte[] Bytes => bytes;

    /// <summary>The body as text, in the answer's character set (UTF-8 when it names none).</summary>
    public string Text => text ??= Decode(bytes, charset);

    /// <summary>The answer's headers, names in any case; values of a repeated header joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = NoHeaders;

    /// <summary>0 to 1: from the announced length while it comes (0 when none was announced), 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }
            var expected = Interlocked.Read(ref expectedBytes);
            if (expected <= 0)
            {
                return 0f;
            }
            return (float)Math.Min(1.0, (double)Interlocked.Read(ref downloadedBytes) / expected);
        }
    }

    public long DownloadedBytes => Interlocked.Read(ref downloadedBytes);

    bool IWaitCondition.KeepWaiting
    {
        get
        {
            if (!IsSent && !IsDisposed)
            {
                if (!unsentWarned)
                {
                    unsentWarned = true;
                    Log.Warning($"An HTTP request to '{Url}' was waited on before it was sent; it is sent now.");
                }
                Send();
            }
            return !IsDone;
        }
    }

    /// <summary>The background work, for tests that must know it has posted its completion.</summary>
    internal Task? WorkTask { get; private set; }

    public static HttpRequest Get(string url) => new("GET", url, null, null);

    public static HttpRequest Post(string url, string body, string contentType = "application/json") =>
        new("POST", url, Encoding.UTF8.GetBytes(body ?? ""), contentType);

    public static HttpRequest Post(string url, byte[] body, string contentType) =>
        new("POST", url, body ?? Array.Empty<byte>(), contentType);

    public string? GetResponseHeader(string name) =>
        ResponseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Adds a request header. Set before <see cref="Send"/>.</summary>
    public HttpRequest SetRequestHeader(string name, string value)
    {
        if (IsSent)
        {
            Log.Warning($"The header '{name}' was set on the HTTP request to '{Url}' after it was sent; it is ignored.");
            return this;
        }
        (requestHeaders ??= new List<KeyValuePair<string, string>>()).Add(new(name, value));
        return this;
    }

    /// <summary>Starts the request on the thread pool and returns it. Call on the main thread.</summary>
    public HttpRequest Send()
    {
        if (IsSent || IsDisposed)
        {
            if (IsDisposed)
            {
                Log.Warning($"The HTTP request to '{Url}' was sent after it was disposed; it is not sent.");
            }
            return this;
        }
        IsSent = true;
        var queue = MainThread.Queue;
        var timeout = TimeoutSeconds;
        if (timeout > 0 && !HttpTimeouts.IsUsable(timeout))
        {
            Log.Warning($"The time-out of {timeout} s asked for the HTTP request to '{Url}' is more than a day; the '{SettingsKeys.HttpTimeoutSeconds}' setting is used.");
        }
        if (!HttpTimeouts.IsUsable(timeout))
        {
            timeout = HttpTimeouts.Read(SettingsKeys.HttpTimeoutSeconds, FallbackTimeoutSeconds);
        }
        TimeoutSeconds = timeout;
        var limit = MaxBodyBytes > 0
            ? MaxBodyBytes
            : (long)AppSettings.Current.GetDouble(SettingsKeys.HttpMaxBodyBytes, DefaultMaxBodyBytes, 0, Array.MaxLength);
        limit = Math.Min(limit, Array.MaxLength);
        MaxBodyBytes = limit;
        var message = BuildMessage(out var addressError);
        WorkTask = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                outcome = message is null
                    ? Outcome.NetworkFailure(addressError!, timedOut: false)
                    : await Execute(message, timeout, limit).ConfigureAwait(false);
            }
            catch (Exception exception)
            {
                // Whatever goes wrong here, the request must still end, or its waiters wait for ever.
                Log.Exception(exception, $"HTTP {Method} '{Url}'");
                outcome = Outcome.NetworkFailure($"Request failed: {exception.Message}", timedOut: false);
            }
            queue.Post(static state =>
            {
                var (request, result) = ((HttpRequest, Outcome))state!;
                request.Deliver(result);
            }, (this, outcome));
        });
        return this;
    }

    /// <summary>Stops a request under way: it ends at once as the network error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }
        abort.Cancel();
        Deliver(Outcome.NetworkFailure(AbortedError, timedOut: false));
    }

    /// <summary>Aborts the request if it is under way.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        if (IsSent)
        {
            Abort();
        }
    }

    private HttpRequestMessage? BuildMessage(out string? error)
    {
        error = null;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = $"'{Url}' is not an HTTP address";
            return null;
        }
        var message = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
        if (requestBody is not null)
        {
            message.Content = new ByteArrayContent(requestBody);
            if (!string.IsNullOrEmpty(requestContentType))
            {
                if (MediaTypeHeaderValue.TryParse(requestContentType, out var mediaType))
                {
                    message.Content.Headers.ContentType = mediaType;
                }
                else
                {
                    Log.Warning($"The content type '{requestContentType}' of the HTTP request to '{Url}' is not valid; it is left out.");
                }
            }
        }
        if (requestHeaders is not null)
        {
            foreach (var (name, value) in requestHeaders)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    message.Content?.Headers.TryAddWithoutValidation(name, value);
                }
            }
        }
        return message;
    }

    // Runs on the thread pool: touches only its arguments and the progress counters.
    private async Task<Outcome> Execute(HttpRequestMessage message, double timeoutSeconds, long limit)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, abort.Token);
        var token = linked.Token;
        var answered = false;
        try
        {
            using (message)
            using (var response = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                answered = true;
                var length = response.Content.Headers.ContentLength;
                Interlocked.Exchange(ref expectedBytes, length ?? -1);
                if (length > limit)
                {
                    return Outcome.NetworkFailure(TooLarge(limit, $"{length} bytes were announced"), timedOut: false);
                }
                var body = await ReadBody(response.Content, length, limit, token).ConfigureAwait(false);
                if (body is null)
                {
                    return Outcome.NetworkFailure(TooLarge(limit, "the body went on past it"), timedOut: false);
                }
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var header in response.Headers)
                {
                    headers[header.Key] = string.Join(", ", header.Value);
                }
                foreach (var header in response.Content.Headers)
                {
                    headers[header.Key] = string.Join(", ", header.Value);
                }
                return new Outcome(
                    (int)response.StatusCode,
                    response.ReasonPhrase ?? "",
                    body,
                    headers,
                    response.Content.Headers.ContentType?.CharSet,
                    null,
                    false);
            }
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return Outcome.NetworkFailure(AbortedError, timedOut: false);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return Outcome.NetworkFailure(TimedOutError, timedOut: true);
        }
        catch (HttpRequestException exception)
        {
            return Outcome.NetworkFailure(Describe(exception, answered), timedOut: false);
        }
        catch (IOException exception)
        {
            return Outcome.NetworkFailure(Describe(exception, answered), timedOut: false);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"HTTP {Method} '{Url}'");
            return Outcome.NetworkFailure($"Request failed: {exception.Message}", timedOut: false);
        }
    }

    /// <summary>The body, or null as soon as it passes <paramref name="limit"/> bytes.</summary>
    private async Task<byte[]?> ReadBody(HttpContent content, long? length, long limit, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // The announced length is only a promise: a buffer is made for it only up to the limit.
        using var memory = length is > 0 ? new MemoryStream((int)Math.Min(length.Value, limit)) : new MemoryStream();
        var chunk = new byte[ChunkBytes];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            if (memory.Length + read > limit)
            {
                return null;
            }
            memory.Write(chunk, 0, read);
            Interlocked.Add(ref downloadedBytes, read);
        }
        return memory.ToArray();
    }

    private static string TooLarge(long limit, string why) => $"{TooLargeError}: the limit is {limit} bytes and {why}";

    private static string Describe(Exception exception, bool answered)
    {
        var socket = FindSocketError(exception);
        var what = socket is null ? exception.Message : $"{socket.SocketErrorCode}: {exception.Message}";
        return answered ? $"Connection lost while receiving ({what})" : $"Cannot connect to host ({what})";
    }

    private static SocketException? FindSocketError(Exception exception)
    {
        for (Exception? inner = exception; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
            {
                return socket;
            }
        }
        return null;
    }

    // Main thread: the queue's drain, or Abort.
    private void Deliver(Outcome outcome)
    {
        if (IsDone)
        {
            return;
        }
        StatusCode = outcome.Status;
        bytes = outcome.Body;
        text = null;
        charset = outcome.Charset;
        ResponseHeaders = outcome.Headers;
        IsTimedOut = outcome.TimedOut;
        if (outcome.NetworkError is not null)
        {
            Result = HttpResult.NetworkError;
            Error = outcome.NetworkError;
        }
        else if (outcome.Status >= 400)
        {
            Result = HttpResult.HttpError;
            Error = $"HTTP {outcome.Status} {outcome.Reason}".TrimEnd();
        }
        else if (outcome.Status >= 300)
        {
            // Redirects are followed, so one still here at the end is a loop (or one that leads nowhere):
            // its body is not what was asked for.
            Result = HttpResult.HttpError;
            Error = outcome.Headers.ContainsKey("Location")
                ? $"HTTP {outcome.Status} {outcome.Reason}".TrimEnd() + ": redirected too many times"
                : $"HTTP {outcome.Status} {outcome.Reason}".TrimEnd();
        }
        else
        {
            Result = HttpResult.Success;
            Error = null;
        }
        IsDone = true;
        completed.Raise(this);
    }


    private static string Decode(byte[] body, string? charset)
    {
        if (body.Length == 0)
        {
            return "";
        }
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // An unknown character set reads as UTF-8, which is what servers nearly always mean.
            }
        }
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
        };
        // Each request carries its own time-out.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.TryParseAdd($"{Application.ProductName}/{Application.Version}");
        return client;
    }

    private sealed record Outcome(
        int Status,
        string Reason,
        byte[] Body,
        IReadOnlyDictionary<string, string> Headers,
        string? Charset,
        string? NetworkError,
        bool TimedOut)
    {
        public static Outcome NetworkFailure(string error, bool timedOut) =>
            new(0, "", Array.Empty<byte>(), NoHeaders, null, error, timedOut);
    }
}
