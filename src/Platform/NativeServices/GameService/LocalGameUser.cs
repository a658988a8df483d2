using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.NativeServices.GameService;

/// <summary>
/// The person using this computer, as the embedded game service knows them: named by the setting
/// <see cref="SettingsKeys.ServicesLocalUserName"/>, else by the system's user name. Sign-in succeeds in the
/// frame after the request, unless <see cref="SettingsKeys.ServicesSignInFails"/> is set, so the game's
/// error panel and retry can be tried on one machine.
/// </summary>
public sealed class LocalGameUser : IGameUser
{
    /// <summary>The error text of a sign-in refused by <see cref="SettingsKeys.ServicesSignInFails"/>.</summary>
    public const string RefusedMessage = "The local game service refuses sign-in because the setting 'services.signInFails' is on.";

    private readonly List<PendingRequest> pending = new();
    private readonly List<PendingRequest> due = new();

    public string Id => $"local:{Name}";

    /// <summary>Read at each use, so a changed setting shows at once.</summary>
    public string Name
    {
        get
        {
            var configured = AppSettings.GetString(SettingsKeys.ServicesLocalUserName, "").Trim();
            if (configured.Length > 0)
            {
                return configured;
            }
            var system = Environment.UserName?.Trim();
            return string.IsNullOrEmpty(system) ? "Player" : system;
        }
    }

    public bool IsAuthenticated { get; private set; }

    public string Description => $"LocalUser(id={Id}, name={Name}, signedIn={(IsAuthenticated ? "yes" : "no")})";

    /// <summary>Sign-in requests not answered yet.</summary>
    public int PendingCount => pending.Count;

    public void Authenticate(Action<bool, string> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        pending.Add(new PendingRequest(completion, GameEngine.Current.Clock.FrameCount));
    }

    /// <summary>Answers the requests made before <paramref name="frame"/>; the services system calls it each frame.</summary>
    internal void AnswerDue(int frame)
    {
        if (pending.Count == 0)
        {
            return;
        }
        due.Clear();
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Frame < frame)
            {
                due.Add(pending[i]);
                pending.RemoveAt(i);
            }
        }
        for (var i = due.Count - 1; i >= 0; i--)
        {
            Answer(due[i].Completion);
        }
        due.Clear();
    }

    private void Answer(Action<bool, string> completion)
    {
        var refuse = AppSettings.GetBool(SettingsKeys.ServicesSignInFails, false);
        IsAuthenticated = !refuse;
        if (refuse)
        {
            Log.Info($"Sign-in of '{Name}' refused by the setting '{SettingsKeys.ServicesSignInFails}'.");
        }
        try
        {
            completion(!refuse, refuse ? RefusedMessage : "");
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Sign-in completion");
        }
    }

    private readonly record struct PendingRequest(Action<bool, string> Completion, int Frame);
}
