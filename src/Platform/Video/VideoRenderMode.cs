namespace Brightmoor.Platform.Video;

/// <summary>Where a video player puts its frames.</summary>
public enum VideoRenderMode
{
    /// <summary>Into <see cref="VideoPlayer.TargetTexture"/>.</summary>
    RenderTexture,

    /// <summary>Nowhere: the player only keeps time (a caller reads its frame).</summary>
    APIOnly,
}
