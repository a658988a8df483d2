namespace Brightmoor.Engine.UI;

/// <summary>
/// How wide characters are and how tall a line is, in window pixels, for a font drawn
/// <c>pixelSize</c> pixels high. Text layout (wrapping, alignment, best fit) uses it, and the backend must
/// paint characters with the same advances so the layout and the picture agree.
/// </summary>
public interface IFontMetrics
{
    /// <summary>The horizontal step from this character to the next, spacing included.</summary>
    float Advance(char character, float pixelSize);

    /// <summary>The distance from one line's top to the next line's top.</summary>
    float LineHeight(float pixelSize);

    /// <summary>The size the font is really drawn at for a requested size (a pixel font snaps to whole multiples).</summary>
    float DrawnSize(float pixelSize);
}
