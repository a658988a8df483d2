using System.Globalization;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Brightmoor.Platform.NativeServices.Storage;

/// <summary>
/// The one SQLite file in the user data folder where the embedded services keep what a console's or a
/// phone's services would keep online: the cloud key-value store now, achievements and scores later.
/// <para>
/// It is opened on first use, checked, and its tables made when missing. A file that is not a database or
/// is damaged is logged, moved aside as "services.db.corrupt-STAMP" (so nothing is destroyed) and replaced by
/// a fresh one. Any other failure to open (a locked file, a folder without write access) is logged and the
/// open can be tried again later. One connection stays open for the run; main thread only.
/// </para>
/// </summary>
public sealed class ServicesDatabase : IDisposable
{
    public const string FileName = "services.db";

    // SQLite's primary result codes for "this is not a database" and "the database is damaged".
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

    private SqliteConnection? connection;

    public ServicesDatabase(string path)
    {
        FilePath = Path.GetFullPath(path);
    }

    /// <summary>"services.db" in the current user data folder.</summary>
    public static string DefaultPath => Path.Combine(Application.PersistentDataPath, FileName);

    public string FilePath { get; }

    public bool IsOpen => connection is not null;

    /// <summary>The open connection, or null before a successful <see cref="TryOpen"/>.</summary>
    public SqliteConnection? Connection => connection;

    /// <summary>Where the last damaged file was moved, or null when none was.</summary>
    public string? LastMovedAsidePath { get; private set; }

    /// <summary>Opens the file (making it when missing); true when it is ready. Never throws.</summary>
    public bool TryOpen()
    {
        if (connection is not null)
        {
            return true;
        }
        try
        {
            connection = OpenChecked();
            return true;
        }
        catch (SqliteException exception) when (exception.SqliteErrorCode is NotADatabase or Corrupt)
        {
            return ReplaceDamagedFile(exception.Message);
        }
        catch (DamagedDatabaseException exception)
        {
            return ReplaceDamagedFile(exception.Message);
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The services database '{FilePath}' could not be opened ({exception.Message}); the profile, achievements and scores are unavailable until it can be.");
            return false;
        }
    }

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
    }

    private SqliteConnection OpenChecked()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var isNew = !File.Exists(FilePath);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection; a pool would keep the file open after Dispose.
            Pooling = false,
        };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            // WAL with normal syncing: a commit survives the game crashing, and costs no flush to disk each frame.
            Execute(opened, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            using (var check = opened.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var verdict = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (!string.Equals(verdict, "ok", StringComparison.OrdinalIgnoreCase))
                {
                    throw new DamagedDatabaseException($"the integrity check says '{verdict}'");
                }
            }
            Execute(opened, Schema);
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
                File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The services database '{FilePath}' could not be made private to this user ({exception.Message}).");
            }
        }
        return opened;
    }

    private bool ReplaceDamagedFile(string reason)
    {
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
            Log.Error($"The services database '{FilePath}' is damaged ({reason}) and could not be moved aside ({exception.Message}); the profile, achievements and scores are unavailable.");
            return false;
        }
        LastMovedAsidePath = aside;
        Log.Error($"The services database '{FilePath}' is damaged ({reason}). It was moved to '{aside}' and a fresh database is used: the profile, achievements and scores start over.");
        try
        {
            connection = OpenChecked();
            return true;
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException or DamagedDatabaseException)
        {
            Log.Error($"A fresh services database could not be made at '{FilePath}' ({exception.Message}).");
            return false;
        }
    }

    private static void Execute(SqliteConnection target, string sql)
    {
        using var command = target.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed class DamagedDatabaseException(string message) : Exception(message);
}
