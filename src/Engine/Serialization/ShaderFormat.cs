namespace Brightmoor.Engine;

/// <summary>Shaders are the backend's; a document names them and gets the running one back.</summary>
internal sealed class ShaderFormat : IAssetFormat
{
    public string Kind => "Shader";

    public Type AssetType => typeof(Shader);

    public void Write(EngineObject asset, AssetDataWriter data)
    {
    }

    public EngineObject? Read(AssetDataReader data) => Shader.Find(data.Name) ?? Shader.Default;
}
