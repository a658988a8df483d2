namespace Brightmoor.Engine;

/// <summary>
/// Something drawn over the cameras' pictures each frame; the UI toolkit implements it. Add it to
/// <see cref="RenderWorld.AddOverlay"/>. After the last camera the backend calls every layer by ascending
/// <see cref="Order"/>, in window pixels from the top-left corner, blended and without depth.
/// </summary>
public interface IOverlayLayer
{
    /// <summary>Lower draws first, so higher layers end up on top.</summary>
    int Order { get; }

    void Draw(IOverlayCanvas canvas);
}
