using Brightmoor.Platform.Settings;

namespace Brightmoor.Platform.Http;

/// <summary>
/// What a web request's time-out may be: more than 0 and at most a day. Anything longer is not a time-out
/// a player would wait for, and past about 49 days the timers under the requests cannot even hold it.
/// </summary>
public static class HttpTimeouts
{
    public const double MaxSeconds = 24 * 60 * 60;

    public static bool IsUsable(double seconds) => seconds > 0 && seconds <= MaxSeconds;

    /// <summary>The time-out setting <paramref name="key"/>, or <paramref name="fallback"/> (with one warning) when it is outside the usable range.</summary>
    public static double Read(string key, double fallback) =>
        AppSettings.Current.GetDouble(key, fallback, 0, MaxSeconds);
}
