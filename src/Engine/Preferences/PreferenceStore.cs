using System.Text.Json;
using System.Text.Json.Nodes;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Small values kept between runs: ints, floats and texts by key, in one JSON file. Changes are written
/// by <see cref="Save"/> (the engine also saves at the end of any frame that changed something, and at
/// quit), always whole and atomically: a temporary file is written, then renamed over the old one. A
/// missing file is an empty store; a corrupt one is logged, kept aside as "*.corrupt" and read as empty.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    private readonly object gate = new();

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

    /// <summary>Writes the store to its file if anything changed since the last write.</summary>
    public void Save()
    {
        string text;
        lock (gate)
        {
            if (!IsDirty || Path is null)
            {
                IsDirty = false;
                return;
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
            var temporary = Path + ".tmp";
            File.WriteAllText(temporary, text);
            File.Move(temporary, Path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            lock (gate)
            {
                IsDirty = true;
            }
            Log.Error($"Preferences could not be written to '{Path}': {exception.Message}. They stay in memory and are tried again.");
        }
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
        if (Path is null || !File.Exists(Path))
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
