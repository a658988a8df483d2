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
        var pixels = texture.Pixels;
        var bytes = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var source = (height - 1 - y) * width;
            var target = y * width * 4;
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixels[source + x].ToBytes();
                var at = target + (x * 4);
                bytes[at] = r;
                bytes[at + 1] = g;
                bytes[at + 2] = b;
                bytes[at + 3] = a;
            }
        }
        return bytes;
    }
}
