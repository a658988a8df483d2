namespace Brightmoor.Platform.NativeServices.CloudStore;

/// <summary>
/// The cloud key-value store: 64-bit integers and texts by key. Reads and writes touch an in-memory copy at
/// once; carrying the copy to lasting storage is the store's own work, and each attempt ends with
/// <see cref="SynchroniseFinished"/>. A key holds one kind; reading it as the other kind finds nothing.
/// Main thread only.
/// </summary>
public interface ICloudKeyValueStore
{
    /// <summary>Whether the copy has been read and reads and writes are served.</summary>
    bool IsInitialised { get; }

    /// <summary>Asks the store to read its copy. Safe to call again; it does nothing once initialised.</summary>
    void Initialise();

    /// <summary>Raised on the main thread after each attempt to carry changes to storage: true when they landed.</summary>
    event Action<bool>? SynchroniseFinished;

    /// <summary>Whether the key has ever been written (either kind).</summary>
    bool HasKey(string key);

    /// <summary>The integer under the key; false, and 0, when there is none (never written, or a text).</summary>
    bool TryGetLong(string key, out long value);

    /// <summary>The text under the key; false, and null, when there is none (never written, or an integer).</summary>
    bool TryGetString(string key, out string? value);

    /// <summary>The integer under the key, or 0 when there is none.</summary>
    long GetLong(string key);

    /// <summary>The text under the key, or null when there is none.</summary>
    string? GetString(string key);

    /// <summary>Sets one integer; false (logged) when the store is not initialised or the key is empty.</summary>
    bool SetLong(string key, long value);

    /// <summary>Sets one text; false (logged) when the store is not initialised, the key is empty or the text null.</summary>
    bool SetString(string key, string value);

    /// <summary>
    /// Sets every value or, when one is not acceptable (logged), none. Values set together reach storage
    /// together: one write lands whole or not at all.
    /// </summary>
    bool SetValues(ReadOnlySpan<CloudStoreValue> values);
}
