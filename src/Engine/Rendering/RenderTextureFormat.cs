namespace Brightmoor.Engine;

/// <summary>The colour layout of a render texture; eight bits a channel is all the backend keeps.</summary>
public enum RenderTextureFormat
{
    ARGB32,
}
