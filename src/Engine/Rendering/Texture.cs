namespace Brightmoor.Engine;

/// <summary>What a raw image can show: a picture in memory or a texture that code renders into.</summary>
public abstract class Texture : EngineObject
{
    public abstract int Width { get; }

    public abstract int Height { get; }
}
