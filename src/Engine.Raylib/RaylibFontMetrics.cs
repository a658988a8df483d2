using Brightmoor.Engine.UI;
using Raylib_cs;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Metrics of raylib's built-in pixel font, which the painter draws at whole multiples of its 10-pixel
/// design size with point filtering, so it stays crisp at every window size. Needs an open window.
/// </summary>
public sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    private readonly float[] advances = new float[128];
    private readonly float fallback;

    public RaylibFontMetrics()
    {
        Font = Raylib_cs.Raylib.GetFontDefault();
        BaseSize = Font.BaseSize > 0 ? Font.BaseSize : 10;
        for (var c = 32; c < 127; c++)
        {
            advances[c] = GlyphAdvance(c);
        }
        fallback = advances['?'];
    }

    public Font Font { get; }

    public int BaseSize { get; }

    /// <summary>The whole multiple of the design size the font is drawn at for a requested size.</summary>
    public int ScaleFor(float pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / BaseSize));

    public float DrawnSize(float pixelSize) => ScaleFor(pixelSize) * BaseSize;

    public float Advance(char character, float pixelSize)
    {
        if (character is '\n' or '\r')
        {
            return 0f;
        }
        var scale = pixelSize / BaseSize;
        var glyph = character < 128 && advances[character] > 0f ? advances[character] : fallback;
        // One design pixel of spacing between letters, as raylib's own text drawing uses.
        return (glyph + 1f) * scale;
    }

    public float LineHeight(float pixelSize) => pixelSize * 1.3f;

    private float GlyphAdvance(int codepoint)
    {
        var index = Raylib_cs.Raylib.GetGlyphIndex(Font, codepoint);
        if (index < 0 || index >= Font.GlyphCount)
        {
            return 0f;
        }
        var advance = Font.Glyphs[index].AdvanceX;
        return advance > 0 ? advance : Font.Recs[index].Width;
    }
}
