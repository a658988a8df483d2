using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib.Tests.Drawing;

/// <summary>A frame drawn by the real renderer, read back from the window, with its pixels by window position from the top-left.</summary>
public sealed class FrameGrab
{
    private readonly Raylib_cs.Color[] pixels;

    private FrameGrab(Raylib_cs.Color[] pixels, int width, int height)
    {
        this.pixels = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Steps the engine one frame with the renderer drawing into the window, and reads what it drew.</summary>
    public static unsafe FrameGrab Draw(GameEngine engine, RaylibRenderer renderer)
    {
        Screen.ReportWindow(RL.GetScreenWidth(), RL.GetScreenHeight(), false);
        engine.Renderer = renderer;
        RL.BeginDrawing();
        engine.Step(1f / 60f);
        var image = RL.LoadImageFromScreen();
        RL.EndDrawing();
        engine.Renderer = null;
        var colors = RL.LoadImageColors(image);
        var copy = new Raylib_cs.Color[image.Width * image.Height];
        new Span<Raylib_cs.Color>(colors, copy.Length).CopyTo(copy);
        RL.UnloadImageColors(colors);
        var grab = new FrameGrab(copy, image.Width, image.Height);
        RL.UnloadImage(image);
        return grab;
    }

    public Raylib_cs.Color At(int x, int y) => pixels[(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];

    /// <summary>The mean brightness (0 to 255) of a small square around a window position.</summary>
    public float BrightnessAround(Vector2 pixel, int radius = 2)
    {
        var sum = 0f;
        var count = 0;
        for (var y = -radius; y <= radius; y++)
        {
            for (var x = -radius; x <= radius; x++)
            {
                var c = At((int)pixel.X + x, (int)pixel.Y + y);
                sum += (c.R + c.G + c.B) / 3f;
                count++;
            }
        }
        return sum / count;
    }

    /// <summary>How many pixels differ from the other frame's by more than <paramref name="tolerance"/> in any channel.</summary>
    public int CountDifferent(FrameGrab other, int tolerance)
    {
        var different = 0;
        for (var i = 0; i < pixels.Length; i++)
        {
            var a = pixels[i];
            var b = other.pixels[i];
            if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance)
            {
                different++;
            }
        }
        return different;
    }

    /// <summary>A sample of the differing pixels (every fortieth), for a failure message that says where and how.</summary>
    public string DescribeDifferences(FrameGrab other, int tolerance)
    {
        var sb = new System.Text.StringBuilder();
        var n = 0;
        for (var i = 0; i < pixels.Length; i++)
        {
            var a = pixels[i];
            var b = other.pixels[i];
            if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance)
            {
                if (n++ % 40 == 0)
                {
                    sb.Append($"({i % Width},{i / Width}: {a.R},{a.G},{a.B} vs {b.R},{b.G},{b.B}) ");
                }
            }
        }
        return sb.ToString();
    }

    /// <summary>Pixels that differ from the background colour, so a test can tell that something was drawn at all.</summary>
    public int CountNot(Raylib_cs.Color background, int tolerance)
    {
        var count = 0;
        foreach (var c in pixels)
        {
            if (Math.Abs(c.R - background.R) > tolerance || Math.Abs(c.G - background.G) > tolerance || Math.Abs(c.B - background.B) > tolerance)
            {
                count++;
            }
        }
        return count;
    }
}
