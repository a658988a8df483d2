/*
 * Checks the way from a drawn frame to a picture: PngFile writes and reads pixels, ScreenCapture
 * hands out part of a frame, and an orthographic Camera maps between points and pixels. For the
 * read-backs, PatternWindow acts as the engine's renderer. ReadPixels leaves a request, the next
 * Step renders, and Render answers it with what ScreenCapture.Cut takes from the frame. The
 * pattern stores each pixel's position in its colour, so a single pixel shows where a part was
 * cut.
 */
using System.Numerics;
using Brightmoor.Engine.Drawing;
using Brightmoor.Testing;

namespace Brightmoor.Engine.Tests.Rendering;

/// <summary>Pictures of the drawn frame: parts of it read back, written as PNG, and the parallel camera that takes them.</summary>
public sealed class FramePictureTests : EngineTestBase
{
    /// <summary>A window whose frame is a known pattern: red is x, green is y.</summary>
    private sealed class PatternWindow(int width, int height) : IFrameRenderer
    {
        public void Render(GameEngine engine)
        {
            var frame = new Color32[width * height];
            for (var i = 0; i < frame.Length; i++)
            {
                // Pixels lie row by row: in a frame 8 wide, index 21 is x 5, y 2. The byte casts
                // keep positions distinct only up to 256 pixels a side.
                frame[i] = new Color32((byte)(i % width), (byte)(i / width), 7);
            }
            while (ScreenCapture.TryTakeReadBack(out var request))
            {
                // A request for a part outside the frame is completed too, with null, so its
                // caller still gets an answer.
                request.Completion(ScreenCapture.Cut(request, frame, width, height));
            }
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(130, 7)]
    public void A_png_file_holds_its_pixels_row_by_row_from_the_top(int width, int height)
    {
        // Each channel follows its own pattern, so swapped channels or rows would show. The casts
        // wrap past 255 in the 130 by 7 case. Every third pixel has alpha 0, and its colour must
        // survive all the same.
        var pixels = Enumerable.Range(0, width * height).Select(i => new Color32((byte)i, (byte)(i / width), (byte)(255 - i), (byte)(i % 3 == 0 ? 0 : 255))).ToArray();
        // Neither the unique folder nor "deep" exists yet, so Write has to create both.
        var path = Path.Combine(Path.GetTempPath(), "brightmoor-png-" + Guid.NewGuid().ToString("N"), "deep", "picture.png");
        try
        {
            Assert.True(PngFile.Write(path, width, height, pixels));

            Assert.True(PngFile.TryDecode(File.ReadAllBytes(path), out var w, out var h, out var read, out var error), error);
            Assert.Equal((width, height), (w, h));
            Assert.Equal(pixels, read);
        }
        finally
        {
            // Two levels up from the file is the unique folder, so "deep" goes with it.
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, recursive: true);
        }
    }

    [Fact]
    public void A_picture_of_the_wrong_size_is_refused_and_an_unwritable_place_is_logged()
    {
        Assert.Throws<ArgumentException>(() => PngFile.Encode(2, 2, new Color32[3]));
        // No pixels is the matching count for 0 by 2, so it is the zero width that must be refused
        // here.
        Assert.Throws<ArgumentException>(() => PngFile.Encode(0, 2, Array.Empty<Color32>()));
        var blocker = Path.Combine(Path.GetTempPath(), "brightmoor-png-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where a folder should be");
        try
        {
            Assert.False(PngFile.Write(Path.Combine(blocker, "picture.png"), 1, 1, new[] { new Color32(1, 2, 3) }));
            Assert.Contains(LogLines.Lines, l => l.Contains("could not be written", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    /// <summary>
    /// The frame is 8 by 5. The third row needs columns 6 to 8 where the last is 7, and is refused
    /// whole instead of being trimmed. A red of -1 stands for no picture.
    /// </summary>
    [Theory]
    // part asked for (x, y, width, height), its first pixel's (red, green) or none
    [InlineData(0, 0, 4, 3, 0, 0)]
    [InlineData(5, 2, 3, 3, 5, 2)]
    [InlineData(6, 0, 3, 1, -1, -1)]
    [InlineData(-1, 0, 2, 2, -1, -1)]
    public void A_read_back_gets_its_part_of_the_drawn_frame_or_nothing_outside_it(int x, int y, int width, int height, int red, int green)
    {
        Engine.Renderer = new PatternWindow(8, 5);
        Color32[]? got = null;
        var answered = false;
        ScreenCapture.ReadPixels(x, y, width, height, pixels => (got, answered) = (pixels, true));
        // With a renderer set, the request waits for the next frame, so nothing may have arrived
        // yet.
        Assert.False(answered);

        Step();

        Assert.True(answered);
        if (red < 0)
        {
            Assert.Null(got);
            return;
        }
        Assert.Equal(width * height, got!.Length);
        Assert.Equal(new Color32((byte)red, (byte)green, 7), got[0]);
        // The last pixel confirms the size and row length as well: the part at (5, 2) of 3 by 3
        // ends at (7, 4), the frame's last corner.
        Assert.Equal(new Color32((byte)(x + width - 1), (byte)(y + height - 1), 7), got[^1]);
    }

    [Fact]
    public void Without_a_screen_a_read_back_answers_nothing_at_once()
    {
        // Starts as a real array, so finding null without any step proves that the callback has
        // already run.
        Color32[]? got = new Color32[1];
        ScreenCapture.ReadPixels(0, 0, 2, 2, pixels => got = pixels);
        Assert.Null(got);
    }

    [Fact]
    public void A_parallel_camera_puts_a_point_on_the_same_pixel_at_any_distance_and_casts_parallel_rays()
    {
        Screen.ReportWindow(800, 400, false);
        var camera = new GameObject("Eye").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 2f;

        var near = camera.WorldToScreenPoint(new Vector3(1f, 1f, 2f));
        var far = camera.WorldToScreenPoint(new Vector3(1f, 1f, 40f));
        Assert.Equal((near.X, near.Y), (far.X, far.Y));
        // Half the height is 2 units, the width twice that: (1, 1) is a quarter of the way to the right edge, half-way up.
        Assert.Equal(400f + 100f, near.X, 3);
        // Screen Y counts down from the top: the middle is at 200 and one unit up takes off 100
        // pixels.
        Assert.Equal(100f, near.Y, 3);

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(near.X, near.Y));
        // The direction stays straight ahead even for a pixel off the centre; the offset goes into
        // the ray's origin instead.
        Assert.Equal(Vector3.UnitZ, direction);
        Assert.Equal(1f, origin.X, 3);
        Assert.Equal(1f, origin.Y, 3);

        camera.Orthographic = false;
        // The counter-check: with perspective the same two points must land on different columns,
        // so the equality above comes from the parallel setting.
        Assert.NotEqual(camera.WorldToScreenPoint(new Vector3(1f, 1f, 2f)).X, camera.WorldToScreenPoint(new Vector3(1f, 1f, 40f)).X);
    }
}
