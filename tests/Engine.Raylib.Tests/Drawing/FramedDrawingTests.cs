/*
 * Draws an empty scene, so that a frame is nothing but the camera's background colour, and checks
 * where that colour lands when the frame size or the anti-aliasing differs from the window's. The
 * constructor sets up an engine, a renderer and one camera; a test then changes a setting, draws
 * through FrameGrab and looks at the pixels. Quality settings are static and outlive a test, so
 * Dispose puts them back.
 */
using System.Numerics;

namespace Brightmoor.Engine.Raylib.Tests.Drawing;

/// <summary>A frame drawn at its own size and shown scaled on the window, and the 3D pass drawn larger for anti-aliasing.</summary>
[Collection(WindowCollection.Name)]
public sealed class FramedDrawingTests : IDisposable
{
    /// <summary>
    /// The strong red tells the picture from the black bars: 200 against a limit of 10 in the
    /// checks below.
    /// </summary>
    private static readonly Raylib_cs.Color Background = new(200, 40, 30, 255);

    private readonly WindowFixture window;
    /// <summary>
    /// Field initialisers run before the constructor and the test body, so these hold the values
    /// from before the test changed anything.
    /// </summary>
    private readonly int previousLevel = QualitySettings.GetQualityLevel();
    private readonly int previousAntiAliasing = QualitySettings.AntiAliasing;
    private readonly GameEngine engine = new();
    /// <summary>
    /// Stays null when the window is not open, hence the null check in Dispose.
    /// </summary>
    private readonly RaylibRenderer? renderer;

    public FramedDrawingTests(WindowFixture window)
    {
        this.window = window;
        if (window.IsOpen)
        {
            renderer = new RaylibRenderer(engine);
        }
        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(Background.R / 255f, Background.G / 255f, Background.B / 255f);
        cameraObject.Transform.Position = new Vector3(0f, 0f, -5f);
    }

    public void Dispose()
    {
        // The renderer was built on the engine, so it goes first.
        renderer?.Dispose();
        engine.Dispose();
        QualitySettings.AntiAliasing = previousAntiAliasing;
        QualitySettings.SetQualityLevel(previousLevel);
    }

    [DisplayFact]
    public void AFrameOfTheWindowsAspectFillsTheWholeWindow()
    {
        renderer!.FrameSize = (WindowFixture.Width / 2, WindowFixture.Height / 2);

        var frame = FrameGrab.Draw(engine, renderer);

        // The frame is drawn at half size and scaled up: nothing of it is left in one corner only.
        Assert.Equal(0, frame.CountNot(Background, 12));
    }

    [DisplayFact]
    public void ASquareFrameIsLetterboxedWithBlackBarsBesideIt()
    {
        renderer!.FrameSize = (90, 90);

        var frame = FrameGrab.Draw(engine, renderer);

        // Exact equality holds here because the frame is one flat colour, which scaling cannot
        // blend with anything.
        Assert.Equal(Background, frame.At(WindowFixture.Width / 2, WindowFixture.Height / 2));
        var bar = frame.At(10, WindowFixture.Height / 2);
        Assert.True(bar.R < 10 && bar.G < 10 && bar.B < 10, $"the bar beside a square frame should be black, is {bar.R},{bar.G},{bar.B}");
        // The right edge of the picture is pinned between two columns: 71 from the window's right
        // is still background, 60 from it is already bar.
        Assert.Equal(Background, frame.At(WindowFixture.Width - 71, 5));
        Assert.True(frame.At(WindowFixture.Width - 60, 5).R < 10);
    }

    [DisplayFact]
    public void AScreenshotOfAFramedPictureIsTheFramesSizeWithoutTheBars()
    {
        var path = Path.Combine(Path.GetTempPath(), $"framed-{Guid.NewGuid():N}.png");
        renderer!.FrameSize = (90, 90);
        // This only asks for the picture; the file is there to load after the next frame has been
        // drawn.
        ScreenCapture.CaptureScreenshot(path);
        try
        {
            FrameGrab.Draw(engine, renderer);

            var image = Raylib_cs.Raylib.LoadImage(path);
            Assert.Equal((90, 90), (image.Width, image.Height));
            // A pixel close to the corner would be black if the left bar had been saved with the
            // picture.
            var corner = Raylib_cs.Raylib.GetImageColor(image, 1, 1);
            Raylib_cs.Raylib.UnloadImage(image);
            Assert.Equal((Background.R, Background.G, Background.B), (corner.R, corner.G, corner.B));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [DisplayTheory]
    [InlineData(0, WindowFixture.Width, WindowFixture.Height)]
    [InlineData(4, WindowFixture.Width * 2, WindowFixture.Height * 2)]
    public void AntiAliasingDrawsThe3DPassLargerAndTheFrameStaysTheWindows(int antiAliasing, int passWidth, int passHeight)
    {
        // Level 4 means four samples for each window pixel: the pass doubles both width and
        // height, and 2 x 2 = 4.
        QualitySettings.AntiAliasing = antiAliasing;

        var frame = FrameGrab.Draw(engine, renderer!);

        Assert.Equal((passWidth, passHeight), renderer!.LastScenePassSize);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (frame.Width, frame.Height));
        Assert.Equal(0, frame.CountNot(Background, 12));
    }
}
