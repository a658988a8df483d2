/*
 * Plants an unreadable file at the services database path before sign-in and checks how the load
 * copes with it. Each case builds its own damaged bytes, signs in through ProfileFixture, then
 * looks for the renamed file, one log line and the starting gem amount. A save closes the test and
 * must land in a new database at the same path.
 */
using Brightmoor.Platform.NativeServices.Storage;

namespace Brightmoor.Game.Tests.Core;

/// <summary>A damaged services database costs the profile it held, never the game.</summary>
public sealed class ServicesDatabaseTests : GameTestBase
{
    private string DatabasePath => Path.Combine(DataFolder, ServicesDatabase.FileName);

    public static TheoryData<string> DamageCases => new() { "not a database", "truncated" };

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void ADamagedFileIsLoggedMovedAsideAndAFreshOneHoldsTheNextSave(string damage)
    {
        byte[] damaged;
        if (damage == "truncated")
        {
            var rows = StoredProfile.Full();
            // The padding adds 2000 values of 200 characters, so half of the file still reaches
            // far beyond byte 100, where the spoiling starts.
            for (var i = 0; i < 2000; i++)
            {
                rows[$"padding{i}"] = new string('x', 200);
            }
            StoredProfile.Write(DatabasePath, rows);
            var whole = File.ReadAllBytes(DatabasePath);
            damaged = whole[..(whole.Length / 2)];
            // Keep the header, spoil the pages after it.
            Array.Fill(damaged, (byte)0xA5, 100, damaged.Length - 100);
        }
        else
        {
            damaged = "This is not what a database looks like."u8.ToArray();
        }
        File.WriteAllBytes(DatabasePath, damaged);
        var profile = ProfileFixture.Create();

        ProfileFixture.SignInAndLoad(Engine, profile);

        // SQLite's -wal and -shm companion files would match the same pattern, so the predicate
        // drops them and Single counts just the main file.
        var aside = Assert.Single(Directory.GetFiles(DataFolder, ServicesDatabase.FileName + ".corrupt-*"), path => !path.EndsWith("-wal", StringComparison.Ordinal) && !path.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(1, CountLines("is damaged"));
        Assert.Equal(100, profile.gemAmount);
        Assert.Equal(1, CountLines("ResetData"));

        profile.gemAmount = 120;
        profile.SaveData();
        Step();

        Assert.Equal(120L, StoredProfile.Read(DatabasePath)["GemAmount"]);
    }
}
