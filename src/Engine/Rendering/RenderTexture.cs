namespace Brightmoor.Engine;

/// <summary>
/// A texture that code draws into, frame after frame (a video, a picture made at run time). Write whole
/// frames with <see cref="Write"/>; the backend uploads the colours again only after a write. The depth
/// bits are kept for whoever renders into it; the colours are what a raw image shows.
/// </summary>
public sealed class RenderTexture : Texture
{
    private readonly Texture2D colors;

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (depth is not (0 or 16 or 24 or 32))
        {
            throw new ArgumentOutOfRangeException(nameof(depth), $"A depth buffer has 0, 16, 24 or 32 bits, not {depth}.");
        }
        colors = new Texture2D(width, height, "RenderTexture")
        {
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
        Depth = depth;
        Format = format;
        Name = "RenderTexture";
    }

    public override int Width => colors.Width;

    public override int Height => colors.Height;

    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    /// <summary>Counts the writes, so a drawer knows when to upload again.</summary>
    public int Version => colors.Version;

    /// <summary>The colours as a picture, rows from the top; the backend draws this.</summary>
    public Texture2D ColorBuffer => colors;

    /// <summary>Replaces every pixel (rows from the top) and marks the texture for upload.</summary>
    public void Write(ReadOnlySpan<Color32> pixels)
    {
        if (IsDestroyed)
        {
            return;
        }
        colors.SetPixels32(pixels);
        colors.Apply();
    }

    internal override void DestroyNow()
    {
        IsDestroyed = true;
        colors.IsDestroyed = true;
    }
}
