namespace Brightmoor.Engine;

/// <summary>
/// The drawing calls an <see cref="IOverlayLayer"/> gets: window pixels from the top-left corner, later
/// calls on top of earlier ones. The backend implements it; only valid during <see cref="IOverlayLayer.Draw"/>.
/// </summary>
public interface IOverlayCanvas
{
    int Width { get; }

    int Height { get; }

    void FillRectangle(float x, float y, float width, float height, Color color);

    /// <summary>Draws the whole texture stretched over the rectangle, multiplied by <paramref name="tint"/>.</summary>
    void DrawTexture(Texture2D texture, float x, float y, float width, float height, Color tint);

    /// <summary>Draws a line of text in the built-in font with its top-left corner at (x, y); size is the line height in pixels.</summary>
    void DrawText(string text, float x, float y, float size, Color color);

    /// <summary>The width in pixels that <see cref="DrawText"/> would cover.</summary>
    float MeasureText(string text, float size);
}
