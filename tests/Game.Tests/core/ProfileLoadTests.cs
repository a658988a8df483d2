/*
 * Runs the profile against a real database in the test's data folder and checks what
 * MyCloudSaveServices holds after loading. Tests reach the store in two ways: through SaveData and
 * a restart, or by writing rows directly with StoredProfile before the profile signs in. Loading
 * has three outcomes to tell apart: an empty store gives defaults and the reset line, a whole one
 * gives a synced profile, and a damaged one replaces only the bad field.
 */
using Brightmoor.Platform.NativeServices.Storage;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Game.Tests.Core;

/// <summary>Reading the profile from the real store: first start, a full round trip across launches, and damaged values.</summary>
public sealed class ProfileLoadTests : GameTestBase
{
    private string DatabasePath => Path.Combine(DataFolder, ServicesDatabase.FileName);

    [Fact]
    public void FirstStartWithAnEmptyStoreGivesTheDefaultsAndTheResetLineAndWritesNothing()
    {
        var profile = ProfileFixture.Create();

        ProfileFixture.SignInAndLoad(Engine, profile);
        // The steps give a delayed write time to reach the database, so the empty read at the end
        // shows that the defaults stayed in memory.
        Step(5);

        Assert.Equal(100, profile.gemAmount);
        Assert.Equal("201801220219049075", profile.lastAttackBoost);
        Assert.Equal("201801220219049075", profile.lastDefenseBoost);
        Assert.Equal("empty", profile.playerInventory);
        Assert.Equal((1, 1), (profile.attackBoostStack, profile.defenseBoostStack));
        Assert.Equal((0, 0, 0), (profile.numberOfKillsAllTime, profile.numberOfSavesAllTime, profile.numberOfWinsInArena));
        Assert.True(profile.finishedLoadingData);
        Assert.True(profile.requestReturned);
        Assert.False(profile.isDataSynced);
        Assert.True(profile.isFirstTimeStart);
        // The reset line is the nine letters of "ResetData" followed by 91 dashes, 100 characters
        // in all.
        Assert.Equal(100, MyCloudSaveServices.ResetDataLine.Length);
        Assert.Single(LogLines.Lines, line => line.EndsWith(" ResetData" + new string('-', 91), StringComparison.Ordinal));
        Assert.Empty(StoredProfile.Read(DatabasePath));
    }

