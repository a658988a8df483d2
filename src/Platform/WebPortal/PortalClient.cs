using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Http;
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.Threading;

namespace Brightmoor.Platform.WebPortal;

/// <summary>
/// The web game portal's score client. It signs in once at start (<see cref="SignIn"/>) when "portal.baseUrl"
/// names a portal; while no portal is set, or sign-in failed, nobody is signed in and every call answers
/// false or no list without sending. The session token stays in memory and is never logged. Answers come on
/// the main thread.
/// </summary>
public sealed class PortalClient : EngineSystem
{
    public const int MaxTextLength = 64;
    public const int MaxExtraDataLength = 32;

    private string? token;
    private string baseUrl = "";

    /// <summary>The client of the current engine.</summary>
    public static PortalClient Current => GameEngine.Current.GetOrAddSystem<PortalClient>();

    public bool IsSignedIn => token is not null;

    /// <summary>True while the sign-in request is under way.</summary>
    public bool IsSigningIn { get; private set; }

    /// <summary>The portal name of the signed-in user, or empty.</summary>
    public string UserName { get; private set; } = "";

    /// <summary>Signs in with "portal.userName" at "portal.baseUrl"; <paramref name="completion"/> hears whether it worked.</summary>
    public void SignIn(Action<bool>? completion = null)
    {
        baseUrl = AppSettings.GetString(SettingsKeys.PortalBaseUrl, "").Trim().TrimEnd('/');
        var name = AppSettings.GetString(SettingsKeys.PortalUserName, "").Trim();
        token = null;
        if (baseUrl.Length == 0)
        {
            Log.Info("No web portal is set (portal.baseUrl is empty): portal scores are not posted.");
            completion?.Invoke(false);
            return;
        }
        if (name.Length == 0 || name.Length > MaxExtraDataLength || !IsPrintable(name))
        {
            Log.Warning($"The web portal user name must be 1 to {MaxExtraDataLength} printable characters; nobody is signed in to the portal.");
            completion?.Invoke(false);
            return;
        }
        IsSigningIn = true;
        var body = new JsonObject { ["user"] = name }.ToJsonString();
        var request = Prepare(HttpRequest.Post(baseUrl + "/api/session", body));
        request.Completed += done =>
        {
            IsSigningIn = false;
            string? received = null;
            if (done.Result == HttpResult.Success)
            {
                received = ReadToken(done.Text);
            }
            if (received is null)
            {
                Log.Warning($"Signing in to the web portal failed ({done.Error ?? "the answer held no session"}); portal scores are not posted this run.");
                completion?.Invoke(false);
            }
            else
            {
                token = received;
                UserName = name;
                Log.Info($"Signed in to the web portal as '{name}'.");
                completion?.Invoke(true);
            }
            done.Dispose();
        };
        request.Send();
    }

    /// <summary>
    /// Posts a score. A text over 64 characters, extra data over 32 or with characters that do not print, or
    /// nobody signed in answers false without sending.
    /// </summary>
    public void AddScore(int value, string scoreText, int tableId, string extraData, Action<bool>? completion)
    {
        scoreText ??= "";
        extraData ??= "";
        string? refusal = !IsSignedIn ? "nobody is signed in to the portal"
            : scoreText.Length > MaxTextLength ? $"its text is over {MaxTextLength} characters"
            : extraData.Length > MaxExtraDataLength || !IsPrintable(extraData) ? $"its extra data is not at most {MaxExtraDataLength} printable characters"
            : null;
        if (refusal is not null)
        {
            Log.Warning($"A score for portal table {tableId} was not sent: {refusal}.");
            Answer(() => completion?.Invoke(false));
            return;
        }
        var body = new JsonObject { ["value"] = value, ["text"] = scoreText, ["extra"] = extraData }.ToJsonString();
        var request = Prepare(HttpRequest.Post($"{baseUrl}/api/tables/{tableId.ToString(CultureInfo.InvariantCulture)}/scores", body));
        request.Completed += done =>
        {
            var ok = done.Result == HttpResult.Success;
            done.Dispose();
            completion?.Invoke(ok);
        };
        request.Send();
    }

    /// <summary>A table's scores, best first, at most <paramref name="limit"/>; null when nobody is signed in, the portal fails or its answer cannot be read.</summary>
    public void GetScores(int tableId, int limit, bool currentUserOnly, Action<IReadOnlyList<PortalScore>?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (!IsSignedIn)
        {
            Answer(() => completion(null));
            return;
        }
        var url = string.Create(CultureInfo.InvariantCulture,
            $"{baseUrl}/api/tables/{tableId}/scores?limit={Math.Max(1, limit)}&currentUserOnly={(currentUserOnly ? "true" : "false")}");
        var request = Prepare(HttpRequest.Get(url));
        request.Completed += done =>
        {
            IReadOnlyList<PortalScore>? scores = null;
            if (done.Result == HttpResult.Success)
            {
                scores = ReadScores(done.Text, limit);
                if (scores is null)
                {
                    Log.Warning($"The web portal's scores of table {tableId} could not be read.");
                }
            }
            done.Dispose();
            completion(scores);
        };
        request.Send();
    }

    private HttpRequest Prepare(HttpRequest request)
    {
        request.TimeoutSeconds = HttpTimeouts.Read(SettingsKeys.PortalTimeoutSeconds, 5);
        request.MaxBodyBytes = 1024 * 1024;
        if (token is not null)
        {
            request.SetRequestHeader("Authorization", "Bearer " + token);
        }
        return request;
    }

    private static void Answer(Action answer) => MainThread.Queue.Post(answer);

    private static bool IsPrintable(string text) => text.All(c => !char.IsControl(c));

    private static string? ReadToken(string text)
    {
        try
        {
            return JsonNode.Parse(text)?["token"]?.GetValue<string>() is { Length: > 0 } value ? value : null;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static IReadOnlyList<PortalScore>? ReadScores(string text, int limit)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonArray array)
            {
                return null;
            }
            var scores = new List<PortalScore>();
            foreach (var node in array)
            {
                if (node is not JsonObject entry)
                {
                    return null;
                }
                scores.Add(new PortalScore(
                    entry["user"]?.GetValue<string>() ?? "",
                    entry["value"]?.GetValue<int>() ?? 0,
                    entry["text"]?.GetValue<string>() ?? "",
                    entry["extra"]?.GetValue<string>() ?? ""));
                if (scores.Count >= Math.Max(1, limit))
                {
                    break;
                }
            }
            return scores;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
