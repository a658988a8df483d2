using System.Globalization;
using System.Text.Json;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Platform.Settings;

/// <summary>
/// Identifiers and addresses in layers, later layers winning: the built-in <see cref="SettingsDefaults"/>, a
/// settings file beside the program, one in the user data folder, the host's <c>--set KEY=VALUE</c>
/// overrides, and values set at run time (<see cref="Set"/>).
/// <para>
/// A file is a JSON object; nested objects name their keys with dots, so <c>{"Http":{"TimeoutSeconds":10}}</c>
/// and <c>{"http.timeoutSeconds":10}</c> say the same. Comments and trailing commas are allowed. A file that
/// cannot be read is logged and skipped whole; the layers under it still apply.
/// </para>
/// The typed getters return the fallback, with one log line per key, when a value is missing or of the
/// wrong type.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonDocumentOptions FileOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly object gate = new();
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>A store holding the built-in defaults only.</summary>
    public SettingsStore()
        : this(SettingsDefaults.Values)
    {
    }

    /// <summary>A store whose lowest layer is <paramref name="defaults"/> (none when null).</summary>
    public SettingsStore(IReadOnlyDictionary<string, string>? defaults)
    {
        if (defaults is not null)
        {
            foreach (var pair in defaults)
            {
                values[pair.Key] = pair.Value;
            }
        }
    }

    /// <summary>
    /// The built-in defaults, then <paramref name="programFile"/>, <paramref name="userFile"/> and
    /// <paramref name="overrides"/>, each skipped when null or missing.
    /// </summary>
    public static SettingsStore Load(string? programFile, string? userFile, IReadOnlyDictionary<string, string>? overrides)
    {
        var store = new SettingsStore();
        if (programFile is not null)
        {
            store.ApplyFile(programFile);
        }
        if (userFile is not null)
        {
            store.ApplyFile(userFile);
        }
        if (overrides is not null)
        {
            store.ApplyOverrides(overrides);
        }
        return store;
    }

    /// <summary>Every key that has a value.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (gate)
            {
                return values.Keys.ToArray();
            }
        }
    }

    /// <summary>Lays the file over the current values. False when it is missing or could not be read (logged).</summary>
    public bool ApplyFile(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings file '{path}' could not be read ({exception.Message}); it is skipped.");
            return false;
        }
        return ApplyJson(text, path);
    }

    /// <summary>Lays a JSON object over the current values. False when it is not a JSON object (logged, nothing applied).</summary>
    public bool ApplyJson(string json, string sourceName)
    {
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json, FileOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"The settings file '{sourceName}' holds a {document.RootElement.ValueKind} where an object of settings belongs; it is skipped.");
                return false;
            }
            Flatten(document.RootElement, "", read, sourceName);
        }
        catch (JsonException exception)
        {
            Log.Error($"The settings file '{sourceName}' is not valid JSON ({exception.Message}); it is skipped.");
            return false;
        }
        lock (gate)
        {
            foreach (var pair in read)
            {
                values[pair.Key] = pair.Value;
                reported.Remove(pair.Key);
            }
        }
        Log.Info($"Settings read from '{sourceName}' ({read.Count} values).");
        return true;
    }

    /// <summary>Lays the host's overrides over the current values.</summary>
    public void ApplyOverrides(IReadOnlyDictionary<string, string> overrides)
    {
        foreach (var pair in overrides)
        {
            Set(pair.Key, pair.Value);
        }
    }

    /// <summary>Sets a value above every layer (the desktop host's loopback asset server, for one).</summary>
    public void Set(string key, string value)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            Log.Warning("A setting without a name was ignored.");
            return;
        }
        lock (gate)
        {
            values[key] = value ?? "";
            reported.Remove(key);
        }
    }

    public bool Contains(string key)
    {
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    /// <summary>The value as written, without logging when it is missing.</summary>
    public bool TryGet(string key, out string value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var found))
            {
                value = found;
                return true;
            }
        }
        value = "";
        return false;
    }

    public string GetString(string key, string fallback)
    {
        if (TryGet(key, out var value))
        {
            return value;
        }
        ReportMissing(key, fallback);
        return fallback;
    }

    /// <summary>
    /// A table of whole numbers, written as a JSON array ("[1, 2, 3, 4]") or as a comma list ("1,2,3,4"); an
    /// empty value is an empty table. A value that is not such a table is logged once and reads as empty.
    /// </summary>
    public int[] GetIntArray(string key)
    {
        if (!TryGet(key, out var value))
        {
            ReportMissing(key, "an empty table");
            return Array.Empty<int>();
        }
        var text = value.Trim();
        if (text.StartsWith('[') && text.EndsWith(']'))
        {
            text = text[1..^1];
        }
        if (text.Trim().Length == 0)
        {
            return Array.Empty<int>();
        }
        var parts = text.Split(',');
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i].Trim().Trim('"'), NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
            {
                if (FirstReport(key))
                {
                    Log.Warning($"The setting '{key}' is '{value}', not a list of whole numbers; it reads as an empty table.");
                }
                return Array.Empty<int>();
            }
        }
        return numbers;
    }

    public int GetInt(string key, int fallback)
    {
        if (!TryGet(key, out var value))
        {
            ReportMissing(key, fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }
        if (int.TryParse(value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            return number;
        }
        ReportWrongType(key, value, "a whole number", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    public double GetDouble(string key, double fallback)
    {
        if (!TryGet(key, out var value))
        {
            ReportMissing(key, fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }
        if (double.TryParse(value.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number))
        {
            return number;
        }
        ReportWrongType(key, value, "a number", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>
    /// A number with <paramref name="above"/> &lt; value &lt;= <paramref name="atMost"/>; a value outside that range
    /// gives the fallback, with one warning per key, like a value of the wrong type.
    /// </summary>
    public double GetDouble(string key, double fallback, double above, double atMost)
    {
        var number = GetDouble(key, fallback);
        if (number > above && number <= atMost)
        {
            return number;
        }
        if (FirstReport(key))
        {
            Log.Warning($"The setting '{key}' is {number.ToString(CultureInfo.InvariantCulture)}, which is not above " +
                $"{above.ToString(CultureInfo.InvariantCulture)} and at most {atMost.ToString(CultureInfo.InvariantCulture)}; " +
                $"using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        }
        return fallback;
    }

    /// <summary>Reads "true"/"false" (any case) and "1"/"0".</summary>
    public bool GetBool(string key, bool fallback)
    {
        if (!TryGet(key, out var value))
        {
            ReportMissing(key, fallback ? "true" : "false");
            return fallback;
        }
        switch (value.Trim().ToLowerInvariant())
        {
            case "true":
            case "1":
                return true;
            case "false":
            case "0":
                return false;
        }
        ReportWrongType(key, value, "true or false", fallback ? "true" : "false");
        return fallback;
    }

    /// <summary>
    /// The <c>--set KEY=VALUE</c> pairs of a command line; other arguments are left to the host. A pair without
    /// "=" or a name is logged and skipped.
    /// </summary>
    public static Dictionary<string, string> ParseCommandLine(IReadOnlyList<string> args)
    {
        var overrides = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            if (!string.Equals(args[i], "--set", StringComparison.Ordinal))
            {
                continue;
            }
            if (i + 1 >= args.Count)
            {
                Log.Warning("'--set' at the end of the command line has no KEY=VALUE after it; it is ignored.");
                break;
            }
            var pair = args[++i];
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0)
            {
                Log.Warning($"'--set {pair}' is not of the form KEY=VALUE; it is ignored.");
                continue;
            }
            overrides[pair[..equals].Trim()] = pair[(equals + 1)..];
        }
        return overrides;
    }

    private static void Flatten(JsonElement element, string prefix, Dictionary<string, string> into, string sourceName)
    {
        foreach (var property in element.EnumerateObject())
        {
            var key = prefix.Length == 0 ? property.Name : $"{prefix}.{property.Name}";
            var value = property.Value;
            switch (value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(value, key, into, sourceName);
                    break;
                case JsonValueKind.String:
                    into[key] = value.GetString() ?? "";
                    break;
                case JsonValueKind.True:
                    into[key] = "true";
                    break;
                case JsonValueKind.False:
                    into[key] = "false";
                    break;
                case JsonValueKind.Null:
                    Log.Warning($"The setting '{key}' in '{sourceName}' is null; the value under it stays.");
                    break;
                default:
                    // Numbers as written; arrays as their JSON text, for the callers that read tables.
                    into[key] = value.GetRawText();
                    break;
            }
        }
    }

    private void ReportMissing(string key, string fallback)
    {
        if (FirstReport(key))
        {
            Log.Warning($"The setting '{key}' is not set; using {fallback}.");
        }
    }

    private void ReportWrongType(string key, string value, string expected, string fallback)
    {
        if (FirstReport(key))
        {
            Log.Warning($"The setting '{key}' is '{value}', which is not {expected}; using {fallback}.");
        }
    }

    private bool FirstReport(string key)
    {
        lock (gate)
        {
            return reported.Add(key);
        }
    }
}
