namespace Brightmoor.Engine.UI;

/// <summary>Clips everything below it to its rectangle (its window-aligned bounds), for drawing and for the pointer.</summary>
public sealed class RectMask : UIBehaviour
{
}
