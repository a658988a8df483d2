namespace Brightmoor.Engine;

/// <summary>
/// How one kind of asset is carried in a document's asset section. Register an implementation with
/// <see cref="AssetFormats.Register"/>; sprites, audio clips, animator controllers and mixer groups plug in
/// this way. Values written through <see cref="AssetDataWriter"/> may themselves be references to other
/// assets: they join the same table and come back as the same instances.
/// </summary>
public interface IAssetFormat
{
    /// <summary>The kind written in the document, such as "Mesh"; unique among formats.</summary>
    string Kind { get; }

    /// <summary>The asset type this format carries (subtypes use it too unless they have their own).</summary>
    Type AssetType { get; }

    /// <summary>Writes the asset's data; its name is written by the table.</summary>
    void Write(EngineObject asset, AssetDataWriter data);

    /// <summary>Makes the asset from its data (named <see cref="AssetDataReader.Name"/>), or null when it cannot be made.</summary>
    EngineObject? Read(AssetDataReader data);
}
