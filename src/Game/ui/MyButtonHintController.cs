using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyButtonHintController : Behaviour
{
    public static List<MyButtonHintController> myButtonHintControllers = new();

    static MyButtonHintController() => StaticState.OnReset(() => myButtonHintControllers.Clear());

    protected override void Awake() => myButtonHintControllers.Add(this);

    public void RefreshImages()
    {
    }
}
