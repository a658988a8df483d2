namespace Brightmoor.Platform.NativeServices.GameService;

/// <summary>The platform's game service: whether it can be used, and the user playing on this device.</summary>
public interface IGameService
{
    /// <summary>False where the device has no game service; the game then skips sign-in and achievements.</summary>
    bool IsAvailable { get; }

    /// <summary>The user of this device, or null when there is none.</summary>
    IGameUser? LocalUser { get; }
}
