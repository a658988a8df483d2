/*
 * Checks that textures travel through a document as PNG text and return unchanged, and that
 * unusable data gives a reason and a white texture instead of an exception. The first tests use
 * generated pictures; the later ones mostly assemble files by hand from Signature, Header, Rows
 * and Chunk, each wrong in one chosen way. Chunk takes its checksum from PngCodec.Crc, so a
 * hand-made file gets past the checksum and fails for the intended reason. Each damaged file is
 * tried through TryDecode and again inside a document, whose log must repeat the same reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brightmoor.Engine.Tests.Serialization;

public sealed class PngTextureTests : EngineTestBase
{
    /// <summary>Noise, smooth ramps and flat runs, so every row filter gets chosen somewhere.</summary>
    private static Color32[] Picture(int width, int height, bool seeThrough, int seed)
    {
        // The fixed seed gives the same noise on every run.
        var random = new Random(seed);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Bands are three rows high and repeat: rows 0 to 2 are noise, 3 to 5 a ramp, 6 to
                // 8 flat, and row 9 is noise again.
                var band = (y / 3) % 3;
                var value = band switch
                {
                    0 => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)),
                    1 => new Color32((byte)(x * 7), (byte)(y * 5), (byte)(x + y)),
                    _ => new Color32(200, 40, 90),
                };
                // Pixels are stored row by row. The byte cast wraps, so at x = 9, y = 0 the alpha
                // is 279 - 256 = 23.
                pixels[(y * width) + x] = seeThrough ? value with { A = (byte)((x * 31) + y) } : value;
            }
        }
        return pixels;
    }

    /// <summary>
    /// The single pixels hold only noise, while the larger sizes have 9 rows or more and so reach
    /// all three bands.
    /// </summary>
    public static TheoryData<int, int, bool> Sizes => new()
    {
        { 1, 1, false },
        { 1, 1, true },
        { 7, 13, false },
        { 33, 9, true },
        { 64, 64, true },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_texture_goes_through_a_document_as_png_and_comes_back_pixel_for_pixel(int width, int height, bool seeThrough)
    {
        var pixels = Picture(width, height, seeThrough, seed: width * height);
        var texture = new Texture2D(width, height, "Pattern") { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        texture.SetPixels32(pixels);

        var json = new DocumentBuilder().AddAsset(texture).ToJson();
        var read = SerializedDocument.Parse(json, "pictures.json")!.LoadAsset<Texture2D>("Pattern")!;

        Assert.DoesNotContain(LogLines.Lines, line => line.Contains("WARN") || line.Contains("ERROR"));
        Assert.Contains("\"png\"", json);
        Assert.DoesNotContain("rgba8", json);
        Assert.Equal((width, height, FilterMode.Point, TextureWrapMode.Clamp), (read.Width, read.Height, read.FilterMode, read.WrapMode));
        // Compares exact bytes, alpha included, so any loss in packing or unpacking shows.
        Assert.Equal(pixels, read.Pixels.ToArray());
    }

    [Fact]
    public void A_flat_picture_packs_far_smaller_than_its_raw_pixels_and_colours_still_read_and_write()
    {
        // A new texture is white all over, so a single pixel breaks the flat picture.
        var texture = new Texture2D(256, 256);
        texture.SetPixel(3, 4, new Color(0.2f, 0.4f, 0.6f, 0.5f));

        var png = PngCodec.Encode(256, 256, texture.Pixels);

        // The raw pixels take 262144 bytes, so the limit is 5242.
        Assert.True(png.Length < 256 * 256 * 4 / 50, $"{png.Length} bytes");
        Assert.True(PngCodec.TryDecode(png, out _, out _, out var pixels, out _));
        // Channels are stored as bytes: 0.2 * 255 is 51, and 0.5 * 255 = 127.5 becomes 128. Pixel
        // (3, 4) is at index 4 * 256 + 3 = 1027.
        Assert.Equal(new Color32(51, 102, 153, 128), pixels[(4 * 256) + 3]);
        Assert.Equal(Color.FromBytes(51, 102, 153, 128), texture.GetPixel(3, 4));
        Assert.Equal(Color.White, texture.GetPixels()[0]);
    }

    /// <summary>
    /// Lays out one PNG chunk: 4 bytes of length, 4 of type, the data, 4 of checksum. The length
    /// counts the data alone, but the checksum covers type and data. With one data byte the
    /// checksum starts at offset 9 and the chunk is 13 bytes long.
    /// </summary>
    private static byte[] Chunk(string type, byte[] data)
    {
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        typeAndData.CopyTo(chunk, 4);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), PngCodec.Crc(typeAndData));
        return chunk;
    }

    /// <summary>
    /// Fills the 13 header bytes with 8 bits a channel and, by default, colour type 6, which is
    /// RGBA. The bytes left at zero are the compression and filter methods.
    /// </summary>
    private static byte[] Header(uint width, uint height, byte colourType = 6, byte interlace = 0)
    {
        var data = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(data, width);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(4), height);
        data[8] = 8;
        data[9] = colourType;
        data[12] = interlace;
        return Chunk("IHDR", data);
    }

    /// <summary>
    /// The caller supplies the filter byte that starts each row, so 0, 1, 2, 3, 4 is filter 0
    /// followed by one RGBA pixel.
    /// </summary>
    private static byte[] Rows(params byte[] raw)
    {
        using var packed = new MemoryStream();
        // The zlib stream must be disposed before packed is read, because it writes its last bytes
        // only then.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zlib.Write(raw);
        }
        return Chunk("IDAT", packed.ToArray());
    }

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    private static byte[] File(params byte[][] chunks) => Signature.Concat(chunks.SelectMany(c => c)).ToArray();

    private static byte[] Good() => PngCodec.Encode(2, 2, Picture(2, 2, true, 1));

    public static TheoryData<string, byte[], string> Damaged
    {
        get
        {
            var flipped = Good();
            // The closing chunk takes the last 12 bytes and the checksum before it 4 more, so this
            // byte lies ahead of both and the stored checksum no longer matches.
            flipped[^20] ^= 0x40;
            var end = Chunk("IEND", Array.Empty<byte>());
            // Each row holds a label, the file and a piece of the expected reason. "cut short"
            // loses the whole 12-byte end chunk and 18 bytes before it. "too few rows" packs one
            // row of 5 bytes where a height of 3 needs 15. "packed data damaged" has a valid
            // checksum around bytes that do not unpack, so the fault is met only at that stage.
            return new TheoryData<string, byte[], string>
            {
                { "text", Encoding.UTF8.GetBytes("not a picture at all"), "not a PNG file" },
                { "cut short", Good()[..^30], "ends" },
                { "a byte changed", flipped, "fails its checksum" },
                { "no header", File(Rows(0, 1, 2, 3, 4), end), "does not start with a header" },
                { "huge", File(Header(100_000, 2), end), "not a size from 1 to 8192" },
                { "palette", File(Header(1, 1, colourType: 3), end), "colour type 3" },
                { "interlaced", File(Header(1, 1, interlace: 1), end), "interlaced" },
                { "unknown filter", File(Header(1, 1), Rows(9, 1, 2, 3, 4), end), "unknown filter 9" },
                { "too few rows", File(Header(1, 3), Rows(0, 1, 2, 3, 4), end), "fewer than the 3 rows" },
                { "packed data damaged", File(Header(1, 1), Chunk("IDAT", new byte[] { 1, 2, 3, 4, 5, 6 }), end), "damaged" },
                { "unknown critical chunk", File(Header(1, 1), Chunk("ZZZZ", new byte[] { 1 }), Rows(0, 1, 2, 3, 4), end), "'ZZZZ'" },
                { "no end", File(Header(1, 1), Rows(0, 1, 2, 3, 4)), "no closing chunk" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_png_gives_a_plain_reason_and_its_texture_stays_white(string what, byte[] png, string reason)
    {
        // The label is passed as the message, so a failure names its row.
        Assert.False(PngCodec.TryDecode(png, out _, out _, out var pixels, out var error), what);
        Assert.Contains(reason, error);
        Assert.Empty(pixels);

        // With two dollar signs single braces are plain JSON, and only doubled braces insert a
        // value.
        var document = SerializedDocument.Parse($$"""
            { "assets": [ { "id": 1, "kind": "Texture2D", "name": "Torn", "data": { "width": 1, "height": 1, "png": "{{Convert.ToBase64String(png)}}" } } ] }
            """, "torn.bundle")!;
        var texture = document.LoadAsset<Texture2D>("Torn")!;

        Assert.Equal(Color.White, texture.GetPixel(0, 0));
        Assert.True(LogLines.Contains("cannot be read because " + error));
    }

    [Fact]
    public void A_png_of_another_size_than_its_texture_or_not_in_base64_leaves_the_texture_white()
    {
        // Good() is a readable 2 by 2 picture, so the only thing wrong with the first asset is its
        // size; "***" already fails as base64, before any PNG is read.
        var document = SerializedDocument.Parse($$"""
            { "assets": [
              { "id": 1, "kind": "Texture2D", "name": "Wrong", "data": { "width": 3, "height": 3, "png": "{{Convert.ToBase64String(Good())}}" } },
              { "id": 2, "kind": "Texture2D", "name": "Garbled", "data": { "width": 1, "height": 1, "png": "***" } }
            ] }
            """, "odd.bundle")!;

        Assert.Equal(Color.White, document.LoadAsset<Texture2D>("Wrong")!.GetPixel(1, 1));
        Assert.Equal(Color.White, document.LoadAsset<Texture2D>("Garbled")!.GetPixel(0, 0));
        Assert.True(LogLines.Contains("is 2 by 2 where the texture is 3 by 3"));
        Assert.True(LogLines.Contains("is not base64 text"));
    }
}
