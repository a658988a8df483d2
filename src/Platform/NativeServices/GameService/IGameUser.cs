namespace Brightmoor.Platform.NativeServices.GameService;

/// <summary>A user of the game service.</summary>
public interface IGameUser
{
    /// <summary>A stable identifier, unique on this service.</summary>
    string Id { get; }

    /// <summary>The name shown to players.</summary>
    string Name { get; }

    /// <summary>True after a successful <see cref="Authenticate"/> in this run; a run starts signed out.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The user's picture, or null when the service has none.</summary>
    Brightmoor.Engine.UI.Sprite? Picture { get; }

    /// <summary>One line about the user for the log; holds nothing secret.</summary>
    string Description { get; }

    /// <summary>
    /// Starts signing the user in. <paramref name="completion"/> gets (success, error text) later, on the main
    /// thread; the error text is empty on success.
    /// </summary>
    void Authenticate(Action<bool, string> completion);
}
