using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyButtonHintController : Behaviour
{
    public static List<MyButtonHintController> myButtonHintControllers = new();

    protected override void Awake() => myButtonHintControllers.Add(this);

    public void RefreshImages()
    {
    }
}
