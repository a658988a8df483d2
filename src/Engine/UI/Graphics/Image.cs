/*
 * Turns a sprite, or a plain rectangle, into triangles for the draw list. Populate picks the
 * rectangle and texture coordinates, then one of three shapes: a single quad, a nine-part grid or
 * a partial fill, and closes the batch with EndTriangles. The shape helpers work in local units
 * with y up and convert to the screen only when they emit vertices, while texture v runs down from
 * the top row. UvAt bridges the two for fills, so a fill uncovers the picture instead of squeezing
 * it.
 */
using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// A sprite (or a plain rectangle without one) tinted by <see cref="Graphic.Color"/>. <see cref="ImageType.Sliced"/>
/// keeps the sprite's borders at their size and stretches the middle; <see cref="ImageType.Filled"/> shows
/// <see cref="FillAmount"/> of it, horizontally, vertically or as a radial sweep from <see cref="FillOrigin"/>.
/// </summary>
public class Image : Graphic
{
    public enum ImageType
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    /// <summary>Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public static class Origin
    {
        /// <summary>
        /// Values repeat because FillOrigin is a plain int whose meaning depends on Method; compare
        /// it only with the constants of the method in use.
        /// </summary>
        public const int Left = 0;
        public const int Right = 1;
        public const int Bottom = 0;
        public const int Top = 1;
        public const int RadialBottom = 0;
        public const int RadialRight = 1;
        public const int RadialTop = 2;
        public const int RadialLeft = 3;
    }

    private float fillAmount = 1f;

    [Serialized]
    public Sprite? Sprite { get; set; }

    [Serialized]
    public ImageType Type { get; set; } = ImageType.Simple;

    [Serialized]
    public FillMethod Method { get; set; } = FillMethod.Radial360;

