using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: the archer's bow.
public class MyBowController : Behaviour
{
}
