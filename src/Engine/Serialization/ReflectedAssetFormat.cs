namespace Brightmoor.Engine;

/// <summary>Carries an asset kind by its public fields and <see cref="SerializedAttribute"/> properties, made with its parameterless constructor.</summary>
public sealed class ReflectedAssetFormat<T> : IAssetFormat where T : EngineObject, new()
{
    public ReflectedAssetFormat(string kind) => Kind = kind;

    public string Kind { get; }

    public Type AssetType => typeof(T);

    public void Write(EngineObject asset, AssetDataWriter data) => data.WriteMembers(asset);

    public EngineObject? Read(AssetDataReader data)
    {
        var asset = new T { Name = data.Name };
        data.ReadMembers(asset);
        return asset;
    }
}
