namespace Brightmoor.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// A picture in memory, rows from the top, four bytes a pixel (<see cref="Color32"/>). The <see cref="Color"/>
/// methods convert on the way in and out. Change pixels, then call <see cref="Apply"/> to upload them.
/// </summary>
public sealed class Texture2D : Texture
{
    private static readonly Color32 OpaqueWhite = new(255, 255, 255, 255);
    private readonly Color32[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} by {height}.");
        }
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color32[width * height];
        Array.Fill(pixels, OpaqueWhite);
    }

    public override int Width { get; }

    public override int Height { get; }

    [Serialized]
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    [Serialized]
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    public int Version { get; private set; }

    /// <summary>The pixels as stored, rows from the top.</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    public Color GetPixel(int x, int y) => pixels[(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];

    /// <summary>A copy of every pixel as a <see cref="Color"/>.</summary>
    public Color[] GetPixels()
    {
        var colors = new Color[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
        {
            colors[i] = pixels[i];
        }
        return colors;
    }

    public void SetPixel(int x, int y, Color color)
    {
        if (x >= 0 && y >= 0 && x < Width && y < Height)
        {
            pixels[(y * Width) + x] = Color32.From(color);
        }
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        CheckCount(colors.Length);
        for (var i = 0; i < colors.Length; i++)
        {
            pixels[i] = Color32.From(colors[i]);
        }
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        CheckCount(colors.Length);
        colors.CopyTo(pixels);
    }

    public void Apply() => Version++;

    internal override void DestroyNow() => IsDestroyed = true;

    private void CheckCount(int count)
    {
        if (count != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels, got {count}.", "colors");
        }
    }
}
