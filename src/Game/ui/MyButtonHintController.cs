using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyButtonHintController : Behaviour
{
    public static List<MyButtonHintController> myButtonHintControllers = new();

    static MyButtonHintController() => StaticState.OnReset(() => myButtonHintControllers.Clear());

    // The three variants of the hint: for a controller, for keyboard and mouse, for a touch screen.
    public GameObject? consoleHint;
    public GameObject? desktopHint;
    public GameObject? touchScreenHint;

    protected override void Awake() => myButtonHintControllers.Add(this);

    public void RefreshImages()
    {
    }
}
