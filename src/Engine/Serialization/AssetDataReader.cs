using System.Text.Json.Nodes;

namespace Brightmoor.Engine;

/// <summary>An asset's data as an <see cref="IAssetFormat"/> reads it. Values of the wrong shape are logged and read as absent.</summary>
public sealed class AssetDataReader
{
    private readonly JsonObject data;
    private readonly ReadContext context;

    internal AssetDataReader(string name, JsonObject data, ReadContext context)
    {
        Name = name;
        this.data = data;
        this.context = context;
    }

    /// <summary>The asset's name in the document.</summary>
    public string Name { get; }

    public IEnumerable<string> Keys => data.Select(static pair => pair.Key);

    public bool Has(string key) => data.ContainsKey(key);

    /// <summary>False when the key is absent, or (with a log line) when its value does not fit <typeparamref name="T"/>.</summary>
    public bool TryRead<T>(string key, out T value)
    {
        value = default!;
        if (!data.TryGetPropertyValue(key, out var node))
        {
            return false;
        }
        if (!ValueCodec.TryRead(node, typeof(T), context, key, out var read))
        {
            return false;
        }
        value = (T)read!;
        return read is not null || default(T) is null;
    }

    public T Read<T>(string key, T fallback) => TryRead<T>(key, out var value) ? value : fallback;

    /// <summary>Logs a problem with this asset's data, naming the asset and the key.</summary>
    public void Problem(string key, string message) => context.Problem(key, message);

    /// <summary>Sets every key as a public field or marked property of <paramref name="instance"/>; unknown keys are logged.</summary>
    public void ReadMembers(object instance) => ValueCodec.ReadMembers(instance, instance.GetType(), data, context, string.Empty);
}
