/*
 * Drives the billboard tool with a made-up window, since the tool depends on reading back a drawn
 * frame. The window draws a known picture and answers the tool's read-back requests, and the test
 * then decodes the saved PNG to compare pixels. The second test provides no renderer, so no frame
 * can be read back. In both, the scene must be complete before the first step, because the tool
 * does its work within the two frames that follow.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;

namespace Brightmoor.Game.Tests.World;

/// <summary>The billboard tool: the main camera made parallel round the object, and the picture saved with its background see-through.</summary>
public sealed class BillboardToolTests : GameTestBase
{
    /// <summary>
    /// Used for both the camera's background and the drawn frame, so the tool can recognise which
    /// pixels to clear.
    /// </summary>
    private static readonly Color Backdrop = new(0.2f, 0.4f, 0.6f);

    /// <summary>A window whose frame is the backdrop with a tree-coloured block in the middle.</summary>
    private sealed class Window(int width, int height) : IFrameRenderer
    {
        public void Render(GameEngine engine)
        {
            var backdrop = Color32.From(Backdrop);
            // Column and row must both lie in 3 to 5, which makes a block of 3 by 3 pixels; the
            // rest is backdrop.
            var frame = Enumerable.Range(0, width * height)
                .Select(i => i % width is > 2 and < 6 && i / width is > 2 and < 6 ? new Color32(30, 140, 40) : backdrop).ToArray();
            // Takes every waiting request in one frame, so none is left unanswered.
            while (ScreenCapture.TryTakeReadBack(out var request))
            {
                request.Completion(ScreenCapture.Cut(request, frame, width, height));
            }
        }
    }

    [Fact]
    public void The_picture_keeps_the_object_and_clears_the_background()
    {
        Screen.ReportWindow(64, 32, false);
        Engine.Renderer = new Window(64, 32);
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = eye.AddComponent<Camera>();
        camera.BackgroundColor = Backdrop;
        var tree = GameObject.CreatePrimitive(PrimitiveType.Cube, "Tree");
        tree.Transform.Position = new Vector3(10f, 2f, 0f);
        // A height of 4 gives the orthographic size of 2 expected below, since that size is half
        // the visible height.
        tree.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        var tool = new GameObject("Billboard").AddComponent<TreeToBillboard>();
        tool.objectToRender = tree;
        tool.imageWidth = tool.imageHeight = 8;
        Step(2);

        Assert.True(camera.Orthographic);
        Assert.Equal(2f, camera.OrthographicSize, 3);
        // The view shrinks to the picture's 8 by 8 pixels as a share of the 64 by 32 window: 0.125
        // wide and 0.25 high.
        Assert.Equal((0f, 0f, 8f / 64f, 8f / 32f), camera.Rect);
        Assert.Equal(Path.Combine(DataFolder, "Resources", "billboard.png"), tool.writtenPath);
        Assert.True(File.Exists(tool.writtenPath));
        Assert.Contains(LogLines.Lines, l => l.Contains(Path.Combine(DataFolder, "Resources"), StringComparison.Ordinal));
        Assert.True(PngFile.TryDecode(File.ReadAllBytes(tool.writtenPath!), out var width, out var height, out var pixels, out _));
        Assert.Equal((8, 8), (width, height));
        Color32 At(int x, int y) => pixels[(y * width) + x];
        // Opposite corners lie outside the block and come out transparent, while (4, 4) lies
        // inside it and keeps its colour.
        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(7, 7).A);
        Assert.Equal(new Color32(30, 140, 40), At(4, 4));
    }

    [Fact]
    public void Without_a_screen_nothing_is_written_and_the_run_goes_on()
    {
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        var tool = new GameObject("Billboard").AddComponent<TreeToBillboard>();
        tool.objectToRender = GameObject.CreatePrimitive(PrimitiveType.Cube, "Tree");
        Screen.ReportWindow(640, 360, false);
        // The steps must finish without an exception; the failure shows only as a missing path and
        // a log line.
        Step(2);

        Assert.Null(tool.writtenPath);
        Assert.Contains(LogLines.Lines, l => l.Contains("could not read the drawn frame", StringComparison.Ordinal));
    }
}
