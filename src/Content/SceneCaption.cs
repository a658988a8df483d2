/*
 * Draws a two-line caption box, a title line above a frame counter, for as long as the component
 * is enabled. OnEnable and OnDisable add and remove it as an overlay, so the two must stay paired.
 */
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>A small label in the top-left corner naming what is on screen, drawn in the overlay pass.</summary>
public sealed class SceneCaption : Behaviour, IOverlayLayer
{
    public string Title = "Brightmoor";
    public string Subtitle = "engine test scene";

    public int Order => 0;

    public void Draw(IOverlayCanvas canvas)
    {
        const float size = 20f;
        const float small = 10f;
        const float pad = 8f;
        var frameText = $"frame {Time.FrameCount}";
        // The wider line sets the box width, with 8 of padding on each side; the height is 20 + 10
        // + 3 * 8 = 54.
        var width = MathF.Max(canvas.MeasureText($"{Title}  {Subtitle}", size), canvas.MeasureText(frameText, small)) + (pad * 2f);
        canvas.FillRectangle(10f, 10f, width, size + small + (pad * 3f), new Color(0.05f, 0.07f, 0.1f, 0.55f));
        canvas.DrawText($"{Title}  {Subtitle}", 10f + pad, 10f + pad, size, new Color(1f, 0.95f, 0.85f));
        canvas.DrawText(frameText, 10f + pad, 10f + (pad * 2f) + size, small, new Color(0.8f, 0.85f, 0.9f));
    }

    protected override void OnEnable() => GameEngine.Current.RenderWorld.AddOverlay(this);

    protected override void OnDisable() => GameEngine.Current.RenderWorld.RemoveOverlay(this);
}
