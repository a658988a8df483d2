using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyFoundItemPanel : Behaviour
{
    public void Show(Item item)
    {
    }
}
