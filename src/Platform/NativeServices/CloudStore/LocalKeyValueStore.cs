/*
 * Serves integers and texts from a dictionary in memory and saves them to SQLite later.
 * TryInitialise fills the dictionary from the key_values table; until that succeeds, reads find
 * nothing and SetValues refuses. After that, SetValues updates the dictionary and notes each
 * altered key in a set, which Flush writes in one database call and empties only on success.
 * EndOfFrame drives both halves: it repeats a failed read first, flushes otherwise, and after a
 * failure of either waits RetryFrames frames. Flush can also be called directly, and that skips
 * the wait.
 */
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.NativeServices.Storage;
using Microsoft.Data.Sqlite;

namespace Brightmoor.Platform.NativeServices.CloudStore;

/// <summary>
/// The embedded cloud key-value store: the copy lives in memory, and the keys changed since the last write
/// go to the services database in one transaction (<see cref="Flush"/>, which the services system calls at
/// the end of each frame that changed something, and at quit). A write that fails rolls back whole, keeps the
/// changes in memory and is tried again a little later.
/// </summary>
public sealed class LocalKeyValueStore : ICloudKeyValueStore
{
    /// <summary>Frames between attempts after a write or an initialisation failed, so a broken disk does not flood the log.</summary>
    public const int RetryFrames = 120;

    private readonly ServicesDatabase database;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds keys only, so a key set five times between two writes costs one row with its latest
    /// value. Each key here must also be in entries, because WriteChanged looks it up there without
    /// a check.
    /// </summary>
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private SqliteCommand? upsert;
    private SqliteParameter? keyParameter;
    private SqliteParameter? isTextParameter;
    private SqliteParameter? intParameter;
    private SqliteParameter? textParameter;
    private bool initialiseRequested;
    /// <summary>
    /// Remembers that the previous write failed, so a run of failures logs one error and the first
    /// success after it logs the recovery.
    /// </summary>
    private bool lastWriteFailed;
    private bool readFailureLogged;
    private int nextAttemptFrame;

    public LocalKeyValueStore(ServicesDatabase database)
    {
        this.database = database ?? throw new ArgumentNullException(nameof(database));
    }

    public bool IsInitialised { get; private set; }

    public event Action<bool>? SynchroniseFinished;

    /// <summary>Keys changed in memory and not yet written.</summary>
    public int PendingCount => changed.Count;

    public void Initialise()
    {
        // Stays set when the attempt below fails, which is what lets EndOfFrame repeat it.
        initialiseRequested = true;
        if (!IsInitialised)
        {
            TryInitialise();
        }
    }

    public bool HasKey(string key) => key is not null && entries.ContainsKey(key);

    public bool TryGetLong(string key, out long value)
    {
        // A null key is tested first because the dictionary throws on one; a key of the other kind
        // falls through to the not-found result.
        if (key is not null && entries.TryGetValue(key, out var entry) && !entry.IsText)
        {
            value = entry.Integer;
            return true;
        }
        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string? value)
    {
        if (key is not null && entries.TryGetValue(key, out var entry) && entry.IsText)
        {
            value = entry.Text;
            return true;
        }
        value = null;
        return false;
    }

    public long GetLong(string key) => TryGetLong(key, out var value) ? value : 0;

    public string? GetString(string key) => TryGetString(key, out var value) ? value : null;

    public bool SetLong(string key, long value) => SetValues([CloudStoreValue.FromInteger(key, value)]);

    public bool SetString(string key, string value) => SetValues([CloudStoreValue.FromText(key, value)]);

    public bool SetValues(ReadOnlySpan<CloudStoreValue> values)
    {
        if (!IsInitialised)
        {
            Log.Error($"The cloud store was written before it was initialised; {values.Length} value(s) were not set.");
            return false;
        }
        // All values are checked before any is stored, so a bad third value can't leave the first
        // two applied.
        foreach (var value in values)
        {
            if (string.IsNullOrEmpty(value.Key))
            {
                Log.Error("A cloud store value needs a key; nothing of this write was set.");
                return false;
            }
            if (value.IsText && value.Text is null)
            {
                Log.Error($"The cloud store text '{value.Key}' was null; nothing of this write was set.");
                return false;
            }
        }
        foreach (var value in values)
        {
            // The field of the other kind is reset, so two entries of the same kind compare equal
            // exactly when their real values do.
            var entry = new Entry(value.IsText, value.IsText ? 0 : value.Integer, value.IsText ? value.Text : null);
            // An unchanged value isn't marked, which spares a write. The comparison is with
            // memory, so for a key repeated in one call the last value wins.
            if (entries.TryGetValue(value.Key, out var old) && old == entry)
            {
                continue;
            }
            entries[value.Key] = entry;
            changed.Add(value.Key);
        }
        return true;
    }

    /// <summary>
    /// Called by the services system once a frame: retries a failed initialisation, and writes the changes
    /// when there are any and no retry pause is running.
    /// </summary>
    internal void EndOfFrame(int frame)
    {
        // A failure at frame 500 sets the limit to 620: frames 501 to 619 stop here and 620 tries
        // again. The pause covers reading and writing alike.
        if (frame < nextAttemptFrame)
        {
            return;
        }
        if (initialiseRequested && !IsInitialised)
        {
            if (!TryInitialise())
            {
                nextAttemptFrame = frame + RetryFrames;
            }
            return;
        }
        if (changed.Count > 0 && !Flush())
        {
            nextAttemptFrame = frame + RetryFrames;
        }
    }

