namespace Brightmoor.Platform.Settings;

/// <summary>
/// The built-in value of every known setting, the lowest layer under the settings files and the host's
/// overrides. Values are text, as in the files; the typed getters read them.
/// </summary>
public static class SettingsDefaults
{
    /// <summary>Each key with its default (see <see cref="SettingsKeys"/> for what they mean).</summary>
    public static IReadOnlyDictionary<string, string> Values { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        // Hosts under the reserved ".example" domain never resolve: with no host override and no settings
        // file the probes fail fast and the loader shows its error panel rather than reaching a stranger.
        [SettingsKeys.AssetServerPrimaryBase] = "https://assets.brightmoor.example/AssetsBundles",
        [SettingsKeys.AssetServerBackupBase] = "http://backup.brightmoor.example/corvanta/AssetsBundles",
        // A host that takes the connection and never answers must not hold start-up for good.
        [SettingsKeys.AssetServerTimeoutSeconds] = "15",
        [SettingsKeys.GameServicesBaseUrl] = "https://services.brightmoor.example",
        [SettingsKeys.ConnectivityProbeUrl] = "https://example.com/",
        [SettingsKeys.ConnectivityTimeoutSeconds] = "60",
        [SettingsKeys.HttpTimeoutSeconds] = "30",
        [SettingsKeys.HttpMaxBodyBytes] = "16777216",
        [SettingsKeys.ServicesAvailable] = "true",
        [SettingsKeys.ServicesLocalUserName] = "",
        [SettingsKeys.ServicesSignInFails] = "false",
        [SettingsKeys.ServicesFriends] = "",
        [SettingsKeys.StoreVerifyReceipts] = "true",
        [SettingsKeys.PortalBaseUrl] = "",
        [SettingsKeys.PortalUserName] = "",
        [SettingsKeys.PortalTimeoutSeconds] = "5",
        [SettingsKeys.DebugOn] = "false",
        [SettingsKeys.RandomSeed] = "",
        // The desktop build's advertisements are the game's own panels; these name them.
        [SettingsKeys.AdsApplicationId] = "brightmoor-desktop",
        [SettingsKeys.AdsInterstitialUnitId] = "house-interstitial",
        // Long enough that the first title load runs without an advertisement over it.
        [SettingsKeys.AdsFillDelaySeconds] = "6",
        [SettingsKeys.PortalSurvivorModeBestTime] = "1001,1002,1003,1004",
        [SettingsKeys.PortalStoryModeKillCount] = "1005,1006,1007,1008",
        [SettingsKeys.PortalSharpshooterAccuracy] = "1009,1010,1011,1012",
        [SettingsKeys.PortalSurvivorKillCount] = "1013,1014,1015,1016",
        [SettingsKeys.PortalSharpshooterHeadshot] = "1017,1018,1019,1020",
    };
}
