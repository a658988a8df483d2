using Brightmoor.Engine;

namespace Brightmoor.CharacterStats;

// Grows with its own work.
public class MyCharacterController : Behaviour
{
}
