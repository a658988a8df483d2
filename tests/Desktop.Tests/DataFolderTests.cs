/*
 * Calls Program.PrepareDataFolder with a first choice that cannot be created, once with the
 * fallback path free and once with a symbolic link in its place. The result is read from the
 * returned folder, the static Application state and the log lines caught in memory. The
 * constructor and Dispose surround each case, because the sinks and the data path are shared by
 * the whole process.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("brightmoor-data-folder-").FullName;
    /// <summary>
    /// Read before the test body runs, so that Dispose can put the old path back.
    /// </summary>
    private readonly string previousDataPath = Application.PersistentDataPath;
    private readonly MemoryLogSink log = new();

    public DataFolderTests()
    {
        Log.ClearSinks();
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.ClearSinks();
        Application.PersistentDataPath = previousDataPath;
        Directory.Delete(scratch, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unusable_data_folder_falls_back_to_a_private_one_or_to_memory_and_says_which(bool fallbackIsALink)
    {
        var blocker = Path.Combine(scratch, "not-a-folder");
        // A folder cannot be made beneath a regular file, whatever rights the user running the
        // test has.
        File.WriteAllText(blocker, "");
        var fallback = Path.Combine(scratch, "brightmoor-player");
        var elsewhere = Path.Combine(scratch, "elsewhere");
        if (fallbackIsALink)
        {
            Directory.CreateDirectory(elsewhere);
            Directory.CreateSymbolicLink(fallback, elsewhere);
        }

        var folder = Program.PrepareDataFolder(Path.Combine(blocker, "Brightmoor"), fallback);

        if (fallbackIsALink)
        {
            Assert.Null(folder);
            Assert.True(Application.IsDataInMemory);
            Assert.True(log.Contains("preferences and the profile stay in memory"));
            // The link's target must stay empty, which shows that nothing was written through the
            // link.
            Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        }
        else
        {
            Assert.Equal(fallback, folder);
            Assert.False(Application.IsDataInMemory);
            Assert.True(log.Contains($"using the private folder {fallback} instead"));
        }
    }
}
