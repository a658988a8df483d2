using Raylib_cs;
using RL = Raylib_cs.Raylib;


namespace Brightmoor.Engine.Raylib;

/// <summary>
/// A tiling noise texture made in code, read by the shaders for terrain detail and clouds: a texture read
/// is far cheaper on a software renderer than working the noise out per pixel. Red holds broad blotches,
/// green finer ones, blue the finest grain.
/// </summary>
internal static class DetailNoise
{
    public const int Size = 256;

    /// <summary>The noise's values, row by row, four bytes a texel; the same every run.</summary>
    public static byte[] Pixels()
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var at = ((y * Size) + x) * 4;
                pixels[at] = Octaves(x, y, 8);
                pixels[at + 1] = Octaves(x, y, 32);
                pixels[at + 2] = Octaves(x, y, 128);
                pixels[at + 3] = 255;
            }
        }
        return pixels;
    }

    public static unsafe Raylib_cs.Texture2D Load()
    {
        var pixels = Pixels();
        Raylib_cs.Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
        }
        if (texture.Id != 0)
        {
            RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
            RL.SetTextureWrap(texture, TextureWrap.Repeat);
        }
        return texture;
    }

    /// <summary>Two octaves of smooth value noise whose lattice of <paramref name="cells"/> wraps round the texture.</summary>
    private static byte Octaves(int x, int y, int cells)
    {
        var value = (Value(x, y, cells) * 0.7f) + (Value(x, y, Math.Min(cells * 2, Size)) * 0.3f);
        return (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
    }

    private static float Value(int x, int y, int cells)
    {
        var scale = (float)cells / Size;
        var fx = x * scale;
        var fy = y * scale;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = Smooth(fx - ix);
        var ty = Smooth(fy - iy);
        var a = Lerp(Hash(ix, iy, cells), Hash(ix + 1, iy, cells), tx);
        var b = Lerp(Hash(ix, iy + 1, cells), Hash(ix + 1, iy + 1, cells), tx);
        return Lerp(a, b, ty);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Hash(int x, int y, int period)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        var h = (uint)((x * 374761393) + (y * 668265263) + (period * 2147483647));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xffff) / 65535f;
    }
}
