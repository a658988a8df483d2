using System.Text.Json.Nodes;

namespace Brightmoor.Engine;

/// <summary>Where an <see cref="IAssetFormat"/> writes an asset's data: named values of any kind a document carries.</summary>
public sealed class AssetDataWriter
{
    private readonly JsonObject data;
    private readonly ReferenceWriter references;

    internal AssetDataWriter(JsonObject data, ReferenceWriter references)
    {
        this.data = data;
        this.references = references;
    }

    public void Write<T>(string key, T value) => data[key] = ValueCodec.Write(value, typeof(T), references, key);

    public void Write(string key, object? value, Type type) => data[key] = ValueCodec.Write(value, type, references, key);

    /// <summary>Writes the public fields and marked properties of <paramref name="instance"/>, one key each.</summary>
    public void WriteMembers(object instance)
    {
        foreach (var member in TypeLayout.For(instance.GetType()).Members)
        {
            data[member.Name] = ValueCodec.Write(member.Get(instance), member.Type, references, member.Name);
        }
    }
}
