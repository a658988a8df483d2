/*
 * Holds a static quality level that returns to zero whenever StaticState runs its reset.
 */
using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyCameraSettings : Behaviour
{
    public static int qualityLevel;

    static MyCameraSettings() => StaticState.OnReset(() => qualityLevel = 0);

    public void ChangeViewDistance()
    {
    }
}
