using System.Text.Json;
using System.Text.Json.Nodes;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Small values kept between runs: ints, floats and texts by key, in one JSON file. Changes are written
/// by <see cref="Save"/> (the engine also saves at the end of any frame that changed something, and at
/// quit), always whole and atomically: a temporary file is written, then renamed over the old one. A
/// missing file is an empty store; a corrupt one is logged, kept aside as "*.corrupt" and read as empty; a
/// link in the file's place is neither read nor written through.
/// <para>
/// A file that cannot be written (a folder in its place, no write access) keeps the values in memory: the
/// failure is logged once, the engine's end-of-frame write waits <see cref="RetryFrames"/> frames between
/// attempts, and the first write that lands again is logged too.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Frames the end-of-frame write waits after a failed one, so a broken disk is not hit every frame.</summary>
    public const int RetryFrames = 120;

    private readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool writeFailing;
    private int nextAttemptFrame;

    public PreferenceStore(string? path)
    {
        Path = path;
        Load();
    }

    /// <summary>The file, or null for a store that lives in memory only.</summary>
    public string? Path { get; }

    public bool IsDirty { get; private set; }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            IsDirty |= values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            IsDirty |= values.Count > 0;
            values.Clear();
        }
    }

    public void SetInt(string key, int value) => Set(key, new JsonObject { ["int"] = value });

    public void SetFloat(string key, float value) => Set(key, new JsonObject { ["float"] = value });

    public void SetString(string key, string value) => Set(key, new JsonObject { ["string"] = value ?? string.Empty });

    /// <summary>The int stored under the key; a float is truncated, anything else gives the fallback.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        var node = Get(key);
        if (node?["int"] is JsonValue i && i.TryGetValue<int>(out var value))
        {
            return value;
        }
        if (node?["float"] is JsonValue f && f.TryGetValue<float>(out var floatValue))
        {
            return (int)floatValue;
        }
        return fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        var node = Get(key);
        if (node?["float"] is JsonValue f && f.TryGetValue<float>(out var value))
        {
            return value;
        }
        if (node?["int"] is JsonValue i && i.TryGetValue<int>(out var intValue))
        {
            return intValue;
        }
        return fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        var node = Get(key);
        return node?["string"] is JsonValue s && s.TryGetValue<string>(out var value) ? value : fallback;
    }

    /// <summary>The engine's write at the end of frame <paramref name="frame"/>: only when something changed, and not while a failed write waits to be tried again.</summary>
    internal void SaveIfDue(int frame)
    {
        if (!IsDirty || frame < nextAttemptFrame)
        {
            return;
        }
        if (!Save())
        {
            nextAttemptFrame = frame + RetryFrames;
        }
    }

    /// <summary>Writes the store to its file if anything changed since the last write; false when that failed (the values stay in memory).</summary>
    public bool Save()
    {
        string text;
        lock (gate)
        {
            if (!IsDirty || Path is null)
            {
                IsDirty = false;
                return true;
            }
            var root = new JsonObject();
            foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                root[key] = value.DeepClone();
            }
            text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            IsDirty = false;
        }
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            DataFile.Replace(Path, text);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            lock (gate)
            {
                IsDirty = true;
            }
            if (!writeFailing)
            {
                writeFailing = true;
                Log.Error($"Preferences could not be written to '{Path}': {exception.Message}. They stay in memory and are tried again every {RetryFrames} frames.");
            }
            return false;
        }
        if (writeFailing)
        {
            writeFailing = false;
            Log.Info($"Preferences were written to '{Path}' again.");
        }
        nextAttemptFrame = 0;
        return true;
    }

    private void Set(string key, JsonNode value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("A preference needs a key; the value was not stored.");
            return;
        }
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && JsonNode.DeepEquals(old, value))
            {
                return;
            }
            values[key] = value;
            IsDirty = true;
        }
    }

    private JsonNode? Get(string key)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var node) ? node : null;
        }
    }

    private void Load()
    {
        if (Path is null)
        {
            return;
        }
        if (DataFile.IsLink(Path))
        {
            Log.Error($"Preferences file '{Path}' is a link; it is not followed, and the preferences start empty. The next save puts a file in its place.");
            return;
        }
        if (!File.Exists(Path))
        {
            return;
        }
        try
        {
            var text = File.ReadAllText(Path);
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                throw new JsonException("the file does not hold a JSON object");
            }
            foreach (var (key, value) in root)
            {
                if (value is JsonObject entry && entry.Count == 1 && (entry.ContainsKey("int") || entry.ContainsKey("float") || entry.ContainsKey("string")))
                {
                    values[key] = entry.DeepClone();
                }
                else
                {
                    Log.Warning($"Preference '{key}' in '{Path}' is not an int, float or text; it is ignored.");
                }
            }
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            var aside = Path + ".corrupt";
            try
            {
                File.Copy(Path, aside, overwrite: true);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                aside = "(could not be kept)";
            }
            Log.Error($"Preferences file '{Path}' could not be read ({exception.Message}); starting with no preferences. The old file is kept as '{aside}'.");
        }
    }

}
