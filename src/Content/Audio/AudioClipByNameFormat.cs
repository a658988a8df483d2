using Brightmoor.Engine;
using Brightmoor.Engine.Audio;

namespace Brightmoor.Content.Audio;

/// <summary>
/// Carries a clip in a scene document by its name only; reading it back takes the registered clip of that
/// name. The sounds are made in code at run time, so documents stay small and every scene shares one copy.
/// </summary>
public sealed class AudioClipByNameFormat : IAssetFormat
{
    public string Kind => "AudioClip";

    public Type AssetType => typeof(AudioClip);

    public void Write(EngineObject asset, AssetDataWriter data)
    {
        // The name, written by the asset table, is all there is to carry.
    }

    public EngineObject? Read(AssetDataReader data) => Resources.Load<AudioClip>(data.Name);
}
