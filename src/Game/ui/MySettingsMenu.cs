using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MySettingsMenu : Behaviour
{
    public void HideMessage()
    {
    }
}
