/*
 * Turns overlay calls into raylib 2D draws, converting colours to bytes and font sizes to whole
 * numbers on the way. Begin has to run before a frame's drawing: it sets the size that callers can
 * lay out against and the frame number DrawTexture hands to the texture cache. A null or destroyed
 * texture and null or empty text are skipped without an error.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Brightmoor.Engine.Raylib;

/// <summary>The overlay pass's drawing calls, on raylib's 2D batch in window pixels.</summary>
internal sealed class OverlayCanvas : IOverlayCanvas
{
    private readonly GpuCache cache;

    public OverlayCanvas(GpuCache cache) => this.cache = cache;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Frame { get; private set; }

    public void Begin(int width, int height, int frame)
    {
        Width = width;
        Height = height;
        Frame = frame;
    }

    public void FillRectangle(float x, float y, float width, float height, Color color) =>
        RL.DrawRectangleRec(new RlRectangle(x, y, width, height), ToRaylib(color));

    public void DrawTexture(Texture2D texture, float x, float y, float width, float height, Color tint)
    {
        if (texture is null || texture.IsDestroyed)
        {
            return;
        }
        var gpu = cache.GetTexture(texture, Frame);
        // The GPU copy is stored bottom row first, so the source rectangle reads it upside down to stand it up.
        var source = new RlRectangle(0f, gpu.Height, gpu.Width, -gpu.Height);
        RL.DrawTexturePro(gpu, source, new RlRectangle(x, y, width, height), Vector2.Zero, 0f, ToRaylib(tint));
    }

    public void DrawText(string text, float x, float y, float size, Color color)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        RL.DrawText(text, (int)MathF.Round(x), (int)MathF.Round(y), FontSize(size), ToRaylib(color));
    }

    public float MeasureText(string text, float size) =>
        string.IsNullOrEmpty(text) ? 0f : RL.MeasureText(text, FontSize(size));

    public static RlColor ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Shared by DrawText and MeasureText, so a measured width belongs to the size really drawn.
    /// 12.6 gives 13, 0.3 is raised to 1, and NaN or infinity falls back to 10.
    /// </summary>
    private static int FontSize(float size) => Math.Max(1, (int)MathF.Round(float.IsFinite(size) ? size : 10f));
}
