using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyPotionItemPanel : Behaviour
{
}
