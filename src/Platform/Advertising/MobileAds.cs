using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.Advertising;

/// <summary>
/// The advertising package: initialise it once with the application identifier, then make
/// <see cref="InterstitialAd"/>s by ad-unit identifier. On this build the advertisements are the game's own
/// full-screen panels: the game gives the package a <see cref="Presenter"/> that draws them, and an
/// interstitial cannot load while there is none.
/// </summary>
public static class MobileAds
{
    static MobileAds() => StaticState.OnReset(Reset);

    /// <summary>True once <see cref="Initialize"/> has taken an application identifier.</summary>
    public static bool IsInitialized { get; private set; }

    public static string ApplicationId { get; private set; } = string.Empty;

    /// <summary>Seconds of real time a house advertisement takes to load; read from "ads.fillDelaySeconds" at <see cref="Initialize"/>.</summary>
    public static double FillDelaySeconds { get; set; }

    /// <summary>What shows a loaded interstitial; the game sets it (and clears it when it goes away).</summary>
    public static IInterstitialPresenter? Presenter { get; set; }

    /// <summary>Takes the application identifier. A blank one is logged and leaves the package uninitialised, so no advertisement loads.</summary>
    public static void Initialize(string? applicationId)
    {
        if (string.IsNullOrWhiteSpace(applicationId))
        {
            Log.Warning("The advertising package was given no application identifier; no advertisement will load.");
            IsInitialized = false;
            ApplicationId = string.Empty;
            return;
        }
        ApplicationId = applicationId.Trim();
        IsInitialized = true;
        var delay = AppSettings.GetDouble(SettingsKeys.AdsFillDelaySeconds, 0);
        FillDelaySeconds = delay >= 0 && double.IsFinite(delay) ? delay : 0;
        Log.Info($"Advertising initialised for application '{ApplicationId}'.");
    }

    /// <summary>Forgets the identifier and the presenter, as a fresh start of the program would.</summary>
    public static void Reset()
    {
        IsInitialized = false;
        ApplicationId = string.Empty;
        Presenter = null;
        FillDelaySeconds = 0;
    }
}
