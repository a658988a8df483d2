using System.Numerics;

namespace Brightmoor.Engine.Drawing;

/// <summary>
/// Paints into a texture's pixels for content drawn in code: rounded rectangles, circles, rings, thick lines,
/// polygons, gradients and pixel letters, with soft (anti-aliased) edges and alpha blending over what is
/// there. Coordinates are pixels, x right and y down from the top-left, as texture rows are stored.
/// Call <see cref="Apply"/> when done to hand the pixels to the texture.
/// </summary>
public sealed class PixelCanvas
{
    private readonly Color[] pixels;

    public PixelCanvas(Texture2D texture)
    {
        Texture = texture;
        pixels = texture.GetPixels();
    }

    /// <summary>A new transparent texture of the given size to paint on.</summary>
    public PixelCanvas(int width, int height, string name = "Drawn")
        : this(new Texture2D(width, height, name))
    {
        Clear(Color.Clear);
    }

    public Texture2D Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public Color this[int x, int y] => pixels[(y * Width) + x];

    /// <summary>Writes the painted pixels into the texture and marks it for upload.</summary>
    public Texture2D Apply()
    {
        Texture.SetPixels(pixels);
        Texture.Apply();
        return Texture;
    }

    public void Clear(Color color) => Array.Fill(pixels, color);

    public void FillRect(float x, float y, float width, float height, Color color, float radius = 0f) =>
        Shade(x - 1f, y - 1f, x + width + 1f, y + height + 1f, p => Coverage(RoundedBox(p, x, y, width, height, radius)), _ => color);

    /// <summary>An outline drawn inside the rectangle's edge.</summary>
    public void StrokeRect(float x, float y, float width, float height, float thickness, Color color, float radius = 0f) =>
        Shade(x - 1f, y - 1f, x + width + 1f, y + height + 1f,
            p => Coverage(MathF.Abs(RoundedBox(p, x, y, width, height, radius) + (thickness * 0.5f)) - (thickness * 0.5f)), _ => color);

    public void FillCircle(float centerX, float centerY, float radius, Color color) =>
        Shade(centerX - radius - 1f, centerY - radius - 1f, centerX + radius + 1f, centerY + radius + 1f,
            p => Coverage(Vector2.Distance(p, new Vector2(centerX, centerY)) - radius), _ => color);

    /// <summary>A ring whose outer edge is at <paramref name="radius"/>.</summary>
    public void Ring(float centerX, float centerY, float radius, float thickness, Color color) =>
        Shade(centerX - radius - 1f, centerY - radius - 1f, centerX + radius + 1f, centerY + radius + 1f,
            p => Coverage(MathF.Abs(Vector2.Distance(p, new Vector2(centerX, centerY)) - radius + (thickness * 0.5f)) - (thickness * 0.5f)), _ => color);

