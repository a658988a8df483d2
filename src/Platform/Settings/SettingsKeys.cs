namespace Brightmoor.Platform.Settings;

/// <summary>The names of the settings the platform and the game read. Their defaults are in <see cref="SettingsDefaults"/>.</summary>
public static class SettingsKeys
{
    /// <summary>The asset server's first base address, over HTTPS, ending in "/AssetsBundles". The desktop host
    /// points it at its embedded loopback server.</summary>
    public const string AssetServerPrimaryBase = "assetServer.primary";

    /// <summary>The asset server's second base address, tried when the first does not answer; ends in
    /// "/corvanta/AssetsBundles". The desktop host points it at its embedded loopback server too.</summary>
    public const string AssetServerBackupBase = "assetServer.backup";

    /// <summary>Seconds each asset-server request (probe, manifest, bundle) may take before it counts as failed.</summary>
    public const string AssetServerTimeoutSeconds = "assetServer.timeoutSeconds";

    /// <summary>A public web address fetched once to learn whether the machine is online.</summary>
    /// <summary>The game's own services (the help-video list and the help video), an http(s) address without a path.</summary>
    public const string GameServicesBaseUrl = "gameServices.baseUrl";

    public const string ConnectivityProbeUrl = "connectivity.probeUrl";

    /// <summary>Seconds the connectivity probe may take.</summary>
    public const string ConnectivityTimeoutSeconds = "connectivity.timeoutSeconds";

    /// <summary>Seconds an HTTP request may take when its caller sets no time-out of its own.</summary>
    public const string HttpTimeoutSeconds = "http.timeoutSeconds";

    /// <summary>The most bytes an answer may have when its caller sets no limit of its own.</summary>
    public const string HttpMaxBodyBytes = "http.maxBodyBytes";

    /// <summary>Whether the platform's game service is there (sign-in, achievements, leaderboards). On by default.</summary>
    public const string ServicesAvailable = "services.available";

    /// <summary>The name the embedded game service gives the local user; blank for the system's user name.</summary>
    public const string ServicesLocalUserName = "services.localUserName";

    /// <summary>When true the embedded game service refuses every sign-in, to try the game's error path.</summary>
    public const string ServicesSignInFails = "services.signInFails";

    /// <summary>The advertising package's application identifier, given to it once at start-up.</summary>
    public const string AdsApplicationId = "ads.applicationId";

    /// <summary>The ad-unit identifier of the interstitial shown while scenes load; empty shows none.</summary>
    public const string AdsInterstitialUnitId = "ads.interstitialUnitId";

    /// <summary>Seconds of real time the desktop build's house advertisement takes to "arrive" after a load, as a
    /// network's would; 0 answers in the next frame.</summary>
    public const string AdsFillDelaySeconds = "ads.fillDelaySeconds";

    /// <summary>The web game portal's numeric score-table identifiers, four a table (one per difficulty, Easy to
    /// Impossible), written "1,2,3,4"; empty while no portal tables exist.</summary>
    public const string PortalSurvivorModeBestTime = "portal.survivorModeBestTime";

    public const string PortalStoryModeKillCount = "portal.storyModeKillCount";

    public const string PortalSharpshooterAccuracy = "portal.sharpshooterAccuracy";

    public const string PortalSurvivorKillCount = "portal.survivorKillCount";

    public const string PortalSharpshooterHeadshot = "portal.sharpshooterHeadshot";

    /// <summary>Names of the local user's friends, comma-separated, for the leaderboards' friends scope.</summary>
    public const string ServicesFriends = "services.friends";

    /// <summary>Whether the store checks each receipt's signature before a purchase counts; off marks them not checked.</summary>
    public const string StoreVerifyReceipts = "store.verifyReceipts";

    /// <summary>The web game portal's address; empty means nobody is signed in there and no score is posted.</summary>
    public const string PortalBaseUrl = "portal.baseUrl";

    /// <summary>The name the game signs in with at the web game portal.</summary>
    public const string PortalUserName = "portal.userName";

    /// <summary>Seconds each web portal request may take.</summary>
    public const string PortalTimeoutSeconds = "portal.timeoutSeconds";

    /// <summary>The play scenes' debug mode: the story's final boss comes to town at the hand-back, and levels rise faster.</summary>
    public const string DebugOn = "debug.on";

    /// <summary>
    /// A whole number that makes a run's random draws repeat (monster spawns, hits): the game's random source
    /// restarts from it as each scene opens. Empty means unseeded, as a player's game is.
    /// </summary>
    public const string RandomSeed = "random.seed";
}
