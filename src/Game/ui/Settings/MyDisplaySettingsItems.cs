using Brightmoor.Engine;

namespace Brightmoor.UI.Settings;

// Grows with its own work: the settings window's graphics switches.
public class MyDisplaySettingsItems : Behaviour
{
    public static bool bloomFXEnabled;

    static MyDisplaySettingsItems() => StaticState.OnReset(() => bloomFXEnabled = false);
}
