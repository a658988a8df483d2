using Brightmoor.Engine;

namespace Brightmoor.Platform.Settings;

/// <summary>
/// The settings of this run. The host calls <see cref="Load"/> at start-up with its <c>--set</c> overrides;
/// until then the first use loads the standard files without overrides.
/// </summary>
public static class AppSettings
{
    private static SettingsStore? current;

    /// <summary>The store in use; tests and hosts may replace it.</summary>
    public static SettingsStore Current
    {
        get => current ??= Load(null);
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>"settings.json" beside the program: the shipped defaults.</summary>
    public static string ProgramFilePath => Path.Combine(AppContext.BaseDirectory, SettingsStore.FileName);

    /// <summary>"settings.json" in the user data folder: the user's own values; null when the run has no data folder.</summary>
    public static string? UserFilePath => Application.IsDataInMemory ? null : Path.Combine(Application.PersistentDataPath, SettingsStore.FileName);

    /// <summary>Loads the built-in defaults, the program's file, the user's file and the overrides, and makes it current.</summary>
    public static SettingsStore Load(IReadOnlyDictionary<string, string>? overrides)
    {
        var store = SettingsStore.Load(ProgramFilePath, UserFilePath, overrides);
        current = store;
        return store;
    }

    public static string GetString(string key, string fallback) => Current.GetString(key, fallback);

    public static int GetInt(string key, int fallback) => Current.GetInt(key, fallback);

    public static double GetDouble(string key, double fallback) => Current.GetDouble(key, fallback);

    public static int[] GetIntArray(string key) => Current.GetIntArray(key);

    public static bool GetBool(string key, bool fallback) => Current.GetBool(key, fallback);
}
