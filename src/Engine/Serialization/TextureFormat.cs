namespace Brightmoor.Engine;

/// <summary>A texture's size, sampling and pixels (8 bits a channel, base64, rows from the top).</summary>
internal sealed class TextureFormat : IAssetFormat
{
    private const int MaxSide = 8192;

    public string Kind => "Texture2D";

    public Type AssetType => typeof(Texture2D);

    public void Write(EngineObject asset, AssetDataWriter data)
    {
        var texture = (Texture2D)asset;
        data.Write("width", texture.Width);
        data.Write("height", texture.Height);
        data.Write("filterMode", texture.FilterMode);
        data.Write("wrapMode", texture.WrapMode);
        var pixels = texture.Pixels;
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var (r, g, b, a) = pixels[i].ToBytes();
            bytes[i * 4] = r;
            bytes[(i * 4) + 1] = g;
            bytes[(i * 4) + 2] = b;
            bytes[(i * 4) + 3] = a;
        }
        data.Write("rgba8", Convert.ToBase64String(bytes));
    }

    public EngineObject? Read(AssetDataReader data)
    {
        var width = data.Read("width", 0);
        var height = data.Read("height", 0);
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
        if (data.TryRead<string>("rgba8", out var encoded) && encoded is not null)
        {
            var bytes = new byte[encoded.Length];
            if (!Convert.TryFromBase64String(encoded, bytes, out var length) || length != width * height * 4)
            {
                data.Problem("rgba8", $"does not hold {width * height} pixels; the texture stays white");
            }
            else
            {
                var pixels = new Color[width * height];
                for (var i = 0; i < pixels.Length; i++)
                {
                    pixels[i] = Color.FromBytes(bytes[i * 4], bytes[(i * 4) + 1], bytes[(i * 4) + 2], bytes[(i * 4) + 3]);
                }
                texture.SetPixels(pixels);
            }
        }
        texture.Apply();
        return texture;
    }
}
