using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: the ending, started when the story's boss falls.
public class MyFinalCutScene : Behaviour
{
    public int starts;

    public void StartFinalScene() => starts++;
}
