using Brightmoor.Engine;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.Tests.NativeServices;

/// <summary>
/// The embedded services on a database in a temporary folder, a fixed clock, and users signed in by name
/// (as the game would under several "services.localUserName" settings).
/// </summary>
public abstract class ServicesFixture : EngineTestBase
{
    private readonly string previousDataPath = Application.PersistentDataPath;

    protected ServicesFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "brightmoor-platform-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Application.PersistentDataPath = Folder;
        Settings = new SettingsStore();
        AppSettings.Current = Settings;
        Services.Clock = Clock;
    }

    protected string Folder { get; }

    protected SettingsStore Settings { get; }

    protected ManualClock Clock { get; } = new(new DateTimeOffset(2026, 6, 10, 15, 0, 0, TimeSpan.Zero));

    protected NativeServicesSystem Services => PlatformServices.System;

    /// <summary>Signs in as <paramref name="name"/> and waits for the answer.</summary>
    protected void SignInAs(string name)
    {
        Settings.Set(SettingsKeys.ServicesLocalUserName, name);
        var answered = false;
        Services.GameService.LocalUser!.Authenticate((_, _) => answered = true);
        Step(2);
        Assert.True(answered);
    }

    public override void Dispose()
    {
        Engine.GetSystem<NativeServicesSystem>()?.Dispose();
        Application.PersistentDataPath = previousDataPath;
        base.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A clock that moves only when told.</summary>
    protected sealed class ManualClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
