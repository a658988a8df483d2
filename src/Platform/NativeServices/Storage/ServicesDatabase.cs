using System.Globalization;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Brightmoor.Platform.NativeServices.Storage;

/// <summary>
/// The one SQLite file in the user data folder where the embedded services keep what a console's or a
/// phone's services would keep online: the cloud key-value store now, achievements and scores later.
/// <para>
/// It is opened on first use, checked, and its tables made when missing. A file that is not a database, is
/// damaged, or holds a table of ours in a shape the store cannot use is logged, moved aside as
/// "services.db.corrupt-STAMP" (so nothing is destroyed) and replaced by a fresh one. Any other failure to
/// open (a locked file, a folder without write access, a link in the file's place) is logged once and the
/// open can be tried again later. One connection stays open for the run; main thread only.
/// </para>
/// <para>
/// Another program holding the file locked must not stall a frame: every lock is asked for with a wait of
/// <see cref="BusyTimeoutMilliseconds"/> at most (the driver's own wait is 30 s), and once the file was
/// found locked in a frame, nothing else in that frame waits for it again. Reads and writes go through
/// <see cref="TryRead"/> and <see cref="TryWrite"/>, which take the lock first in that way.
/// </para>
/// </summary>
public sealed class ServicesDatabase : IDisposable
{
    public const string FileName = "services.db";

    /// <summary>The longest one attempt waits for another program's lock, on the main thread.</summary>
    public const int BusyTimeoutMilliseconds = 40;

