using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: a culling zone switching lists of objects as the player passes.
public class MyManualAreaCull : Behaviour
{
    public List<GameObject> activateList = new();
    public List<GameObject> deactivateList = new();
}
