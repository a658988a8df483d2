/*
 * Plays the part of a score portal for tests, on top of LoopbackServer, which calls Handle for
 * each request it has read. A client first posts a user name to the session path and gets a token,
 * then sends that token as a bearer to post or read scores. Handle is a chain of checks that each
 * answer and return, so their order decides which error a bad request gets. Sessions and tables
 * are shared by requests that may run at the same time, hence the concurrent collections.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;

namespace Brightmoor.Testing;

/// <summary>
/// A web game portal on 127.0.0.1 for tests: sessions by user name, score tables in memory, and the same
/// checks a real portal makes (a bearer token, a text of at most 64 characters, extra data of at most 32).
/// <see cref="Down"/> makes every request fail with 503, <see cref="Garbled"/> answers score lists that are not JSON.
/// </summary>
public sealed class LoopbackPortal : IDisposable
{
    private readonly LoopbackServer server;
    /// <summary>
    /// Maps an issued token to its user name. Signing in again adds a token and leaves earlier ones
    /// valid.
    /// </summary>
    private readonly ConcurrentDictionary<string, string> sessions = new();
    private readonly ConcurrentDictionary<int, ConcurrentQueue<(string User, int Value, string Text, string Extra)>> tables = new();

    public LoopbackPortal() => server = new LoopbackServer(Handle);

    public string BaseUrl => server.BaseUrl;

    /// <summary>
    /// Read anew for each request, so a test can switch it in mid-run, for example after signing
    /// in.
    /// </summary>
    public bool Down { get; set; }

    public bool Garbled { get; set; }

    public ConcurrentQueue<LoopbackRequest> Received => server.Received;

    /// <summary>The scores posted to a table, in the order they came.</summary>
    public IReadOnlyList<(string User, int Value, string Text, string Extra)> Table(int id) =>
        tables.TryGetValue(id, out var list) ? list.ToArray() : Array.Empty<(string, int, string, string)>();

    public void Dispose() => server.Dispose();

    private async Task Handle(LoopbackRequest request, Stream stream, CancellationToken token)
    {
        // Comes before the routing, so the health and session paths fail too.
        if (Down)
        {
            await LoopbackServer.Respond(stream, 503, "Service Unavailable", "down");
            return;
        }
        // Splits the target by hand: "/api/tables/7/scores?limit=5" gives that path up to the
        // question mark and the query "limit=5".
        var path = request.Path.Split('?')[0];
        var query = request.Path.Contains('?') ? request.Path[(request.Path.IndexOf('?') + 1)..] : "";
        if (request.Method == "GET" && path == "/health")
        {
            await LoopbackServer.Respond(stream, 200, "OK", "ok");
            return;
        }
        if (request.Method == "POST" && path == "/api/session")
        {
            var user = JsonNode.Parse(Encoding.UTF8.GetString(request.Body))?["user"]?.GetValue<string>();
            if (string.IsNullOrEmpty(user))
            {
                await LoopbackServer.Respond(stream, 400, "Bad Request", "no user");
                return;
            }
            // The token is random, 32 hexadecimal digits, so a test cannot know it beforehand and
            // must take it from the answer or the request header.
            var session = Guid.NewGuid().ToString("N");
            sessions[session] = user;
            await Json(stream, new JsonObject { ["token"] = session }.ToJsonString());
            return;
        }
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // Matches exactly four segments with a whole number as the third, so
        // "/api/tables/x/scores" gets 404 before the token is looked at.
        if (parts is not ["api", "tables", var tableText, "scores"] || !int.TryParse(tableText, out var table))
        {
            await LoopbackServer.Respond(stream, 404, "Not Found", "no such path");
            return;
        }
        // Drops the seven characters of "Bearer " to leave the token. A missing or differently
        // prefixed header gives a text that was never issued, so the lookup below answers 401.
        var bearer = request.Headers.TryGetValue("Authorization", out var header) && header.StartsWith("Bearer ") ? header[7..] : "";
        if (!sessions.TryGetValue(bearer, out var caller))
        {
            await LoopbackServer.Respond(stream, 401, "Unauthorized", "no session");
            return;
        }
        if (request.Method == "POST")
        {
            var body = JsonNode.Parse(Encoding.UTF8.GetString(request.Body))!;
            var text = body["text"]?.GetValue<string>() ?? "";
            var extra = body["extra"]?.GetValue<string>() ?? "";
            // Exactly 64 and 32 characters pass; one more is refused and nothing is stored.
            if (text.Length > 64 || extra.Length > 32)
            {
                await LoopbackServer.Respond(stream, 400, "Bad Request", "too long");
                return;
            }
            // The name comes from the session and not from the body, so a caller can post only
            // under the name it signed in with.
            tables.GetOrAdd(table, _ => new()).Enqueue((caller, body["value"]!.GetValue<int>(), text, extra));
            await Json(stream, "{}");
            return;
        }
        // Sits after the posting branch, so scores are still stored while lists are garbled. The
        // text breaks off after a key and cannot be parsed as JSON.
        if (Garbled)
        {
            await Json(stream, "[{\"user\": ");
            return;
        }
        var arguments = query.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
        // A limit that is missing or not a number falls back to 10.
        var limit = arguments.TryGetValue("limit", out var l) && int.TryParse(l, out var n) ? n : 10;
        var mine = arguments.TryGetValue("currentUserOnly", out var c) && c == "true";
        // Filters first, then sorts, then cuts, so the limit counts the caller's own best rows
        // when only those are wanted. The sort is stable, so equal values stay in posting order.
        var rows = Table(table).Where(row => !mine || row.User == caller).OrderByDescending(row => row.Value).Take(limit)
            .Select(row => new JsonObject { ["user"] = row.User, ["value"] = row.Value, ["text"] = row.Text, ["extra"] = row.Extra });
        await Json(stream, new JsonArray(rows.ToArray<JsonNode?>()).ToJsonString());
    }

    private static Task Json(Stream stream, string body) =>
        LoopbackServer.Respond(stream, 200, "OK", Encoding.UTF8.GetBytes(body), "application/json");
}