    // SQLite's primary result codes for "busy", "locked", "this is not a database" and "the database is damaged".
    private const int Busy = 5;
    private const int Locked = 6;
    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS key_values (
            key TEXT PRIMARY KEY NOT NULL,
            is_text INTEGER NOT NULL,
            int_value INTEGER NOT NULL,
            text_value TEXT
        );
        """;

    private static readonly string[] KeyValueColumns = { "key", "is_text", "int_value", "text_value" };

    private SqliteConnection? connection;
    private int lockedInFrame = -1;
    private bool openFailureLogged;

    /// <summary>A database in the file at <paramref name="path"/>, or only in memory for this run when it is null.</summary>
    public ServicesDatabase(string? path)
    {
        FilePath = path is null ? null : Path.GetFullPath(path);
    }

    /// <summary>"services.db" in the current user data folder; null while the run keeps its data in memory.</summary>
    public static string? DefaultPath => Application.IsDataInMemory ? null : Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The file, or null for a database that lives in memory for this run.</summary>
    public string? FilePath { get; }

    /// <summary>How the database is named in log lines.</summary>
    public string DisplayName => FilePath ?? "(in memory)";

    public bool IsOpen => connection is not null;

    /// <summary>The open connection, or null before a successful <see cref="TryOpen"/>.</summary>
    public SqliteConnection? Connection => connection;

    /// <summary>Where the last damaged file was moved, or null when none was.</summary>
    public string? LastMovedAsidePath { get; private set; }

    /// <summary>True when another program held the file locked earlier in this frame: nothing waits for it again until the next.</summary>
    public bool IsLockedThisFrame => lockedInFrame == CurrentFrame;

    /// <summary>Opens the file (making it when missing); true when it is ready. Never throws.</summary>
    public bool TryOpen()
    {
        if (connection is not null)
        {
            return true;
        }
        if (IsLockedThisFrame)
        {
            return false;
        }
        try
        {
            connection = OpenChecked();
        }
        catch (SqliteException exception) when (exception.SqliteErrorCode is NotADatabase or Corrupt)
        {
            return ReplaceDamagedFile($"is damaged ({exception.Message})");
        }
        catch (DamagedDatabaseException exception)
        {
            return ReplaceDamagedFile(exception.Message);
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException)
        {
            NoteIfLocked(exception);
            if (!openFailureLogged)
            {
                openFailureLogged = true;
                Log.Error($"The services database '{DisplayName}' could not be opened ({exception.Message}); the profile, achievements and scores are unavailable until it can be, and it is tried again now and then.");
            }
            return false;
        }
        if (openFailureLogged)
        {
            openFailureLogged = false;
            Log.Info($"The services database '{DisplayName}' could be opened after all.");
        }
        return true;
    }

    /// <summary>
    /// Runs <paramref name="read"/> on the open database with the file's read lock taken first (waiting
    /// <see cref="BusyTimeoutMilliseconds"/> at most). False with the reason when the database is not open,
    /// is locked, or the read failed.
    /// </summary>
    public bool TryRead(Action<SqliteConnection> read, out string? error) =>
        Run(read, "BEGIN DEFERRED; SELECT count(*) FROM sqlite_schema;", out error);

    /// <summary>
    /// Runs <paramref name="write"/> in one transaction with the file's write lock taken first (waiting
    /// <see cref="BusyTimeoutMilliseconds"/> at most): everything it did lands, or nothing does. False with the
    /// reason when the database is not open, is locked, or the write failed.
    /// </summary>
    public bool TryWrite(Action<SqliteConnection> write, out string? error) =>
        Run(write, "BEGIN IMMEDIATE;", out error);

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
    }

    private static int CurrentFrame => GameEngine.Current.Clock.FrameCount;

    private bool Run(Action<SqliteConnection> work, string begin, out string? error)
    {
        error = null;
        if (connection is null)
        {
            error = "the services database is not open";
            return false;
        }
        if (IsLockedThisFrame)
        {
            error = "the services database is locked by another program";
            return false;
        }
        var handle = connection.Handle!;
        try
        {
            Exec(handle, begin);
        }
        catch (SqliteException exception)
        {
            NoteIfLocked(exception);
            // A failed BEGIN leaves nothing open, but the lock probe after it may have opened a read.
            TryExec(handle, "ROLLBACK;");
            error = exception.Message;
            return false;
        }
        try
        {
            work(connection);
            Exec(handle, "COMMIT;");
            return true;
        }
        catch (Exception exception)
        {
            // Whatever failed, the transaction must not stay open: every later one would fail behind it.
            NoteIfLocked(exception);
            TryExec(handle, "ROLLBACK;");
            error = exception.Message;
            return false;
        }
    }

    private void NoteIfLocked(Exception exception)
    {
        if (exception is SqliteException { SqliteErrorCode: Busy or Locked })
        {
            lockedInFrame = CurrentFrame;
        }
    }

    private SqliteConnection OpenChecked()
    {
        if (FilePath is not null)
        {
            if (DataFile.IsLink(FilePath))
            {
                // Never written through: the link could lead anywhere the player can write.
                throw new IOException("it is a link, which is not followed");
            }
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        var isNew = FilePath is not null && !File.Exists(FilePath);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath ?? ":memory:",
            Mode = FilePath is null ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection; a pool would keep the file open after Dispose.
            Pooling = false,
            // The driver retries a locked statement for this many seconds on top of SQLite's own wait. Every
            // lock is taken by the short raw statements below first, so this is only a backstop.
            DefaultTimeout = 1,
        };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            raw.sqlite3_busy_timeout(opened.Handle, BusyTimeoutMilliseconds);
            // WAL with normal syncing: a commit survives the game crashing, and costs no flush to disk each frame.
            Exec(opened.Handle!, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            var verdict = Query(opened.Handle!, "PRAGMA quick_check;").FirstOrDefault()?[0];
            if (!string.Equals(verdict, "ok", StringComparison.OrdinalIgnoreCase))
            {
                throw new DamagedDatabaseException($"is damaged (the integrity check says '{verdict}')");
            }
            Exec(opened.Handle!, Schema);
            var unusable = CheckKeyValueTable(opened.Handle!);
            if (unusable is not null)
            {
                throw new DamagedDatabaseException($"holds a key_values table that the store cannot use ({unusable})");
            }
        }
        catch
        {
            opened.Dispose();
            throw;
        }
        if (isNew && !OperatingSystem.IsWindows())
        {
            try
            {
                // The profile is the player's own business.
                File.SetUnixFileMode(FilePath!, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The services database '{FilePath}' could not be made private to this user ({exception.Message}).");
            }
        }
        return opened;
    }

    /// <summary>Null when the table can be read and written as the store does; else what is wrong with it.</summary>
    private static string? CheckKeyValueTable(sqlite3 handle)
    {
        var kind = Query(handle, "SELECT type FROM sqlite_schema WHERE name = 'key_values';").FirstOrDefault()?[0];
        if (kind != "table")
        {
            return $"it is a {kind ?? "missing thing"}, not a table";
        }
        // cid, name, type, notnull, dflt_value, pk
        var columns = Query(handle, "PRAGMA table_info(key_values);");
        var names = columns.Select(column => column[1] ?? "").ToHashSet(StringComparer.OrdinalIgnoreCase);
        var missing = KeyValueColumns.Where(name => !names.Contains(name)).ToArray();
        if (missing.Length > 0)
        {
            return "no column " + string.Join(", ", missing);
        }
        var keys = columns.Where(column => column[5] != "0").Select(column => column[1]).ToArray();
        if (keys.Length != 1 || !string.Equals(keys[0], "key", StringComparison.OrdinalIgnoreCase))
        {
            return "its key is not the column 'key' alone";
        }
        var required = columns
            .Where(column => column[3] != "0" && column[4] is null && !KeyValueColumns.Contains(column[1], StringComparer.OrdinalIgnoreCase))
            .Select(column => column[1])
            .ToArray();
        return required.Length > 0 ? "it needs a value for " + string.Join(", ", required) : null;
    }

    private bool ReplaceDamagedFile(string what)
    {
        if (FilePath is null)
        {
            Log.Error($"The services database in memory {what}; the profile, achievements and scores are unavailable.");
            return false;
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        try
        {
            SqliteConnection.ClearAllPools();
            File.Move(FilePath, aside, overwrite: true);
            // The write-ahead log and index belong to the damaged file; a fresh database must not read them.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, aside + suffix, overwrite: true);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The services database '{FilePath}' {what} and could not be moved aside ({exception.Message}); the profile, achievements and scores are unavailable.");
            return false;
        }
        LastMovedAsidePath = aside;
        Log.Error($"The services database '{FilePath}' {what}. It was moved to '{aside}' and a fresh database is used: the profile, achievements and scores start over.");
        try
        {
            connection = OpenChecked();
            return true;
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException or DamagedDatabaseException)
        {
            NoteIfLocked(exception);
            Log.Error($"A fresh services database could not be made at '{FilePath}' ({exception.Message}).");
            return false;
        }
    }

    /// <summary>Runs statements straight through SQLite, so a lock is waited for only as long as its busy time-out.</summary>
    private static void Exec(sqlite3 handle, string sql)
    {
        var code = raw.sqlite3_exec(handle, sql, null, null, out var message);
        ThrowOnError(code, message);
    }

    private static void TryExec(sqlite3 handle, string sql)
    {
        if (raw.sqlite3_get_autocommit(handle) == 0)
        {
            raw.sqlite3_exec(handle, sql, null, null, out _);
        }
    }

    private static List<string?[]> Query(sqlite3 handle, string sql)
    {
        var rows = new List<string?[]>();
        var code = raw.sqlite3_exec(handle, sql, (_, values, _) =>
        {
            rows.Add((string?[])values.Clone());
            return 0;
        }, null, out var message);
        ThrowOnError(code, message);
        return rows;
    }

    private static void ThrowOnError(int code, string? message)
    {
        if (code != raw.SQLITE_OK)
        {
            throw new SqliteException($"SQLite Error {code}: '{message ?? raw.sqlite3_errstr(code).utf8_to_string()}'.", code);
        }
    }

    private sealed class DamagedDatabaseException(string message) : Exception(message);
}
