/*
 * Accepts local TCP connections, reads one HTTP request from each, records it and hands it to the
 * test's handler with the raw stream. The constructor starts listening and launches AcceptLoop,
 * which starts a separate Serve task per connection. Serve calls ReadRequest, queues the result in
 * Received, runs the handler and closes the connection. Dispose cancels the shared token and
 * closes the listener and the clients, which ends work still in progress.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brightmoor.Testing;

/// <summary>A request as the loopback server read it.</summary>
public sealed record LoopbackRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, one request per connection. The handler writes the
/// raw answer, so a test can stall, trickle or never answer at all.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly Func<LoopbackRequest, Stream, CancellationToken, Task> handler;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Keeps the accepted connections so that Dispose can close them even while a handler is
    /// stalled.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> clients = new();

    public LoopbackServer(Func<LoopbackRequest, Stream, CancellationToken, Task> handler)
    {
        this.handler = handler;
        // Port 0 lets the system pick a free port. The real number is known only after Start, so
        // Port is read after it.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public ConcurrentQueue<LoopbackRequest> Received { get; } = new();

    /// <summary>An address on which nothing listens: connecting is refused.</summary>
    public static string RefusingUrl()
    {
        // Binds a free port just long enough to learn its number, then releases it, so connecting
        // there finds no listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public static async Task Respond(Stream stream, int status, string reason, byte[] body, string contentType = "text/plain; charset=utf-8", string extraHeaders = "")
    {
        // Content-Length counts the body's bytes, not its characters. Text in extraHeaders goes in
        // as it stands, so each header passed there must end with its own line break.
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\n{extraHeaders}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public static Task Respond(Stream stream, int status, string reason, string body) =>
        Respond(stream, status, reason, Encoding.UTF8.GetBytes(body));

    public void Dispose()
    {
        // Cancelling first makes the accept loop see a stop when the listener closes, and tells
        // handlers that watch the token to finish.
        stop.Cancel();
        listener.Stop();
        foreach (var client in clients)
        {
            client.Dispose();
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // These exceptions are how a pending accept ends when the server is disposed, so
                // the loop leaves quietly.
                return;
            }
            clients.Add(client);
            // Not awaited, so a handler that stalls does not keep the next connection from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // Recorded before the handler runs, so by the time a client has its answer the
                // request is already in Received.
                Received.Enqueue(request);
                await handler(request, stream, stop.Token);
            }
        }
        catch (Exception exception) when (exception is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // The test is over or the client went away.
        }
    }

    private async Task<LoopbackRequest> ReadRequest(Stream stream)
    {
        // Reads one byte at a time so as to stop right after the blank line. A larger read could
        // swallow the start of the body, which is read separately below.
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
            {
                // Serve catches this, so a request that breaks off in its head is neither recorded
                // nor handled.
                throw new IOException("The client closed before its request was complete.");
            }
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var requestLine = lines[0].Split(' ');
        // Header names ignore case, so "content-length" is found as "Content-Length". A repeated
        // header keeps its last value.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        // The body is read only when a positive length is announced, and then to exactly that many
        // bytes. Otherwise it is an empty array, not null.
        if (headers.TryGetValue("Content-Length", out var length) && int.Parse(length) > 0)
        {
            body = new byte[int.Parse(length)];
            await stream.ReadExactlyAsync(body, stop.Token);
        }
        return new LoopbackRequest(requestLine[0], requestLine[1], headers, body);
    }

    /// <summary>
    /// Looks for the bytes CR LF CR LF at the end, and the count check keeps the indexes valid
    /// while fewer than four have come in.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> bytes) =>
        bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n';
}
