using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.NativeServices.GameService;

/// <summary>The embedded game service: always there, with the user of this computer as its local user.</summary>
public sealed class LocalGameService : IGameService
{
    public bool IsAvailable => AppSettings.GetBool(SettingsKeys.ServicesAvailable, true);

    public LocalGameUser User { get; } = new();

    public IGameUser? LocalUser => User;
}
