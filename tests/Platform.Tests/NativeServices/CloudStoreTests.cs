/*
 * Tests the cloud key-value store and the local user's name against a real SQLite file in a fresh
 * temporary folder. Changes are held in the store and written at the end of a frame or on
 * quitting; a failed write or opening is tried again after LocalKeyValueStore.RetryFrames frames.
 * Tests drive this with Step and read the outcome from the synchronised list, the log lines and a
 * second store opened on the same file. Some hold a lock through a foreign connection to show that
 * frames go on meanwhile.
 */
using Brightmoor.Engine;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.CloudStore;
using Brightmoor.Platform.NativeServices.Storage;
using Brightmoor.Platform.Settings;
using Microsoft.Data.Sqlite;

namespace Brightmoor.Platform.Tests.NativeServices;

/// <summary>The embedded cloud store and game service on a database in a temporary folder.</summary>
public sealed class CloudStoreTests : EngineTestBase
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brightmoor-platform-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Captured before the constructor replaces the path, so that Dispose can put it back for later
    /// tests.
    /// </summary>
    private readonly string previousDataPath = Application.PersistentDataPath;
    /// <summary>
    /// One entry per write attempt, in order: true when the changes reached the database, false
    /// when they did not.
    /// </summary>
    private readonly List<bool> synchronised = new();

    public CloudStoreTests()
    {
        // The folder, data path and settings are in place before Store is first read below,
        // because the tests expect the database file in this folder.
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        AppSettings.Current = new SettingsStore();
        Store.SynchroniseFinished += synchronised.Add;
    }

    // Long enough for any machine to step a few hundred frames; far shorter than the driver's own 30 s wait on a lock.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private ICloudKeyValueStore Store => PlatformServices.CloudStore;

    private string DatabasePath => Path.Combine(folder, ServicesDatabase.FileName);

    /// <summary>Another program's connection to the services database, as the sqlite3 shell would hold it.</summary>
    private SqliteConnection Foreign(string setup)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open and disturb the test or the folder's deletion.
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = setup;
        // A BEGIN in the setup is left open on purpose: its lock lasts until the test commits or
        // the connection is disposed.
        command.ExecuteNonQuery();
        return connection;
    }

    private void StepWithin(int frames) => Within(() => Step(frames));

    /// <summary>
    /// Steps the frames on a pool thread so the test can stop waiting; a stall then fails with this
    /// message instead of holding up the run.
    /// </summary>
    private static void Within(Action frames) =>
        Assert.True(Task.Run(frames).Wait(Bound), "the frames stalled on the locked database");

    private int Lines(string fragment) => LogLines.Lines.Count(line => line.Contains(fragment, StringComparison.Ordinal));

    public override void Dispose()
    {
        // Closes the services before the folder is deleted, since an open database file can block
        // deletion. The system is null if the test never created it.
        Engine.GetSystem<NativeServicesSystem>()?.Dispose();
        Application.PersistentDataPath = previousDataPath;
        base.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void AKeyNeverWrittenOrOfTheOtherKindReadsAsNothing()
    {
        Store.Initialise();
        Assert.True(Store.IsInitialised);
        Assert.True(Store.SetLong("count", 7));
        Assert.True(Store.SetString("name", "Ada"));

        Assert.False(Store.HasKey("never"));
        Assert.False(Store.TryGetLong("never", out var missing));
        Assert.Equal(0, missing);
        Assert.Null(Store.GetString("never"));
        // The two kinds are not converted into each other: an integer key read as text counts as
        // absent, and the other way round.
        Assert.False(Store.TryGetString("count", out _));
        Assert.False(Store.TryGetLong("name", out _));
        Assert.Equal((7L, "Ada"), (Store.GetLong("count"), Store.GetString("name")));
        Assert.True(Store.HasKey("count") && Store.HasKey("name"));
    }

    /// <summary>
    /// The second case is marked as text but carries none.
    /// </summary>
    public static TheoryData<string, CloudStoreValue> RefusedCases => new()
    {
        { "an empty key", CloudStoreValue.FromInteger("", 1) },
        { "a null text", new CloudStoreValue("name", true, 0, null) },
    };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void ABatchWithOneUnacceptableValueSetsNothing(string what, CloudStoreValue bad)
    {
        Store.Initialise();

        // The good value comes first, so a store that applied values one by one would already have
        // set gems before meeting the bad one.
        Assert.False(Store.SetValues([CloudStoreValue.FromInteger("gems", 5), bad]), what);
        Step();

        Assert.False(Store.HasKey("gems"));
        Assert.Empty(synchronised);
    }

    [Fact]
    public void WritesBeforeInitialisingAreRefused()
    {
        Assert.False(Store.SetLong("gems", 5));
        Store.Initialise();

        // The refused write is dropped, not kept for later: initialising does not bring it back.
        Assert.False(Store.HasKey("gems"));
        Assert.True(LogLines.Contains("before it was initialised"));
    }

    [Fact]
    public void ChangesAreWrittenAtTheEndOfTheFrameTheyHappenInAndEachWriteIsReported()
    {
        Store.Initialise();
        Store.SetLong("gems", 5);
        Store.SetString("name", "Ada");
        Step();
        Step(3);
        Store.SetLong("gems", 5);
        Step();
        Store.SetLong("gems", 6);
        Step();

        // Five frames were stepped but only two wrote. The first wrote both changes together, the
        // three idle frames and the repeated 5 had nothing new, and the change to 6 made the
        // second write.
        Assert.Equal([true, true], synchronised);
        // The running system is closed first, so the values below come from the file and not from
        // the store's memory.
        Engine.GetSystem<NativeServicesSystem>()!.Dispose();
        using var database = new ServicesDatabase(Path.Combine(folder, ServicesDatabase.FileName));
        var reopened = new LocalKeyValueStore(database);
        reopened.Initialise();
        Assert.Equal((6L, "Ada"), (reopened.GetLong("gems"), reopened.GetString("name")));
    }

    [Fact]
    public void QuittingWritesWhatTheLastFrameLeftPending()
    {
        Store.Initialise();
        Store.SetLong("gems", 9);

        // No frame is stepped after SetLong, so only quitting can have written the value.
        Engine.NotifyQuit();

        using var database = new ServicesDatabase(Path.Combine(folder, ServicesDatabase.FileName));
        var reopened = new LocalKeyValueStore(database);
        reopened.Initialise();
        Assert.Equal(9L, reopened.GetLong("gems"));
        Assert.Equal([true], synchronised);
    }

    [Fact]
    public void TheLocalUserIsNamedByTheSettingElseByTheSystem()
    {
        var user = PlatformServices.GameService.LocalUser!;
        // Repeats the fallback expected of the service: the trimmed system name, or "Player" when
        // that is blank.
        var systemName = string.IsNullOrWhiteSpace(Environment.UserName) ? "Player" : Environment.UserName.Trim();
        Assert.Equal(systemName, user.Name);
        Assert.False(user.IsAuthenticated);

        // The same user object is read again below, so the name follows the setting at once,
        // trimmed, and the id is built from the trimmed name.
        AppSettings.Current.Set(SettingsKeys.ServicesLocalUserName, "  Ada ");

        Assert.Equal("Ada", user.Name);
        Assert.Equal("local:Ada", user.Id);
        Assert.True(PlatformServices.GameService.IsAvailable);
    }

    [Fact]
    public void A_write_lock_held_by_another_program_delays_the_write_without_stalling_frames_and_it_lands_once_released()
    {
        Store.Initialise();
        // BEGIN IMMEDIATE takes the write lock straight away. It comes after Initialise because
        // the insert needs the table to exist, and the extra row later shows that the store's
        // write leaves foreign rows alone.
        using var other = Foreign("BEGIN IMMEDIATE; INSERT INTO key_values VALUES ('theirs', 0, 1, NULL);");
        Store.SetLong("gems", 5);

        // Long enough for the first attempt and two retries: with 120 frames between attempts this
        // is 241 frames.
        StepWithin(2 * LocalKeyValueStore.RetryFrames + 1);

        Assert.Equal([false, false, false], synchronised); // frames 1, 121 and 241
        // Three attempts failed but only one line is logged, so a long lock does not flood the
        // log.
        Assert.Equal(1, Lines("could not write 1 changed key(s)"));
        using (var release = other.CreateCommand())
        {
            release.CommandText = "COMMIT;";
            release.ExecuteNonQuery();
        }
        // Covers frames 242 to 361, and the next attempt falls due on the last of them.
        StepWithin(LocalKeyValueStore.RetryFrames);
        Assert.Equal([false, false, false, true], synchronised);
        Assert.Equal(1, Lines("were written after an earlier failure"));

        Engine.GetSystem<NativeServicesSystem>()!.Dispose();
        using var database = new ServicesDatabase(DatabasePath);
        var reopened = new LocalKeyValueStore(database);
        reopened.Initialise();
        Assert.Equal((5L, 1L), (reopened.GetLong("gems"), reopened.GetLong("theirs")));
    }

    [Fact]
    public void A_file_locked_whole_by_another_program_is_opened_once_it_is_let_go_without_stalling_the_frames_before()
    {
        // The file is made and closed first, with a rollback journal, because in SQLite's
        // write-ahead mode an exclusive transaction would still let others read.
        using (var setup = Foreign("PRAGMA journal_mode=DELETE; CREATE TABLE key_values (key TEXT PRIMARY KEY NOT NULL, is_text INTEGER NOT NULL, int_value INTEGER NOT NULL, text_value TEXT); INSERT INTO key_values VALUES ('gems', 0, 40, NULL);"))
        {
        }
        using var other = Foreign("BEGIN EXCLUSIVE;");

        Within(() =>
        {
            Store.Initialise(); // sign-in's load, then the end-of-frame retry in the same frame
            // Runs past one retry interval, so the single log line below covers repeated failures.
            Step(LocalKeyValueStore.RetryFrames + 1);
        });

        Assert.False(Store.IsInitialised);
        Assert.Equal(1, Lines("could not be opened"));
        using (var release = other.CreateCommand())
        {
            release.CommandText = "COMMIT;";
            release.ExecuteNonQuery();
        }
        // One full interval contains a retry wherever the count stood when the lock was released.
        StepWithin(LocalKeyValueStore.RetryFrames);
        Assert.True(Store.IsInitialised);
        Assert.Equal(40L, Store.GetLong("gems"));
    }

    /// <summary>
    /// Pairs a schema with the problem text expected in the log; null means the table is usable. A
    /// further column is refused only if it demands a value, as the store's own inserts would then
    /// fail.
    /// </summary>
    public static TheoryData<string, string?> ForeignSchemas => new()
    {
        { "CREATE TABLE key_values (k TEXT, v INTEGER); INSERT INTO key_values VALUES ('a', 1);", "no column key, is_text, int_value, text_value" },
        { "CREATE TABLE key_values (key TEXT PRIMARY KEY, is_text INTEGER NOT NULL, int_value INTEGER NOT NULL, text_value TEXT, owner TEXT NOT NULL);", "it needs a value for owner" },
        { "CREATE TABLE key_values (key TEXT, is_text INTEGER, int_value INTEGER, text_value TEXT);", "its key is not the column 'key' alone" },
        { "CREATE TABLE other (x); CREATE VIEW key_values AS SELECT x AS key, 0 AS is_text, 0 AS int_value, NULL AS text_value FROM other;", "it is a view, not a table" },
        // Another column that needs nothing does no harm: the file is kept and read.
        { "CREATE TABLE key_values (key TEXT PRIMARY KEY, is_text INTEGER NOT NULL, int_value INTEGER NOT NULL, text_value TEXT, note TEXT); INSERT INTO key_values VALUES ('gems', 0, 7, NULL, 'x');", null },
    };

    [Theory]
    [MemberData(nameof(ForeignSchemas))]
    public void A_table_the_store_cannot_use_is_moved_aside_like_a_damaged_file_and_a_fresh_one_is_used(string schema, string? problem)
    {
        using (var setup = Foreign(schema))
        {
        }

        Store.Initialise();
        Step();

        Assert.True(Store.IsInitialised);
        var database = Engine.GetSystem<NativeServicesSystem>()!.Database;
        if (problem is null)
        {
            // A usable file stays where it is and its existing row is read.
            Assert.Null(database.LastMovedAsidePath);
            Assert.Equal(7L, Store.GetLong("gems"));
            return;
        }
        var aside = database.LastMovedAsidePath!;
        Assert.True(File.Exists(aside));
        Assert.Equal(1, Lines($"holds a key_values table that the store cannot use ({problem}). It was moved to '{aside}'"));
        // The replacement must work as well as open: it takes a value and reports one successful
        // write.
        Assert.True(Store.SetLong("gems", 3));
        Step();
        Assert.Equal([true], synchronised);
    }

    [Fact]
    public void A_link_in_place_of_the_database_is_not_followed()
    {
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(DatabasePath, victim);

        Store.Initialise();
        // Includes at least one retry, so the link must be refused again and still be logged just
        // once.
        Step(LocalKeyValueStore.RetryFrames + 1);

        Assert.False(Store.IsInitialised);
        Assert.Equal(1, Lines("could not be opened (it is a link"));
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [Fact]
    public void A_run_without_a_data_folder_keeps_the_store_in_memory()
    {
        // Leaves no default path, and a database given a null path works in memory. The store is
        // built directly on such a database here.
        Application.KeepDataInMemory();
        Assert.Null(ServicesDatabase.DefaultPath);
        using var database = new ServicesDatabase(null);
        var store = new LocalKeyValueStore(database);

        store.Initialise();
        Assert.True(store.SetLong("gems", 12));

        // Flush succeeds without a file, and the empty folder shows that nothing reached the disk.
        Assert.True(store.Flush());
        Assert.Equal(12L, store.GetLong("gems"));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }
}
