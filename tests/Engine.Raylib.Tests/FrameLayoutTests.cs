using System.Numerics;

namespace Brightmoor.Engine.Raylib.Tests;

/// <summary>Full screen at a chosen resolution: where the frame sits on the display, where the pointer lands in it, how large the 3D pass is drawn.</summary>
public sealed class FrameLayoutTests
{
    [Theory]
    // Same aspect: the frame fills the display.
    [InlineData(1280, 720, 2560, 1440, 0f, 0f, 2560f, 1440f)]
    [InlineData(640, 360, 1280, 720, 0f, 0f, 1280f, 720f)]
    // A 4:3 frame on a 16:9 display: bars left and right.
    [InlineData(1024, 768, 1920, 1080, 240f, 0f, 1440f, 1080f)]
    // A 16:9 frame on a 4:3 display: bars above and below.
    [InlineData(1280, 720, 1024, 768, 0f, 96f, 1024f, 576f)]
    // Larger than the display: scaled down, still whole.
    [InlineData(3840, 2160, 1920, 1080, 0f, 0f, 1920f, 1080f)]
    public void TheFrameIsScaledAsLargeAsFitsWithItsAspectKeptAndCentred(int fw, int fh, int ww, int wh, float x, float y, float w, float h)
    {
        var placement = new FrameLayout(fw, fh, ww, wh).Placement;

        Assert.Equal((x, y, w, h), placement);
    }

    [Theory]
    [InlineData(1280f, 720f, 640f, 360f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(2560f, 1440f, 1280f, 720f)]
    public void ThePointerOnAFilledDisplayMapsBackByTheScale(float px, float py, float fx, float fy)
    {
        var frame = new FrameLayout(1280, 720, 2560, 1440).ToFrame(new Vector2(px, py));

        Assert.Equal(new Vector2(fx, fy), frame);
    }

    [Theory]
    // On the picture of a 4:3 frame on 1920 x 1080 (x from 240 to 1680, scale 1.40625).
    [InlineData(240f, 0f, 0f, 0f)]
    [InlineData(960f, 540f, 512f, 384f)]
    [InlineData(1680f, 1080f, 1024f, 768f)]
    // On the bars: held at the frame's edge, never outside it.
    [InlineData(100f, 540f, 0f, 384f)]
    [InlineData(1900f, 540f, 1024f, 384f)]
    public void ThePointerOverALetterboxedFrameMapsIntoTheFrame(float px, float py, float fx, float fy)
    {
        var frame = new FrameLayout(1024, 768, 1920, 1080).ToFrame(new Vector2(px, py));

        Assert.Equal(fx, frame.X, 3);
        Assert.Equal(fy, frame.Y, 3);
    }

    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(2, 1810, 1018)]
    [InlineData(4, 2560, 1440)]
    [InlineData(8, 3620, 2036)]
    // Values the settings never offer draw at the frame's size.
    [InlineData(3, 1280, 720)]
    public void AntiAliasingDrawsThe3DPassLargerBySamplesAPixel(int antiAliasing, int width, int height)
    {
        var (w, h, capped) = FrameLayout.SupersampledSize(1280, 720, antiAliasing, 16384);

        Assert.Equal((width, height, false), (w, h, capped));
    }

    [Fact]
    public void ThePassIsCappedAtTheDriversLargestTextureWithItsAspectKept()
    {
        var (w, h, capped) = FrameLayout.SupersampledSize(1920, 1080, 8, 4096);

        Assert.True(capped);
        Assert.Equal(4096, w);
        Assert.InRange(h, 2300, 2304);
    }

    [Theory]
    [InlineData(0, 60, 60)]
    [InlineData(1, 60, 60)]
    [InlineData(2, 60, 30)]
    [InlineData(2, 0, 30)]
    [InlineData(2, 24, 24)]
    public void EverySecondBlankCapsTheFrameRateAt30(int vsync, int target, int cap)
    {
        Assert.Equal(cap, RaylibHost.FrameRateCap(vsync, target));
    }
}
