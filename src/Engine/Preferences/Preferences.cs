/*
 * Passes static calls straight to the current engine's store, which does the locking, conversion
 * and file writing.
 */
namespace Brightmoor.Engine;

/// <summary>The running engine's preference store (see <see cref="PreferenceStore"/>).</summary>
public static class Preferences
{
    /// <summary>
    /// Looked up on each call rather than kept, so calls follow a change of current engine.
    /// </summary>
    private static PreferenceStore Store => GameEngine.Current.Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);

    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>
    /// Drops the store's result: after a failed write the values stay in memory, marked dirty for a
    /// later attempt.
    /// </summary>
    public static void Save() => Store.Save();
}