    /// <summary>A line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        var half = thickness * 0.5f;
        Shade(MathF.Min(x0, x1) - half - 1f, MathF.Min(y0, y1) - half - 1f, MathF.Max(x0, x1) + half + 1f, MathF.Max(y0, y1) + half + 1f,
            p => Coverage(SegmentDistance(p, a, b) - half), _ => color);
    }

    /// <summary>A filled polygon (even-odd rule), sampled four by four per pixel for soft edges.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }
        var corners = points.ToArray();
        var min = corners[0];
        var max = corners[0];
        foreach (var point in corners)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        Shade(min.X, min.Y, max.X, max.Y, p =>
        {
            var inside = 0;
            for (var sy = 0; sy < 4; sy++)
            {
                for (var sx = 0; sx < 4; sx++)
                {
                    if (Contains(corners, new Vector2(p.X - 0.5f + ((sx + 0.5f) / 4f), p.Y - 0.5f + ((sy + 0.5f) / 4f))))
                    {
                        inside++;
                    }
                }
            }
            return inside / 16f;
        }, _ => color);
    }

    /// <summary>A rectangle (rounded optionally) shaded from <paramref name="from"/> to <paramref name="to"/>, top to bottom or left to right.</summary>
    public void LinearGradient(float x, float y, float width, float height, Color from, Color to, bool vertical = true, float radius = 0f) =>
        Shade(x - 1f, y - 1f, x + width + 1f, y + height + 1f, p => Coverage(RoundedBox(p, x, y, width, height, radius)),
            p => Color.Lerp(from, to, vertical ? (p.Y - y) / MathF.Max(1f, height) : (p.X - x) / MathF.Max(1f, width)));

    /// <summary>A disc shaded from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the edge.</summary>
    public void RadialGradient(float centerX, float centerY, float radius, Color inner, Color outer)
    {
        var center = new Vector2(centerX, centerY);
        Shade(centerX - radius - 1f, centerY - radius - 1f, centerX + radius + 1f, centerY + radius + 1f,
            p => Coverage(Vector2.Distance(p, center) - radius), p => Color.Lerp(inner, outer, Vector2.Distance(p, center) / MathF.Max(1f, radius)));
    }

    /// <summary>Pixel letters from our 5 x 7 font at a whole-number scale; returns the width drawn.</summary>
    public int DrawText(string text, int x, int y, int scale, Color color)
    {
        scale = Math.Max(1, scale);
        var cursor = x;
        foreach (var character in text ?? string.Empty)
        {
            var rows = PixelFont.RowsOf(character);
            for (var row = 0; row < PixelFont.GlyphHeight; row++)
            {
                for (var column = 0; column < PixelFont.GlyphWidth; column++)
                {
                    if ((rows[row] & (1 << (PixelFont.GlyphWidth - 1 - column))) == 0)
                    {
                        continue;
                    }
                    for (var sy = 0; sy < scale; sy++)
                    {
                        for (var sx = 0; sx < scale; sx++)
                        {
                            Blend(cursor + (column * scale) + sx, y + (row * scale) + sy, color, 1f);
                        }
                    }
                }
            }
            cursor += (PixelFont.GlyphWidth + 1) * scale;
        }
        return cursor - x - scale;
    }

    /// <summary>Text centred on a point, at the largest whole scale that fits <paramref name="maxWidth"/> (at most <paramref name="maxScale"/>).</summary>
    public void DrawTextCentered(string text, float centerX, float centerY, float maxWidth, int maxScale, Color color)
    {
        var scale = Math.Max(1, maxScale);
        while (scale > 1 && PixelFont.Measure(text, scale) > maxWidth)
        {
            scale--;
        }
        var width = PixelFont.Measure(text, scale);
        DrawText(text, (int)MathF.Round(centerX - (width * 0.5f)), (int)MathF.Round(centerY - (PixelFont.GlyphHeight * scale * 0.5f)), scale, color);
    }

    /// <summary>Lays <paramref name="color"/> over one pixel with the given coverage (source-over).</summary>
    public void Blend(int x, int y, Color color, float coverage)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || coverage <= 0f)
        {
            return;
        }
        var index = (y * Width) + x;
        var under = pixels[index];
        var alpha = color.A * MathUtil.Clamp01(coverage);
        var outAlpha = alpha + (under.A * (1f - alpha));
        if (outAlpha <= 0f)
        {
            pixels[index] = Color.Clear;
            return;
        }
        var keep = under.A * (1f - alpha);
        pixels[index] = new Color(
            ((color.R * alpha) + (under.R * keep)) / outAlpha,
            ((color.G * alpha) + (under.G * keep)) / outAlpha,
            ((color.B * alpha) + (under.B * keep)) / outAlpha,
            outAlpha);
    }

    private void Shade(float xMin, float yMin, float xMax, float yMax, Func<Vector2, float> coverage, Func<Vector2, Color> colorAt)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(xMin));
        var y0 = Math.Max(0, (int)MathF.Floor(yMin));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(xMax));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(yMax));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var center = new Vector2(x + 0.5f, y + 0.5f);
                var amount = coverage(center);
                if (amount > 0f)
                {
                    Blend(x, y, colorAt(center), amount);
                }
            }
        }
    }

    /// <summary>How much of a pixel a shape covers from its signed distance (negative inside).</summary>
    private static float Coverage(float distance) => MathUtil.Clamp01(0.5f - distance);

    private static float RoundedBox(Vector2 p, float x, float y, float width, float height, float radius)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var half = new Vector2(width * 0.5f, height * 0.5f);
        var center = new Vector2(x, y) + half;
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? MathUtil.Clamp01(Vector2.Dot(p - a, ab) / lengthSquared) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    private static bool Contains(Vector2[] polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