    /// <summary>
    /// Linear fills test only for 1, so other values start at the left or bottom; radial fills use
    /// the lowest two bits, so 5 acts as 1.
    /// </summary>
    [Serialized]
    public int FillOrigin { get; set; }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    [Serialized]
    public float FillAmount
    {
        get => fillAmount;
        // NaN is caught first and becomes 0, an empty fill. The 0 to 1 range also keeps a radial
        // sweep within one full turn.
        set => fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    [Serialized]
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    [Serialized]
    public bool PreserveAspect { get; set; }

    /// <summary>Multiplies the sprite's borders when sliced (canvas units per border pixel).</summary>
    [Serialized]
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public override Vector2 PreferredSize => Sprite?.Size ?? RectTransform.Rect.Size;

    /// <summary>Gives the rectangle the sprite's own size in pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            RectTransform.SizeDelta = Sprite.Size;
        }
    }

    internal override void Populate(UiDrawList list, in UiDrawContext context)
    {
        var rect = context.Rect;
        // A destroyed sprite counts as none: the image becomes an untextured rectangle with
        // coordinates 0 to 1.
        var sprite = Sprite is { IsDestroyed: false } s ? s : null;
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;
        var texture = sprite?.Texture;
        // Sliced images skip this because their borders already adapt to whatever shape the
        // rectangle has.
        if (Type != ImageType.Sliced && PreserveAspect && sprite is not null)
        {
            rect = FitAspect(rect, sprite.Size);
        }
        // Taken before any vertex is added, since EndTriangles needs to know where this image's
        // vertices begin.
        var first = list.VertexCount;
        switch (Type)
        {
            // Without a sprite or a border there is nothing to slice, so the case falls to the
            // default and draws one quad.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(list, context, rect, sprite);
                break;
            // A full fill also goes to the default quad, which gives the same picture without the
            // partial geometry. At 0 this case is still taken but adds no vertices.
            case ImageType.Filled when fillAmount < 1f:
                if (fillAmount > 0f)
                {
                    AddFilled(list, context, rect, uvMin, uvMax);
                }
                break;
            default:
                AddQuad(list, context, rect, uvMin, uvMax);
                break;
        }
        list.EndTriangles(first, texture, this, context.Clip);
    }

    private static Rect FitAspect(Rect rect, Vector2 size)
    {
        // Empty sizes are returned unchanged, which keeps the divisions below away from zero.
        if (size.X <= 0f || size.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }
        var aspect = size.X / size.Y;
        var center = rect.Center;
        var width = rect.Width;
        var height = rect.Height;
        // Only the side with room to spare shrinks, about the centre. A 200 x 100 sprite in a 100
        // x 100 rectangle has aspect 2; 1 is not above 2, so the height becomes 50 and the width
        // stays.
        if (width / height > aspect)
        {
            width = height * aspect;
        }
        else
        {
            height = width / aspect;
        }
        return new Rect(center.X - (width * 0.5f), center.Y - (height * 0.5f), width, height);
    }

    private static void AddQuad(UiDrawList list, in UiDrawContext context, Rect rect, Vector2 uvMin, Vector2 uvMax)
    {
        // Corner order is bottom-left, top-left, top-right, bottom-right. RawImage passes the same
        // order, and uvMin belongs to the top-left corner, not the first one.
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = context.ToScreen(rect.XMin, rect.YMin);
        corners[1] = context.ToScreen(rect.XMin, rect.YMax);
        corners[2] = context.ToScreen(rect.XMax, rect.YMax);
        corners[3] = context.ToScreen(rect.XMax, rect.YMin);
        list.AddQuad(corners, uvMin, uvMax, context.Color);
    }

    private void AddSliced(UiDrawList list, in UiDrawContext context, Rect rect, Sprite sprite)
    {
        // Zero, negative and NaN multipliers all fail this test and count as 1.
        var multiplier = PixelsPerUnitMultiplier > 0f ? PixelsPerUnitMultiplier : 1f;
        var border = sprite.Border * multiplier; // left, bottom, right, top
        // Borders that do not fit shrink together so the corners never overlap.
        var horizontal = border.X + border.Z;
        var vertical = border.Y + border.W;
        // Each axis shrinks on its own. Borders of 30 and 30 in a width of 40 give k = 2/3, so
        // both become 20 and the middle column has no width.
        if (horizontal > rect.Width && horizontal > 0f)
        {
            var k = rect.Width / horizontal;
            border.X *= k;
            border.Z *= k;
        }
        if (vertical > rect.Height && vertical > 0f)
        {
            var k = rect.Height / vertical;
            border.Y *= k;
            border.W *= k;
        }
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + border.X, rect.XMax - border.Z, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + border.Y, rect.YMax - border.W, rect.YMax };
        var texture = sprite.Texture;
        var r = sprite.Rect;
        // Texture cuts use the unscaled border, so a multiplied or shrunken border still shows all
        // of its pixels, only larger or smaller.
        var pixelBorder = sprite.Border;
        Span<float> us = stackalloc float[]
        {
            r.XMin / texture.Width, (r.XMin + pixelBorder.X) / texture.Width, (r.XMax - pixelBorder.Z) / texture.Width, r.XMax / texture.Width,
        };
        // v runs down from the top row, so the bottom of the sprite is its largest v.
        Span<float> vs = stackalloc float[]
        {
            r.YMax / texture.Height, (r.YMax - pixelBorder.Y) / texture.Height, (r.YMin + pixelBorder.W) / texture.Height, r.YMin / texture.Height,
        };
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                // Skips empty cells, such as the left column of a sprite with no left border or a
                // middle squeezed to nothing.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f)
                {
                    continue;
                }
                // ys climbs while vs falls, so the cell's top edge, y + 1, supplies the smaller v
                // that uvMin needs.
                AddQuad(list, context, Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y + 1]), new Vector2(us[x + 1], vs[y]));
            }
        }
    }

    private void AddFilled(UiDrawList list, in UiDrawContext context, Rect rect, Vector2 uvMin, Vector2 uvMax)
    {
        switch (Method)
        {
            case FillMethod.Horizontal:
            {
                var width = rect.Width * fillAmount;
                // A fill of 0.25 from the right on a 200-wide rectangle keeps the last 50 units.
                // Measured against the whole rectangle, that part gets the last quarter of the u
                // range.
                var part = FillOrigin == Origin.Right ? Rect.MinMax(rect.XMax - width, rect.YMin, rect.XMax, rect.YMax) : new Rect(rect.X, rect.Y, width, rect.Height);
                AddQuad(list, context, part, UvAt(rect, uvMin, uvMax, part.XMin, part.YMax), UvAt(rect, uvMin, uvMax, part.XMax, part.YMin));
                break;
            }
            case FillMethod.Vertical:
            {
                var height = rect.Height * fillAmount;
                var part = FillOrigin == Origin.Top ? Rect.MinMax(rect.XMin, rect.YMax - height, rect.XMax, rect.YMax) : new Rect(rect.X, rect.Y, rect.Width, height);
                AddQuad(list, context, part, UvAt(rect, uvMin, uvMax, part.XMin, part.YMax), UvAt(rect, uvMin, uvMax, part.XMax, part.YMin));
                break;
            }
            default:
                AddRadial(list, context, rect, uvMin, uvMax);
                break;
        }
    }

    private void AddRadial(UiDrawList list, in UiDrawContext context, Rect rect, Vector2 uvMin, Vector2 uvMax)
    {
        // Angles are in radians from the right, counter-clockwise with y up, so the bottom is
        // minus a quarter turn and a clockwise sweep has direction -1.
        var start = (FillOrigin & 3) switch
        {
            Origin.RadialRight => 0f,
            Origin.RadialTop => MathF.PI * 0.5f,
            Origin.RadialLeft => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        var sweep = fillAmount * MathF.Tau;
        var direction = FillClockwise ? -1f : 1f;
        var center = rect.Center;
        var halfWidth = rect.Width * 0.5f;
        var halfHeight = rect.Height * 0.5f;
        // Angle of the top-right corner seen from the centre; symmetry gives the other three.
        var cornerAngle = MathF.Atan2(halfHeight, halfWidth);

        // The sweep's edge runs along the rectangle's border; corners inside the sweep are where it bends.
        Span<float> stops = stackalloc float[6];
        var count = 0;
        stops[count++] = 0f;
        Span<float> corners = stackalloc float[] { cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle };
        foreach (var corner in corners)
        {
            // Distance from the start to the corner in the sweep's direction. The remainder keeps
            // its sign in C#, so negative results gain a full turn. In a square swept clockwise
            // from the bottom, the bottom-left corner comes out at an eighth of a turn.
            var along = (direction * (corner - start)) % MathF.Tau;
            if (along < 0f)
            {
                along += MathF.Tau;
            }
            // Corners at either end of the sweep are dropped, as they would only add triangles of
            // almost no area.
            if (along > 1e-5f && along < sweep - 1e-5f)
            {
                stops[count++] = along;
            }
        }
        // Corners were collected by angle, not in sweep order. Only they are sorted: 0 is already
        // first and the end is added afterwards.
        stops[1..count].Sort();
        stops[count++] = sweep;

        var color = context.Color;
        var centerVertex = new UiVertex(context.ToScreen(center.X, center.Y), UvAt(rect, uvMin, uvMax, center.X, center.Y), color);
        var previous = BorderPoint(center, halfWidth, halfHeight, start);
        // One triangle per pair of neighbouring stops. Half a square from the bottom has stops at
        // 0, 1/8, 3/8 and 1/2 turn, so three triangles.
        for (var i = 1; i < count; i++)
        {
            var next = BorderPoint(center, halfWidth, halfHeight, start + (direction * stops[i]));
            list.AddVertex(centerVertex);
            list.AddVertex(new UiVertex(context.ToScreen(previous.X, previous.Y), UvAt(rect, uvMin, uvMax, previous.X, previous.Y), color));
            list.AddVertex(new UiVertex(context.ToScreen(next.X, next.Y), UvAt(rect, uvMin, uvMax, next.X, next.Y), color));
            previous = next;
        }
    }

    private static Vector2 BorderPoint(Vector2 center, float halfWidth, float halfHeight, float angle)
    {
        var dx = MathF.Cos(angle);
        var dy = MathF.Sin(angle);
        // Distance along the ray to the vertical sides, then to the horizontal ones; the nearer is
        // where it leaves the rectangle. A ray nearly parallel to a pair of sides gets a huge
        // distance, so the other pair decides.
        var tx = MathF.Abs(dx) > 1e-6f ? halfWidth / MathF.Abs(dx) : float.MaxValue;
        var ty = MathF.Abs(dy) > 1e-6f ? halfHeight / MathF.Abs(dy) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return new Vector2(center.X + (dx * t), center.Y + (dy * t));
    }

    /// <summary>The texture coordinate of a local point, v from the top row.</summary>
    private static Vector2 UvAt(Rect rect, Vector2 uvMin, Vector2 uvMax, float x, float y)
    {
        // A rectangle without width or height maps to the minimum coordinate instead of dividing
        // by zero.
        var fx = rect.Width > 0f ? (x - rect.XMin) / rect.Width : 0f;
        var fy = rect.Height > 0f ? (rect.YMax - y) / rect.Height : 0f;
        return new Vector2(uvMin.X + ((uvMax.X - uvMin.X) * fx), uvMin.Y + ((uvMax.Y - uvMin.Y) * fy));
    }
}
