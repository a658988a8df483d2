namespace Brightmoor.Engine.Raylib.Tests;

public class TexturePixelsTests
{
    [Fact]
    public void TheTopRowOfThePictureGoesLastSoItSitsAtTheTopOfTextureSpace()
    {
        var texture = new Texture2D(2, 3);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 2, new Color(0f, 0f, 1f, 0.5f));

        var bytes = TexturePixels.ToRgbaBottomUp(texture);

        Assert.Equal(2 * 3 * 4, bytes.Length);
        // Row 0 of the picture (top) is the last row handed over; row 2 (bottom) is the first.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bytes[16..20]);
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, bytes[4..8]);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, bytes[0..4]);
    }
}
