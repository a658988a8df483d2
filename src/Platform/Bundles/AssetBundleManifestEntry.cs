namespace Brightmoor.Platform.Bundles;

/// <summary>One bundle as the manifest lists it: its file name, its size in bytes and the SHA-256 of its bytes (lower-case hex).</summary>
public sealed record AssetBundleManifestEntry(string Name, long Size, string Sha256);
