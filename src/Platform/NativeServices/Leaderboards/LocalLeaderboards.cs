/*
 * Keeps scores as rows in the services database and works out each ranking afresh from them when
 * an answer is due. ReportScore and Page only queue work through AnswerNextFrame; the sign-in
 * check, the board check and the database access run later, inside TryReport or TryRank. Both
 * reject a board that Define hasn't added. Page lets TryRank build the full ranking for the
 * board's scopes and then cuts out one page, while LocalRank uses the same ranking to find where
 * the user stands.
 */
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.NativeServices.Leaderboards;

/// <summary>
/// The embedded leaderboards: the boards content registers at start-up (higher is better on each), every
/// score posted with its UTC time in the services database, and pages of each user's best in a scope,
/// ranked 1, 2, 2, 4 (ties by the earlier post). Answers come on the main thread in the frame after the call.
/// </summary>
public sealed class LocalLeaderboards
{
    public const string NotSignedInError = "Nobody is signed in to the game service.";

    private readonly NativeServicesSystem services;
    private readonly HashSet<string> boards = new(StringComparer.Ordinal);

    internal LocalLeaderboards(NativeServicesSystem services) => this.services = services;

    public IReadOnlyCollection<string> Boards => boards;

    /// <summary>Adds boards by identifier; content calls it once at start-up.</summary>
    public void Define(IEnumerable<string> ids)
    {
        foreach (var id in ids)
        {
            if (!string.IsNullOrEmpty(id))
            {
                boards.Add(id);
            }
        }
    }

    public Leaderboard Create(string id) => new(this, id ?? "");

    /// <summary>Posts a score for the signed-in user; an unknown board or nobody signed in fails with a message.</summary>
    public void ReportScore(string id, long value, Action<bool, string>? completion)
    {
        // Sign-in is judged when the queued work runs, not at the call. The score is stored even
        // when completion is null.
        services.AnswerNextFrame(() =>
        {
            var ok = TryReport(id, value, out var error);
            completion?.Invoke(ok, error);
        });
    }

    internal void Page(Leaderboard board, Func<int> offset, Action<LeaderboardAnswer> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        services.AnswerNextFrame(() =>
        {
            if (!TryRank(board, out var ranked, out var self, out var error))
            {
                completion(new LeaderboardAnswer(null, null, error));
                return;
            }
            // Called only after a successful ranking, because offset may move the board's cursor,
            // as the player-centred load does; a failed load of that kind leaves the cursor alone.
            var start = offset();
            // Skip treats a negative count as 0 and would show the top page, hence the test. With
            // 25 scores and a page of 10, a start of 20 gives five scores, and 30 or -10 gives
            // none.
            var page = start < 0 || start >= ranked.Count
                ? (IReadOnlyList<LeaderboardScore>)Array.Empty<LeaderboardScore>()
                : ranked.Skip(start).Take(board.Size).ToList();
            completion(new LeaderboardAnswer(page, self, ""));
        });
    }

    /// <summary>The signed-in user's rank in the board's scope, read when the answer is made.</summary>
    internal int? LocalRank(Leaderboard board) => TryRank(board, out _, out var self, out _) ? self?.Rank : null;

    private bool TryReport(string id, long value, out string error)
    {
        error = "";
        if (services.SignedInUser() is not { } user)
        {
            error = NotSignedInError;
            return false;
        }
        if (id is null || !boards.Contains(id))
        {
            error = $"No leaderboard has the identifier '{id}'.";
            return false;
        }
        // Each post adds a row, even one below the user's best; TryRank picks the best later, so a
        // narrower time scope can still find lower scores.
        return services.TryWrite(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO scores (board_id, user_id, user_name, value, posted_ticks) VALUES ($board, $user, $name, $value, $ticks);";
            command.Parameters.AddWithValue("$board", id);
            command.Parameters.AddWithValue("$user", user.Id);
            command.Parameters.AddWithValue("$name", user.Name);
            command.Parameters.AddWithValue("$value", value);
            command.Parameters.AddWithValue("$ticks", services.Clock.GetUtcNow().UtcTicks);
            command.ExecuteNonQuery();
        }, out error);
    }

    private bool TryRank(Leaderboard board, out List<LeaderboardScore> ranked, out LeaderboardScore? self, out string error)
    {
        ranked = new List<LeaderboardScore>();
        self = null;
        error = "";
        if (services.SignedInUser() is not { } user)
        {
            error = NotSignedInError;
            return false;
        }
        if (!boards.Contains(board.Id))
        {
            error = $"No leaderboard has the identifier '{board.Id}'.";
            return false;
        }
        var since = Since(board.TimeScope);
        var rows = new List<(string User, string Name, long Value, long Ticks)>();
        var ok = services.TryRead(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT user_id, user_name, value, posted_ticks FROM scores WHERE board_id = $board AND posted_ticks >= $since;";
            command.Parameters.AddWithValue("$board", board.Id);
            command.Parameters.AddWithValue("$since", since);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                rows.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
            }
        }, out error);
        if (!ok)
        {
            return false;
        }
        // The user is matched by id but friends by the name stored with each score, so scores
        // posted under a name not in the setting are left out. Null means no filter.
        var friends = board.UserScope == UserScope.FRIENDS_ONLY ? Friends() : null;
        // Each user keeps one row: the highest value and, among equal values, the earliest post.
        // The same two keys then order the users against each other.
        var best = rows
            .Where(row => friends is null || row.User == user.Id || friends.Contains(row.Name))
            .GroupBy(row => row.User)
            .Select(group => group.OrderByDescending(row => row.Value).ThenBy(row => row.Ticks).First())
            .OrderByDescending(row => row.Value).ThenBy(row => row.Ticks)
            .ToList();
        var rank = 0;
        for (var i = 0; i < best.Count; i++)
        {
            // The rank changes only when the value does, and then jumps to the position: 90, 80,
            // 80, 70 gives 1, 2, 2, 4.
            if (i == 0 || best[i].Value != best[i - 1].Value)
            {
                rank = i + 1;
            }
            var row = best[i];
            var score = new LeaderboardScore(rank, row.Value, board.Id, row.User, row.Name, new DateTime(row.Ticks, DateTimeKind.Utc));
            ranked.Add(score);
            // Picked from the whole ranking, so the user's score is returned even when it lies
            // outside the page.
            if (row.User == user.Id)
            {
                self = score;
            }
        }
        return true;
    }

    private long Since(TimeScope scope)
    {
        var now = services.Clock.GetUtcNow();
        switch (scope)
        {
            case TimeScope.TODAY:
                // The day starts at midnight in the clock's local zone: at 01:30 with an offset of
                // +2 hours, the limit is 22:00 UTC of the day before.
                var local = TimeZoneInfo.ConvertTime(now, services.Clock.LocalTimeZone);
                var midnight = new DateTimeOffset(local.Date, local.Offset);
                return midnight.UtcTicks;
            case TimeScope.WEEK:
                return now.AddDays(-7).UtcTicks;
            default:
                return 0;
        }
    }

    private static HashSet<string> Friends()
    {
        var text = AppSettings.GetString(SettingsKeys.ServicesFriends, "");
        // A setting of "ann, bob,," gives ann and bob; letter case must match the stored name
        // exactly.
        return text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.Ordinal);
    }
}
