namespace Brightmoor.Platform.NativeServices.Leaderboards;

/// <summary>
/// The answer to a page request: the page's scores (null when the request failed; empty past either end),
/// the signed-in user's own score in the same scope (null when they have none), and the error text (empty
/// when fine).
/// </summary>
public sealed record LeaderboardAnswer(IReadOnlyList<LeaderboardScore>? Scores, LeaderboardScore? LocalUserScore, string Error)
{
    public bool Failed => Scores is null || Error.Length > 0;
}
