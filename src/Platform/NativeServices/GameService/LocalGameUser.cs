using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;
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
    private Sprite? picture;
    private string? pictureName;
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

    /// <summary>A picture drawn for the user: their initial on a disc whose colour comes from their name.</summary>
    public Sprite? Picture
    {
        get
        {
            var name = Name;
            if (picture is not null && pictureName == name)
            {
                return picture;
            }
            var hue = (uint)name.Aggregate(17, (hash, c) => unchecked(hash * 31 + c)) % 360 / 360f;
            var canvas = new PixelCanvas(64, 64, "Player Picture");
            canvas.FillCircle(32, 32, 31, new Color(0.96f, 0.91f, 0.78f));
            canvas.FillCircle(32, 32, 28, FromHue(hue));
            canvas.DrawTextCentered(name[..1].ToUpperInvariant(), 32, 33, 40, 6, Color.White);
            picture = Sprite.Create(canvas.Apply());
            picture.Name = "Player Picture";
            pictureName = name;
            return picture;
        }
    }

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

    private static Color FromHue(float hue)
    {
        // A saturated, not neon, colour around the wheel.
        var r = 0.5f + 0.35f * MathF.Cos(MathF.Tau * hue);
        var g = 0.5f + 0.35f * MathF.Cos(MathF.Tau * (hue - 1f / 3f));
        var b = 0.5f + 0.35f * MathF.Cos(MathF.Tau * (hue - 2f / 3f));
        return new Color(r, g, b);
    }

    private readonly record struct PendingRequest(Action<bool, string> Completion, int Frame);
}
