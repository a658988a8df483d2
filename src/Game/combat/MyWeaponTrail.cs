using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyWeaponTrail : Behaviour
{
    public void Activate()
    {
    }

    public void Deactivate()
    {
    }
}
