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
}
