using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// A text in its rectangle: size in canvas units, nine-way alignment, word wrapping (or overflow to the
/// side), line breaks, truncation of lines that do not fit (the first line always shows), and an optional
/// best fit that shrinks the size until the text fits. Measured with the UI's <see cref="IFontMetrics"/> at
/// the size it is drawn in window pixels, so wrapping matches the picture at every window size.
/// Open for subclassing.
/// </summary>
public class Text : Graphic
{
    public enum Wrap
    {
        /// <summary>Lines break at spaces (or inside a word too long for a line) to fit the width.</summary>
        Wrap,

        /// <summary>Lines run past the rectangle's sides; only line breaks start new lines.</summary>
        Overflow,
    }

    public enum Vertical
    {
        /// <summary>Lines below the rectangle are not drawn.</summary>
        Truncate,

        Overflow,
    }

    private readonly List<TextLine> lines = new();
    private string? laidContent;
    private int laidSize;
    private float laidScale;
    private Vector2 laidRect;
    private int laidSettings;
    private IFontMetrics? laidMetrics;
    private float laidPixelSize;
    private float laidLineHeight;

    [Serialized]
    public string Content { get; set; } = string.Empty;

    /// <summary>The size in canvas units (the line's height before spacing).</summary>
    [Serialized]
    public int FontSize { get; set; } = 28;

    [Serialized]
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    [Serialized]
    public Wrap HorizontalOverflow { get; set; } = Wrap.Wrap;

    [Serialized]
    public Vertical VerticalOverflow { get; set; } = Vertical.Truncate;

    [Serialized]
    public float LineSpacing { get; set; } = 1f;

    [Serialized]
    public bool ResizeTextForBestFit { get; set; }

    [Serialized]
    public int ResizeTextMinSize { get; set; } = 10;

    [Serialized]
    public int ResizeTextMaxSize { get; set; } = 40;

    /// <summary>The lines of the last layout (window pixels).</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The size in window pixels the text was last drawn at (after best fit and font snapping).</summary>
    public float DrawnPixelSize => laidPixelSize;

    /// <summary>The unwrapped size of the text in canvas units at <see cref="FontSize"/>.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var metrics = UiSystem.Current.FontMetrics;
            var content = Content ?? string.Empty;
            var scale = laidScale > 0f ? laidScale : 1f;
            var pixelSize = metrics.DrawnSize(FontSize * scale);
            float widest = 0f, width = 0f;
            var count = 1;
            foreach (var c in content)
            {
                if (c == '\n')
                {
                    widest = MathF.Max(widest, width);
                    width = 0f;
                    count++;
                    continue;
                }
                width += metrics.Advance(c, pixelSize);
            }
            widest = MathF.Max(widest, width);
            return new Vector2(widest, count * metrics.LineHeight(pixelSize) * LineSpacing) / scale;
        }
    }

    internal override void Populate(UiDrawList list, in UiDrawContext context)
    {
        var content = Content;
        if (string.IsNullOrEmpty(content))
        {
            return;
        }
        var scale = context.PixelScale;
        if (scale <= 0f)
        {
            return;
        }
        var rect = context.Rect;
        LayOutText(context.System.FontMetrics, content, scale, rect.Size);
        var boxWidth = rect.Width * scale;
        var boxHeight = rect.Height * scale;
        var blockHeight = lines.Count * laidLineHeight;
        var top = (boxHeight - blockHeight) * Alignment.FromTop();
        var horizontal = Alignment.Horizontal();
        var rotation = context.ScreenRotation;
        // Letters sit in the middle of their line's height, not at its top.
        var lead = MathF.Max(0f, (laidLineHeight / MathF.Max(0.01f, LineSpacing)) - laidPixelSize) * 0.5f;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }
            var left = (boxWidth - line.Width) * horizontal;
            // The line's top-left corner in local units, then on screen.
            var x = rect.XMin + (left / scale);
            var y = rect.YMax - ((top + lead + (i * laidLineHeight)) / scale);
            list.AddText(content, line.Start, line.Length, context.ToScreen(x, y), laidPixelSize, rotation, context.Color, this, context.Clip);
        }
    }

    private void LayOutText(IFontMetrics metrics, string content, float scale, Vector2 rectSize)
    {
        var settings = HashCode.Combine(Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing, ResizeTextForBestFit, ResizeTextMinSize, ResizeTextMaxSize);
        if (ReferenceEquals(content, laidContent) && laidSize == FontSize && laidScale == scale && laidRect == rectSize &&
            laidSettings == settings && ReferenceEquals(metrics, laidMetrics))
        {
            return;
        }
        laidContent = content;
        laidSize = FontSize;
        laidScale = scale;
        laidRect = rectSize;
        laidSettings = settings;
        laidMetrics = metrics;

        var width = rectSize.X * scale;
        var height = rectSize.Y * scale;
        if (!ResizeTextForBestFit)
        {
            Fit(metrics, content, FontSize * scale, width, height);
            return;
        }
        var low = Math.Max(1, Math.Min(ResizeTextMinSize, ResizeTextMaxSize));
        var high = Math.Max(low, ResizeTextMaxSize);
        for (var size = high; size >= low; size--)
        {
            if (Fit(metrics, content, size * scale, width, height) || size == low)
            {
                return;
            }
        }
    }

    /// <summary>Breaks the text into lines at a size; true when it fits the box.</summary>
    private bool Fit(IFontMetrics metrics, string content, float requestedPixels, float width, float height)
    {
        var pixelSize = metrics.DrawnSize(requestedPixels);
        laidPixelSize = pixelSize;
        laidLineHeight = metrics.LineHeight(pixelSize) * LineSpacing;
        BreakLines(metrics, content, pixelSize, HorizontalOverflow == Wrap.Wrap ? width : float.MaxValue);
        var fits = true;
        foreach (var line in lines)
        {
            fits &= line.Width <= width + 0.01f;
        }
        var fitting = laidLineHeight > 0f ? (int)MathF.Floor((height + 0.01f) / laidLineHeight) : lines.Count;
        fits &= lines.Count <= fitting;
        if (VerticalOverflow == Vertical.Truncate && lines.Count > Math.Max(1, fitting))
        {
            lines.RemoveRange(Math.Max(1, fitting), lines.Count - Math.Max(1, fitting));
        }
        return fits;
    }

    private void BreakLines(IFontMetrics metrics, string content, float pixelSize, float maxWidth)
    {
        lines.Clear();
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < content.Length; i++)
        {
            var c = content[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(content, lineStart, i), width));
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = c == '\r' ? 0f : metrics.Advance(c, pixelSize);
            if (width + advance > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = 0f;
                    for (var j = lineStart; j < i; j++)
                    {
                        width += metrics.Advance(content[j], pixelSize);
                    }
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += advance;
        }
        lines.Add(new TextLine(lineStart, TrimEnd(content, lineStart, content.Length), width));
        // Trailing spaces do not count towards alignment.
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var measured = 0f;
            for (var j = line.Start; j < line.Start + line.Length; j++)
            {
                measured += content[j] == '\r' ? 0f : metrics.Advance(content[j], pixelSize);
            }
            lines[i] = line with { Width = measured };
        }
    }

    private static int TrimEnd(string content, int start, int end)
    {
        while (end > start && (content[end - 1] == ' ' || content[end - 1] == '\r'))
        {
            end--;
        }
        return end - start;
    }
}
