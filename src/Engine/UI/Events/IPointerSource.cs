namespace Brightmoor.Engine.UI;

/// <summary>
/// Where the event system gets its pointers each frame. The default reads the mouse from the engine's input;
/// a touch source adds one sample per finger (id above 0, left button held while touching) and may add the
/// mouse too. A pointer missing from a frame is treated as lifted and gone.
/// </summary>
public interface IPointerSource
{
    void Collect(List<PointerSample> into);
}
