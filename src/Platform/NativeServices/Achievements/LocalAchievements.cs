using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.NativeServices.Storage;
using Microsoft.Data.Sqlite;

namespace Brightmoor.Platform.NativeServices.Achievements;

/// <summary>
/// The embedded achievements: definitions that content registers at start-up, and each local user's best
/// progress in the services database. Reports and lists answer on the main thread, in the frame after the call.
/// </summary>
public sealed class LocalAchievements
{
    public const string NotSignedInError = "Nobody is signed in to the game service.";

    private readonly NativeServicesSystem services;
    private readonly List<AchievementDefinition> definitions = new();
    private readonly Dictionary<string, AchievementDefinition> byId = new(StringComparer.Ordinal);

    internal LocalAchievements(NativeServicesSystem services) => this.services = services;

    public IReadOnlyList<AchievementDefinition> Definitions => definitions;

    /// <summary>The view's state while it is up, else null.</summary>
    public AchievementsView? OpenView { get; private set; }

    /// <summary>Adds or replaces definitions; content calls it once at start-up.</summary>
    public void Define(IEnumerable<AchievementDefinition> entries)
    {
        foreach (var entry in entries)
        {
            if (string.IsNullOrEmpty(entry.Id) || entry.Steps < 1)
            {
                Log.Error($"The achievement '{entry.Id}' needs an identifier and at least one step; it is left out.");
                continue;
            }
            if (byId.TryGetValue(entry.Id, out var old))
            {
                definitions.Remove(old);
            }
            byId[entry.Id] = entry;
            definitions.Add(entry);
        }
    }

    /// <summary>An object for the identifier, not yet completed; the list and reports say how far it really is.</summary>
    public Achievement Create(string id) => new(byId.GetValueOrDefault(id ?? ""), id ?? "", 0, false);

    /// <summary>The steps that complete the achievement; 0 for an identifier the catalogue does not hold.</summary>
    public int GetStepsToComplete(string id) => id is not null && byId.TryGetValue(id, out var definition) ? definition.Steps : 0;

    /// <summary>Every defined achievement with the signed-in user's progress, or null and the reason.</summary>
    public void LoadAchievements(Action<IReadOnlyList<Achievement>?, string> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        services.AnswerNextFrame(() =>
        {
            if (services.SignedInUser() is not { } user)
            {
                completion(null, NotSignedInError);
                return;
            }
            if (!TryReadProgress(user.Id, out var progress, out var error))
            {
                completion(null, error);
                return;
            }
            completion(definitions.Select(d => Make(d, progress)).ToList(), "");
        });
    }

    /// <summary>
    /// Reports progress: clamped to 0 to 100, the best ever kept, completed at 100. An unknown identifier or
    /// nobody signed in fails with a message.
    /// </summary>
    public void ReportProgress(string id, double percent, Action<bool, string>? completion)
    {
        services.AnswerNextFrame(() =>
        {
            var ok = TryReport(id, percent, out var error);
            completion?.Invoke(ok, error);
        });
    }

    /// <summary>Opens the achievements view; <paramref name="completion"/> gets an error text (empty when fine) once it closes.</summary>
    public void ShowAchievementsView(Action<string>? completion)
    {
        LoadAchievements((list, error) =>
        {
            if (list is null)
            {
                completion?.Invoke(error);
                return;
            }
            OpenView?.Close();
            OpenView = new AchievementsView(list, closed =>
            {
                if (ReferenceEquals(OpenView, closed))
                {
                    OpenView = null;
                }
                completion?.Invoke("");
            });
            services.RaiseAchievementsViewOpened(OpenView);
        });
    }

    private bool TryReport(string id, double percent, out string error)
    {
        error = "";
        if (services.SignedInUser() is not { } user)
        {
            error = NotSignedInError;
            return false;
        }
        if (id is null || !byId.ContainsKey(id))
        {
            error = $"No achievement has the identifier '{id}'.";
            return false;
        }
        if (double.IsNaN(percent))
        {
            error = "The progress is not a number.";
            return false;
        }
        var clamped = Math.Clamp(percent, 0, 100);
        var now = services.Clock.GetUtcNow().UtcDateTime.ToString("O");
        return services.TryWrite(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO achievement_progress (user_id, achievement_id, percent, completed_utc) VALUES ($user, $id, $percent, $completed)
                ON CONFLICT(user_id, achievement_id) DO UPDATE SET
                    percent = max(percent, excluded.percent),
                    completed_utc = coalesce(completed_utc, excluded.completed_utc);
                """;
            command.Parameters.AddWithValue("$user", user.Id);
            command.Parameters.AddWithValue("$id", id);
            command.Parameters.AddWithValue("$percent", clamped);
            command.Parameters.AddWithValue("$completed", clamped >= 100 ? now : DBNull.Value);
            command.ExecuteNonQuery();
        }, out error);
    }

    private bool TryReadProgress(string userId, out Dictionary<string, (double Percent, bool Completed)> progress, out string error)
    {
        var read = new Dictionary<string, (double, bool)>(StringComparer.Ordinal);
        progress = read;
        return services.TryRead(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT achievement_id, percent, completed_utc IS NOT NULL FROM achievement_progress WHERE user_id = $user;";
            command.Parameters.AddWithValue("$user", userId);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                read[reader.GetString(0)] = (reader.GetDouble(1), reader.GetInt64(2) != 0);
            }
        }, out error);
    }

    private static Achievement Make(AchievementDefinition definition, Dictionary<string, (double Percent, bool Completed)> progress) =>
        progress.TryGetValue(definition.Id, out var p)
            ? new Achievement(definition, definition.Id, p.Percent, p.Completed)
            : new Achievement(definition, definition.Id, 0, false);
}
