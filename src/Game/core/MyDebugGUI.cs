using Brightmoor.Engine;
using Brightmoor.Engine.UI;

/// <summary>Shows which graphics device the game runs on, for bug reports.</summary>
public class MyDebugGUI : Behaviour
{
    public Text? debugGuiText;

    protected override void Start()
    {
        if (debugGuiText == null)
        {
            return;
        }
        debugGuiText.Content = "Device ID:" + DeviceInfo.GraphicsDeviceId +
            "\nGraphic Vendor:" + DeviceInfo.GraphicsDeviceVendorId +
            "\nGraphic Device Name:" + DeviceInfo.GraphicsDeviceName;
    }
}