    /// <summary>
    /// The cases take the numbers to both ends of the int range and include a negative gem count,
    /// which must come back unchanged and not be clamped.
    /// </summary>
    public static TheoryData<int, int, string> RoundTripCases => new()
    {
        { 437, 250, "{\"items\":[{\"id\":3,\"count\":2}]}" },
        { -1, int.MaxValue, "empty" },
        { int.MinValue, 0, "{\"items\":[]}" },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void ASavedProfileReadsBackWholeInTheNextLaunch(int gems, int kills, string inventory)
    {
        var profile = ProfileFixture.Create();
        ProfileFixture.SignInAndLoad(Engine, profile);
        profile.gemAmount = gems;
        profile.lastAttackBoost = "202406011231000002";
        profile.lastDefenseBoost = "202406011230450001";
        profile.playerInventory = inventory;
        profile.attackBoostStack = 3;
        profile.defenseBoostStack = 2;
        profile.numberOfKillsAllTime = kills;
        profile.numberOfSavesAllTime = 4;
        profile.numberOfWinsInArena = 7;
        profile.SaveData();
        // SaveData leaves the write to the end of the frame, so a Step has to pass before the
        // restart or the next launch would find nothing.
        Step();

        Restart();
        var next = ProfileFixture.Create();
        ProfileFixture.SignInAndLoad(Engine, next);

        Assert.Equal(
            (gems, "202406011231000002", "202406011230450001", inventory, 3, 2, kills, 4, 7),
            (next.gemAmount, next.lastAttackBoost, next.lastDefenseBoost, next.playerInventory, next.attackBoostStack,
                next.defenseBoostStack, next.numberOfKillsAllTime, next.numberOfSavesAllTime, next.numberOfWinsInArena));
        Assert.True(next.isDataSynced);
        Assert.Equal(0, CountLines("ResetData"));

        var stored = StoredProfile.Read(DatabasePath);
        Assert.Equal(9, stored.Count);
        // Whole numbers come back from the store as 64-bit values, so the expected count is
        // widened to match; a boxed int would not equal a boxed long.
        Assert.Equal((long)gems, stored["GemAmount"]);
        Assert.IsType<string>(stored["AttackBoostTime"]);
        Assert.IsType<string>(stored["PlayerInventory"]);
        Assert.IsType<long>(stored["NumberOfWinsInArena"]);
    }

    [Fact]
    public void AStoredSixtyFourBitCountIsNarrowedToItsLowThirtyTwoBits()
    {
        var rows = StoredProfile.Full();
        // The number is 2^32 + 5. Its low 32 bits are 5, which is what the profile must hold, with
        // no fallback to the default of 100.
        rows["GemAmount"] = 4294967301L;
        StoredProfile.Write(DatabasePath, rows);
        var profile = ProfileFixture.Create();

        ProfileFixture.SignInAndLoad(Engine, profile);

        Assert.Equal(5, profile.gemAmount);
    }

    /// <summary>
    /// The rows cover blank, missing and empty values, a number where text belongs, and text where
    /// a number belongs.
    /// </summary>
    public static TheoryData<string, object?, string, object> DamagedFieldCases => new()
    {
        // key, stored value (null: the key is missing), the field that falls back, its default
        { "PlayerInventory", "   ", "playerInventory", "empty" },
        { "PlayerInventory", null, "playerInventory", "empty" },
        { "AttackBoostTime", "", "lastAttackBoost", "201801220219049075" },
        { "DefenseBoostTime", 202406011230L, "lastDefenseBoost", "201801220219049075" },
        { "GemAmount", "lots", "gemAmount", 100 },
        { "NumberOfKillsAllTime", null, "numberOfKillsAllTime", 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedFieldCases))]
    public void ADamagedValueFallsBackAloneAndTheOtherFieldsStayAsRead(string key, object? stored, string field, object fallback)
    {
        var rows = StoredProfile.Full();
        if (stored is null)
        {
            // A missing key is made by removing the row, which differs from a row that holds a
            // blank value.
            rows.Remove(key);
        }
        else
        {
            rows[key] = stored;
        }
        StoredProfile.Write(DatabasePath, rows);
        var profile = ProfileFixture.Create();

        ProfileFixture.SignInAndLoad(Engine, profile);

        // These are the values of the undamaged rows; one entry is then replaced by its default.
        // With "lots" stored as GemAmount, gemAmount must be 100 while the kills stay at 250.
        var expected = new Dictionary<string, object>
        {
            ["gemAmount"] = 437,
            ["lastDefenseBoost"] = "202406011230450001",
            ["lastAttackBoost"] = "202406011231000002",
            ["defenseBoostStack"] = 2,
            ["attackBoostStack"] = 3,
            ["playerInventory"] = "{\"items\":[]}",
            ["numberOfSavesAllTime"] = 4,
            ["numberOfKillsAllTime"] = 250,
            ["numberOfWinsInArena"] = 7,
        };
        expected[field] = fallback;
        foreach (var (name, value) in expected)
        {
            // The fields are looked up by name, so they must remain public fields with exactly
            // these names; renaming one breaks this test at run time, not at compile time.
            Assert.Equal(value, typeof(MyCloudSaveServices).GetField(name)!.GetValue(profile));
        }
        // One bad value is enough to leave the profile unsynced, yet it must not count as a reset.
        // The log names the damaged key once, in quotes.
        Assert.False(profile.isDataSynced);
        Assert.Equal(0, CountLines("ResetData"));
        Assert.Equal(1, CountLines($"'{key}'"));
    }
}
