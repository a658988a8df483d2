using System.Runtime.InteropServices;

namespace Brightmoor.Engine.Raylib;

/// <summary>Turns an engine texture into the bytes OpenGL takes.</summary>
internal static class TexturePixels
{
    /// <summary>
    /// RGBA bytes, rows from the bottom: engine textures keep rows from the top while texture coordinate
    /// v = 0 is the bottom of the picture, and OpenGL puts the first row it is given at v = 0.
    /// </summary>
    public static byte[] ToRgbaBottomUp(Texture2D texture)
    {
        var width = texture.Width;
        var height = texture.Height;
        // Four bytes a pixel in memory already, in OpenGL's order: only the rows change places.
        var pixels = MemoryMarshal.AsBytes(texture.Pixels);
        var rowBytes = width * 4;
        var bytes = new byte[rowBytes * height];
        for (var y = 0; y < height; y++)
        {
            pixels.Slice((height - 1 - y) * rowBytes, rowBytes).CopyTo(bytes.AsSpan(y * rowBytes));
        }
        return bytes;
    }

    /// <summary>
    /// RGBA pixels halved in each direction <paramref name="levels"/> times, each pixel the mean of the two
    /// by two it replaces; a side already at 1 stays 1.
    /// </summary>
    public static (byte[] Pixels, int Width, int Height) Halve(byte[] rgba, int width, int height, int levels)
    {
        for (var level = 0; level < levels && (width > 1 || height > 1); level++)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            var next = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var x0 = Math.Min(x * 2, width - 1);
                    var x1 = Math.Min((x * 2) + 1, width - 1);
                    var y0 = Math.Min(y * 2, height - 1);
                    var y1 = Math.Min((y * 2) + 1, height - 1);
                    for (var c = 0; c < 4; c++)
                    {
                        var sum = rgba[(((y0 * width) + x0) * 4) + c] + rgba[(((y0 * width) + x1) * 4) + c]
                                + rgba[(((y1 * width) + x0) * 4) + c] + rgba[(((y1 * width) + x1) * 4) + c];
                        next[(((y * w) + x) * 4) + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            rgba = next;
            width = w;
            height = h;
        }
        return (rgba, width, height);
    }
}
