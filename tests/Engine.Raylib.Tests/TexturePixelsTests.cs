/*
 * Pins down the pixel layout passed on for textures and the arithmetic used to shrink them. One
 * test checks row order and byte conversion; the others check the sizes and the averaging that
 * come out of halving an RGBA byte array.
 */
namespace Brightmoor.Engine.Raylib.Tests;

public class TexturePixelsTests
{
    [Fact]
    public void TheTopRowOfThePictureGoesLastSoItSitsAtTheTopOfTextureSpace()
    {
        var texture = new Texture2D(2, 3);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 2, new Color(0f, 0f, 1f, 0.5f));

        // A row is 2 pixels of 4 bytes, or 8 bytes. Pixel (0, 0) moves to the third row at byte
        // 16, and pixel (1, 2) to the first row at byte 4.
        var bytes = TexturePixels.ToRgbaBottomUp(texture);

        Assert.Equal(2 * 3 * 4, bytes.Length);
        // Row 0 of the picture (top) is the last row handed over; row 2 (bottom) is the first.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bytes[16..20]);
        // Alpha 0.5 is 127.5 of 255 and rounds up to 128.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, bytes[4..8]);
        // This pixel was not set, so it also shows that a new texture starts out opaque white.
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, bytes[0..4]);
    }

    /// <summary>
    /// Odd sides round down and no side falls below 1: 5 x 3 becomes 2 x 1, and 8 x 1 after two
    /// levels is 2 x 1. Zero levels leaves the size alone.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 1, 2, 2)]
    [InlineData(4, 4, 2, 1, 1)]
    [InlineData(5, 3, 1, 2, 1)]
    [InlineData(8, 1, 2, 2, 1)]
    [InlineData(1, 1, 3, 1, 1)]
    [InlineData(4, 4, 0, 4, 4)]
    public void TheTextureLimitHalvesEachSideOncePerLevel(int width, int height, int levels, int halvedWidth, int halvedHeight)
    {
        var (pixels, w, h) = TexturePixels.Halve(new byte[width * height * 4], width, height, levels);

        Assert.Equal((halvedWidth, halvedHeight), (w, h));
        Assert.Equal(w * h * 4, pixels.Length);
    }

    [Fact]
    public void AHalvedPixelIsTheMeanOfTheFourItReplaces()
    {
        // A 2 x 2 of black, white, red and a half-clear blue.
        var rgba = new byte[]
        {
            0, 0, 0, 255, 255, 255, 255, 255,
            255, 0, 0, 255, 0, 0, 255, 127,
        };

        var (pixels, _, _) = TexturePixels.Halve(rgba, 2, 2, 1);

        // Red and blue average 127.5 and round to 128, green 63.75 to 64, alpha 892 / 4 = 223.
        // Colours are not weighted by alpha, so the half-clear blue counts in full.
        Assert.Equal(new byte[] { 128, 64, 128, 223 }, pixels);
    }
}
