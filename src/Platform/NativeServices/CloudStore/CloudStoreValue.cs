namespace Brightmoor.Platform.NativeServices.CloudStore;

/// <summary>One key with a 64-bit integer or a text, for <see cref="ICloudKeyValueStore.SetValues"/>.</summary>
public readonly record struct CloudStoreValue(string Key, bool IsText, long Integer, string? Text)
{
    public static CloudStoreValue FromInteger(string key, long value) => new(key, false, value, null);

    public static CloudStoreValue FromText(string key, string value) => new(key, true, 0, value);
}
