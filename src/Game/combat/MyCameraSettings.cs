using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyCameraSettings : Behaviour
{
    public static int qualityLevel;

    public void ChangeViewDistance()
    {
    }
}
