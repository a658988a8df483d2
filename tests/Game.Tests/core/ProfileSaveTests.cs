/*
 * Checks what SaveData leaves in the services database by reading the file itself, not the
 * profile's own view of it. Tests that need earlier data seed the file before creating the
 * profile, then sign in and load, change fields, call SaveData and step a frame. That step matters
 * because the write is made by a later frame or at quit, not checked straight after the call.
 * Counted log lines tell a skipped or failed write from one that went through.
 */
using Brightmoor.Platform.NativeServices.CloudStore;
using Brightmoor.Platform.NativeServices.Storage;

namespace Brightmoor.Game.Tests.Core;

/// <summary>Writing the profile: never over an unread store, whole or not at all, and at quit.</summary>
public sealed class ProfileSaveTests : GameTestBase
{
    /// <summary>
    /// The same file the running store uses, so seeding, triggers and checks bypass the profile.
    /// </summary>
    private string DatabasePath => Path.Combine(DataFolder, ServicesDatabase.FileName);

    [Fact]
    public void ASaveBeforeTheLoadWritesNothingAndTheStoredProfileLoadsAfterwards()
    {
        StoredProfile.Write(DatabasePath, StoredProfile.Full());
        var profile = ProfileFixture.Create();

        // Before sign-in, and again once the store is open but before the load has run.
        profile.SaveData();
        profile.SignIn(false);
        Step();
        Assert.True(profile.requestReturned);
        Assert.False(profile.finishedLoadingData);
        // This call has to fall between the two steps: after the first the request has returned,
        // and during the second the load finishes. One more step before it would make it an
        // ordinary, permitted save.
        profile.SaveData();
        Step();
        Assert.True(profile.finishedLoadingData);
        // Extra frames give a save wrongly queued before the load time to reach the file before it
        // is compared.
        Step(3);

        Assert.Equal(StoredProfile.Full(), StoredProfile.Read(DatabasePath));
        Assert.Equal(2, CountLines("SaveData was called before the profile was loaded"));
        // An unloaded profile holds 100 gems, so 437 shows that the stored value was read.
        Assert.Equal(437, profile.gemAmount);
        Assert.Equal(250, profile.numberOfKillsAllTime);
    }

    [Fact]
    public void AWriteThatFailsHalfWayLeavesTheStoredProfileAsItWasAndLandsOnceTheDiskRecovers()
    {
        StoredProfile.Write(DatabasePath, StoredProfile.Full());
        var profile = ProfileFixture.Create();
        ProfileFixture.SignInAndLoad(Engine, profile);
        // The fourth key of the batch fails inside the write, after the first has gone in.
        StoredProfile.Execute(DatabasePath, """
            CREATE TRIGGER refuse_insert BEFORE INSERT ON key_values WHEN NEW.key = 'DefenseBoostStack'
            BEGIN SELECT RAISE(ABORT, 'the disk refused the write'); END;
            CREATE TRIGGER refuse_update BEFORE UPDATE ON key_values WHEN NEW.key = 'DefenseBoostStack'
            BEGIN SELECT RAISE(ABORT, 'the disk refused the write'); END;
            """);

        profile.gemAmount = 999;
        profile.defenseBoostStack = 5;
        profile.playerInventory = "{\"items\":[{\"id\":1}]}";
        profile.SaveData();
        Step();

        // No trigger guards the gem key, so its old value here shows that the whole batch was
        // undone, not just the refused key. Memory keeps 999 and 5, which the later write needs.
        Assert.Equal(StoredProfile.Full(), StoredProfile.Read(DatabasePath));
        Assert.Equal((999, 5), (profile.gemAmount, profile.defenseBoostStack));
        Assert.Equal(1, CountLines("the disk refused the write"));
        Assert.Equal(1, CountLines("Failed to synchronise in-memory keys and values."));

        StoredProfile.Execute(DatabasePath, "DROP TRIGGER refuse_insert; DROP TRIGGER refuse_update;");
        // SaveData is not called again: the store retries by itself after RetryFrames, and the
        // extra frame carries the test past that wait.
        Step(LocalKeyValueStore.RetryFrames + 1);

        var stored = StoredProfile.Read(DatabasePath);
        Assert.Equal(999L, stored["GemAmount"]);
        Assert.Equal(5L, stored["DefenseBoostStack"]);
        Assert.Equal("{\"items\":[{\"id\":1}]}", stored["PlayerInventory"]);
        // Still one failure line, so the retry succeeded at its first attempt after the triggers
        // went.
        Assert.Equal(1, CountLines("the disk refused the write"));
        Assert.Equal(1, CountLines("Successfully synchronised in-memory keys and values."));
    }

    [Fact]
    public void TwoSavesInARowStoreTheSameNineValuesAndOnlyAChangeIsWrittenAgain()
    {
        var profile = ProfileFixture.Create();
        ProfileFixture.SignInAndLoad(Engine, profile);

        profile.SaveData();
        Step();
        // Read between the two saves, so the later comparison would show a value altered by the
        // second.
        var first = StoredProfile.Read(DatabasePath);
        profile.SaveData();
        Step();

        Assert.Equal(9, first.Count);
        Assert.Equal(first, StoredProfile.Read(DatabasePath));
        // The second save changed nothing, so there was no second write to report.
        Assert.Equal(1, CountLines("Successfully synchronised"));
    }

    [Fact]
    public void ASaveMadeAfterTheLastFrameIsWrittenAtQuit()
    {
        var profile = ProfileFixture.Create();
        ProfileFixture.SignInAndLoad(Engine, profile);

        profile.gemAmount = 321;
        profile.SaveData();
        // There is deliberately no Step before this. A frame would write the save in the usual
        // way, and the test would pass even if quitting wrote nothing.
        Restart();

        Assert.Equal(321L, StoredProfile.Read(DatabasePath)["GemAmount"]);
    }
}