    /// <summary>
    /// Writes every changed key in one transaction and raises <see cref="SynchroniseFinished"/>. True when
    /// they landed (or nothing was waiting); on failure nothing of it is stored and the changes stay pending.
    /// </summary>
    public bool Flush()
    {
        if (changed.Count == 0)
        {
            return true;
        }
        // Reopens after the services were closed (a quit that was not the end, a test's restart).
        string? error;
        bool landed;
        if (database.TryOpen())
        {
            landed = database.TryWrite(WriteChanged, out error);
        }
        else
        {
            landed = false;
            error = database.IsLockedThisFrame ? "the services database is locked by another program" : "the services database is not open";
        }
        if (landed)
        {
            // Emptied before the handlers run, so a key that a handler sets is kept for the next
            // write.
            changed.Clear();
            if (lastWriteFailed)
            {
                Log.Info("The cloud store's pending changes were written after an earlier failure.");
                lastWriteFailed = false;
            }
        }
        else
        {
            if (!lastWriteFailed)
            {
                Log.Error($"The cloud store could not write {changed.Count} changed key(s) to '{database.DisplayName}' ({error}). Nothing of this write was stored; the values stay in memory and are tried again every {RetryFrames} frames.");
            }
            lastWriteFailed = true;
        }
        Raise(landed);
        return landed;
    }

    private void WriteChanged(SqliteConnection connection)
    {
        var command = PrepareUpsert(connection);
        foreach (var key in changed)
        {
            var entry = entries[key];
            keyParameter!.Value = key;
            isTextParameter!.Value = entry.IsText ? 1 : 0;
            intParameter!.Value = entry.Integer;
            // A parameter whose Value is null counts as unset and makes the command throw, so an
            // integer's missing text is sent as DBNull.
            textParameter!.Value = (object?)entry.Text ?? DBNull.Value;
            command.ExecuteNonQuery();
        }
    }

    private SqliteCommand PrepareUpsert(SqliteConnection connection)
    {
        // The command is tied to the connection it was built on; when the database hands over a
        // different one, it and its parameters are built anew.
        if (upsert is not null && ReferenceEquals(upsert.Connection, connection))
        {
            return upsert;
        }
        upsert?.Dispose();
        upsert = connection.CreateCommand();
        // ON CONFLICT needs a unique constraint on key. All three columns are replaced, so a key
        // going from a text to the integer 5 ends as is_text 0, int_value 5 and a NULL text_value,
        // with no trace of the old kind.
        upsert.CommandText = """
            INSERT INTO key_values (key, is_text, int_value, text_value) VALUES ($key, $isText, $int, $text)
            ON CONFLICT(key) DO UPDATE SET is_text = excluded.is_text, int_value = excluded.int_value, text_value = excluded.text_value;
            """;
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        isTextParameter = upsert.Parameters.Add("$isText", SqliteType.Integer);
        intParameter = upsert.Parameters.Add("$int", SqliteType.Integer);
        textParameter = upsert.Parameters.Add("$text", SqliteType.Text);
        return upsert;
    }

    private bool TryInitialise()
    {
        if (!database.TryOpen())
        {
            return false;
        }
        // Rows go to a separate dictionary first, so a read that fails halfway leaves entries as
        // it was.
        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!database.TryRead(connection => ReadAll(connection, read), out var error))
        {
            if (!readFailureLogged)
            {
                readFailureLogged = true;
                Log.Error($"The cloud store could not be read from '{database.DisplayName}' ({error}); it is tried again every {RetryFrames} frames.");
            }
            return false;
        }
        readFailureLogged = false;
        entries.Clear();
        foreach (var pair in read)
        {
            entries[pair.Key] = pair.Value;
        }
        changed.Clear();
        IsInitialised = true;
        Log.Info($"The cloud store was read from '{database.DisplayName}' ({entries.Count} keys).");
        return true;
    }

    private static void ReadAll(SqliteConnection connection, Dictionary<string, Entry> into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, is_text, int_value, text_value FROM key_values WHERE key IS NOT NULL;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var isText = reader.GetInt64(1) != 0;
            // Mirrors the rule in SetValues: the other kind's field is reset whatever its column
            // holds, so the equality test there also works against rows read back.
            into[reader.GetString(0)] = new Entry(
                isText,
                isText ? 0 : reader.GetInt64(2),
                isText ? (reader.IsDBNull(3) ? "" : reader.GetString(3)) : null);
        }
    }

    private void Raise(bool landed)
    {
        var handlers = SynchroniseFinished;
        if (handlers is null)
        {
            return;
        }
        // Handlers are called one by one so that an exception in one is logged and the rest still
        // hear the result; a plain invocation would stop at the first throw.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(landed);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Cloud store synchronise handler");
            }
        }
    }

    private readonly record struct Entry(bool IsText, long Integer, string? Text);
}
