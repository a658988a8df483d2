/*
 * Stores a texture as its size, sampling modes and one base64 string of pixels, and builds it
 * again from those values. Writing produces only the "png" form; reading tries "png" first and
 * falls back to the raw "rgba8" form. A bad size gives no texture at all, while bad pixel data is
 * reported as a problem and still gives a texture of the stated size and sampling. Both pixel
 * helpers therefore set pixels only after all their checks have passed.
 */
namespace Brightmoor.Engine;

/// <summary>
/// A texture's size, sampling and pixels: a PNG file in base64, rows from the top. Documents of before
/// keep their raw pixels (8 bits a channel, base64), which are still read.
/// </summary>
internal sealed class TextureFormat : IAssetFormat
{
    private const int MaxSide = PngCodec.MaxSide;

    public string Kind => "Texture2D";

    public Type AssetType => typeof(Texture2D);

    public void Write(EngineObject asset, AssetDataWriter data)
    {
        var texture = (Texture2D)asset;
        data.Write("width", texture.Width);
        data.Write("height", texture.Height);
        data.Write("filterMode", texture.FilterMode);
        data.Write("wrapMode", texture.WrapMode);
        data.Write("png", Convert.ToBase64String(PngCodec.Encode(texture.Width, texture.Height, texture.Pixels)));
    }

    public EngineObject? Read(AssetDataReader data)
    {
        var width = data.Read("width", 0);
        var height = data.Read("height", 0);
        // A missing size reads as 0 and is refused here too, before anything is allocated from it.
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
        {
            data.Problem("width", $"and height give {width} by {height}, not a texture size; the texture was not made");
            return null;
        }
        var texture = new Texture2D(width, height, data.Name)
        {
            FilterMode = data.Read("filterMode", FilterMode.Bilinear),
            WrapMode = data.Read("wrapMode", TextureWrapMode.Repeat),
        };
        // A "png" text that fails to decode does not fall through to "rgba8"; the older key is
        // read only when "png" is absent or null.
        if (data.TryRead<string>("png", out var png) && png is not null)
        {
            ReadPng(data, texture, png);
        }
        else if (data.TryRead<string>("rgba8", out var encoded) && encoded is not null)
        {
            ReadRaw(data, texture, encoded);
        }
        texture.Apply();
        return texture;
    }

    private static void ReadPng(AssetDataReader data, Texture2D texture, string encoded)
    {
        // Base64 turns 4 characters into at most 3 bytes, so a buffer as long as the text is large
        // enough; length tells how much of it was filled.
        var bytes = new byte[encoded.Length];
        if (!Convert.TryFromBase64String(encoded, bytes, out var length))
        {
            data.Problem("png", "is not base64 text; the texture stays white");
            return;
        }
        if (!PngCodec.TryDecode(bytes.AsSpan(0, length), out var width, out var height, out var pixels, out var error))
        {
            data.Problem("png", $"cannot be read because {error}; the texture stays white");
            return;
        }
        if (width != texture.Width || height != texture.Height)
        {
            data.Problem("png", $"is {width} by {height} where the texture is {texture.Width} by {texture.Height}; the texture stays white");
            return;
        }
        texture.SetPixels32(pixels);
    }

    private static void ReadRaw(AssetDataReader data, Texture2D texture, string encoded)
    {
        var count = texture.Width * texture.Height;
        var bytes = new byte[encoded.Length];
        // The length must match exactly: a 2 by 2 texture has 4 pixels and needs 16 bytes.
        if (!Convert.TryFromBase64String(encoded, bytes, out var length) || length != count * 4)
        {
            data.Problem("rgba8", $"does not hold {count} pixels; the texture stays white");
            return;
        }
        var pixels = new Color32[count];
        for (var i = 0; i < pixels.Length; i++)
        {
            // Pixel i takes the four bytes from i * 4, so pixel 2 comes from bytes 8 to 11.
            pixels[i] = new Color32(bytes[i * 4], bytes[(i * 4) + 1], bytes[(i * 4) + 2], bytes[(i * 4) + 3]);
        }
        texture.SetPixels32(pixels);
    }
}
