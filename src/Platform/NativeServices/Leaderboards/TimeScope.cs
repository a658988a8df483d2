namespace Brightmoor.Platform.NativeServices.Leaderboards;

/// <summary>Which scores a leaderboard page counts, by when they were posted.</summary>
public enum TimeScope
{
    /// <summary>Since local midnight.</summary>
    TODAY = 0,
    /// <summary>The last seven days.</summary>
    WEEK = 1,
    ALL_TIME = 2,
}
