using System.Globalization;
using System.Text;
using System.Text.Json;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Platform.Bundles;

/// <summary>
/// The list of bundles an asset server holds, read from "&lt;base&gt;/Android/Android.manifest". It is JSON of
/// our own:
/// <code>
/// {
///   "ManifestFileVersion": 1,
///   "Bundles": [
///     { "Name": "titlescene.bundle", "Size": 5120, "Sha256": "9f86d0…" }
///   ]
/// }
/// </code>
/// The "ManifestFileVersion" key is also what the loader's server probe looks for in the body. Bundles keep
/// the order the baker wrote them in, so the text is the same every time the same content is baked.
/// </summary>
public sealed class AssetBundleManifest
{
    /// <summary>The key every manifest carries; a body without it is not a manifest.</summary>
    public const string VersionKey = "ManifestFileVersion";

    public const int CurrentVersion = 1;

    private readonly List<AssetBundleManifestEntry> bundles = new();
    private readonly Dictionary<string, AssetBundleManifestEntry> byName = new(StringComparer.Ordinal);

    public AssetBundleManifest(IEnumerable<AssetBundleManifestEntry> entries, int version = CurrentVersion)
    {
        Version = version;
        foreach (var entry in entries)
        {
            if (byName.TryAdd(entry.Name, entry))
            {
                bundles.Add(entry);
            }
            else
            {
                Log.Warning($"The manifest lists bundle '{entry.Name}' twice; the second entry was skipped.");
            }
        }
    }

    public int Version { get; }

    public IReadOnlyList<AssetBundleManifestEntry> Bundles => bundles;

    public bool TryGetBundle(string name, out AssetBundleManifestEntry entry)
    {
        if (byName.TryGetValue(name, out var found))
        {
            entry = found;
            return true;
        }
        entry = null!;
        return false;
    }

    /// <summary>Reads a manifest; text that is not one gives null and the reason in <paramref name="error"/>. Bad entries are logged and skipped.</summary>
    public static AssetBundleManifest? Parse(string text, string source, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(text) || !text.Contains(VersionKey, StringComparison.Ordinal))
        {
            error = $"it does not contain \"{VersionKey}\", so it is not a bundle manifest";
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty(VersionKey, out var versionElement) || versionElement.ValueKind != JsonValueKind.Number ||
                !versionElement.TryGetInt32(out var version))
            {
                error = $"it has no whole-number \"{VersionKey}\" at the top";
                return null;
            }
            if (version > CurrentVersion)
            {
                Log.Warning($"Manifest '{source}' is of version {version}, newer than this build reads ({CurrentVersion}); reading what it can.");
            }
            var entries = new List<AssetBundleManifestEntry>();
            if (root.TryGetProperty("Bundles", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                var position = 0;
                foreach (var item in list.EnumerateArray())
                {
                    var entry = ReadEntry(item);
                    if (entry is null)
                    {
                        Log.Warning($"Manifest '{source}': bundle entry {position} needs a name, a size of 0 or more and a 64-digit SHA-256; it was skipped.");
                    }
                    else
                    {
                        entries.Add(entry);
                    }
                    position++;
                }
            }
            return new AssetBundleManifest(entries, version);
        }
        catch (JsonException exception)
        {
            error = $"it is not valid JSON ({exception.Message})";
            return null;
        }
    }

    /// <summary>The manifest as text, the same bytes for the same entries.</summary>
    public string ToJson()
    {
        var text = new StringBuilder();
        text.Append("{\n  \"").Append(VersionKey).Append("\": ").Append(Version.ToString(CultureInfo.InvariantCulture)).Append(",\n  \"Bundles\": [");
        for (var i = 0; i < bundles.Count; i++)
        {
            var entry = bundles[i];
            text.Append(i == 0 ? "\n" : ",\n")
                .Append("    { \"Name\": ").Append(JsonSerializer.Serialize(entry.Name))
                .Append(", \"Size\": ").Append(entry.Size.ToString(CultureInfo.InvariantCulture))
                .Append(", \"Sha256\": \"").Append(entry.Sha256).Append("\" }");
        }
        text.Append(bundles.Count > 0 ? "\n  ]\n}\n" : "]\n}\n");
        return text.ToString();
    }

    private static AssetBundleManifestEntry? ReadEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object ||
            !item.TryGetProperty("Name", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString()) ||
            !item.TryGetProperty("Size", out var size) || size.ValueKind != JsonValueKind.Number || !size.TryGetInt64(out var bytes) || bytes < 0 ||
            !item.TryGetProperty("Sha256", out var hash) || hash.ValueKind != JsonValueKind.String || !AssetBundleFile.IsSha256Hex(hash.GetString()))
        {
            return null;
        }
        return new AssetBundleManifestEntry(name.GetString()!, bytes, hash.GetString()!.ToLowerInvariant());
    }
}
