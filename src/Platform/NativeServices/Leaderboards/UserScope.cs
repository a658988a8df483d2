namespace Brightmoor.Platform.NativeServices.Leaderboards;

/// <summary>Whose scores a leaderboard page holds.</summary>
public enum UserScope
{
    GLOBAL = 0,
    /// <summary>The signed-in user and the names in the "services.friends" setting.</summary>
    FRIENDS_ONLY = 1,
}
