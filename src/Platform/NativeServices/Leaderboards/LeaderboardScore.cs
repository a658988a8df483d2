namespace Brightmoor.Platform.NativeServices.Leaderboards;

/// <summary>One user's best score on a board within a page's scope.</summary>
public sealed record LeaderboardScore(int Rank, long Value, string LeaderboardId, string UserId, string UserName, DateTime DateUtc);
