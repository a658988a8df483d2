using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyGamePadMapping : Behaviour
{
    public static bool TouchScreenInputEnabled => false;
}
