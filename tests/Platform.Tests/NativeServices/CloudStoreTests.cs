using Brightmoor.Engine;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.CloudStore;
using Brightmoor.Platform.NativeServices.Storage;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.Tests.NativeServices;

/// <summary>The embedded cloud store and game service on a database in a temporary folder.</summary>
public sealed class CloudStoreTests : EngineTestBase
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brightmoor-platform-tests", Guid.NewGuid().ToString("N"));
    private readonly string previousDataPath = Application.PersistentDataPath;
    private readonly List<bool> synchronised = new();

    public CloudStoreTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        AppSettings.Current = new SettingsStore();
        Store.SynchroniseFinished += synchronised.Add;
    }

    private ICloudKeyValueStore Store => PlatformServices.CloudStore;

    public override void Dispose()
    {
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
        Assert.False(Store.TryGetString("count", out _));
        Assert.False(Store.TryGetLong("name", out _));
        Assert.Equal((7L, "Ada"), (Store.GetLong("count"), Store.GetString("name")));
        Assert.True(Store.HasKey("count") && Store.HasKey("name"));
    }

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

        Assert.Equal([true, true], synchronised);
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
        var systemName = string.IsNullOrWhiteSpace(Environment.UserName) ? "Player" : Environment.UserName.Trim();
        Assert.Equal(systemName, user.Name);
        Assert.False(user.IsAuthenticated);

        AppSettings.Current.Set(SettingsKeys.ServicesLocalUserName, "  Ada ");

        Assert.Equal("Ada", user.Name);
        Assert.Equal("local:Ada", user.Id);
        Assert.True(PlatformServices.GameService.IsAvailable);
    }
}
