using System.Numerics;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Where a frame of one size sits in a window of another: scaled as large as fits with its aspect kept and
/// centred, the rest left black. Full screen draws the chosen resolution this way over the whole display,
/// so a small resolution fills the screen instead of sitting in a corner of it.
/// </summary>
public readonly record struct FrameLayout(int FrameWidth, int FrameHeight, int WindowWidth, int WindowHeight)
{
    /// <summary>Window pixels per frame pixel.</summary>
    public float Scale => MathF.Min((float)Math.Max(1, WindowWidth) / Math.Max(1, FrameWidth), (float)Math.Max(1, WindowHeight) / Math.Max(1, FrameHeight));

    /// <summary>The frame's place in the window: left, top, width, height in window pixels.</summary>
    public (float X, float Y, float Width, float Height) Placement
    {
        get
        {
            var width = FrameWidth * Scale;
            var height = FrameHeight * Scale;
            return ((WindowWidth - width) / 2f, (WindowHeight - height) / 2f, width, height);
        }
    }

    /// <summary>A window position (the pointer's) in frame pixels; outside the picture it is held at the frame's edge.</summary>
    public Vector2 ToFrame(Vector2 window)
    {
        var (x, y, _, _) = Placement;
        var scale = Scale;
        return new Vector2(
            Math.Clamp((window.X - x) / scale, 0f, FrameWidth),
            Math.Clamp((window.Y - y) / scale, 0f, FrameHeight));
    }

    /// <summary>
    /// How much larger than the frame, a side, the 3D pass is drawn for an anti-aliasing setting: the square
    /// root of the samples a pixel (1, 2, 4, 8), so that averaging it down gives that many samples.
    /// </summary>
    public static float SupersampleFactor(int antiAliasing) => antiAliasing switch
    {
        2 => MathF.Sqrt(2f),
        4 => 2f,
        8 => MathF.Sqrt(8f),
        _ => 1f,
    };

    /// <summary>
    /// The 3D pass's size for a frame and anti-aliasing setting, no side beyond the driver's largest texture;
    /// capped says when it had to be made smaller than asked.
    /// </summary>
    public static (int Width, int Height, bool Capped) SupersampledSize(int width, int height, int antiAliasing, int maxTextureSize)
    {
        var factor = SupersampleFactor(antiAliasing);
        var w = Math.Max(1, (int)MathF.Round(width * factor));
        var h = Math.Max(1, (int)MathF.Round(height * factor));
        var limit = Math.Max(1, maxTextureSize);
        if (w <= limit && h <= limit)
        {
            return (w, h, false);
        }
        // Keep the frame's aspect while shrinking to the limit, and never below the frame itself.
        var shrink = MathF.Min((float)limit / w, (float)limit / h);
        return (Math.Max(Math.Min(width, limit), (int)(w * shrink)), Math.Max(Math.Min(height, limit), (int)(h * shrink)), true);
    }
}
