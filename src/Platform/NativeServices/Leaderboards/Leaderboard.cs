namespace Brightmoor.Platform.NativeServices.Leaderboards;

/// <summary>
/// One board as a caller pages through it. It keeps a cursor: each load sets it, and <see cref="LoadNext"/>
/// and <see cref="LoadPrevious"/> move it a page, even past either end, where the page is empty (not an
/// error). So a caller that looks one page ahead and comes back lands on the page it showed.
/// </summary>
public sealed class Leaderboard
{
    private readonly LocalLeaderboards service;
    private int offset;

    internal Leaderboard(LocalLeaderboards service, string id)
    {
        this.service = service;
        Id = id;
    }

    /// <summary>The board's identifier, as the game names it.</summary>
    public string Id { get; }

    /// <summary>The same identifier, as the service files it.</summary>
    public string GlobalId => Id;

    /// <summary>Scores a page holds, at least 1.</summary>
    public int PageSize { get; set; } = 10;

    public UserScope UserScope { get; set; } = UserScope.GLOBAL;

    public TimeScope TimeScope { get; set; } = TimeScope.ALL_TIME;

    /// <summary>Index of the first score of the page last asked for.</summary>
    public int Offset => offset;

    public void LoadTopScores(Action<LeaderboardAnswer> completion)
    {
        offset = 0;
        service.Page(this, () => offset, completion);
    }

    /// <summary>The page around the signed-in user: it starts at max(0, rank - 1 - size / 2); the top page when they have no score.</summary>
    public void LoadPlayerCenteredScores(Action<LeaderboardAnswer> completion) =>
        service.Page(this, () =>
        {
            var rank = service.LocalRank(this);
            offset = rank is null ? 0 : Math.Max(0, rank.Value - 1 - Size / 2);
            return offset;
        }, completion);

    public void LoadNext(Action<LeaderboardAnswer> completion)
    {
        offset += Size;
        var at = offset;
        service.Page(this, () => at, completion);
    }

    public void LoadPrevious(Action<LeaderboardAnswer> completion)
    {
        offset -= Size;
        var at = offset;
        service.Page(this, () => at, completion);
    }

    internal int Size => Math.Max(1, PageSize);
}
