using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyGamePadButtonImage : Behaviour
{
    public static List<MyGamePadButtonImage> myGamePadButtonImages = new();

    static MyGamePadButtonImage() => StaticState.OnReset(() => myGamePadButtonImages.Clear());

    public MyGamePadMapping.ButtonMap button;

    protected override void Awake() => myGamePadButtonImages.Add(this);

    public void GetButtonImage()
    {
    }
}
