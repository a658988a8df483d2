using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MySurvivorModeManager : Behaviour
{
    public static bool isSurivorMode;
    public static bool endTimer;

    static MySurvivorModeManager() => StaticState.OnReset(() =>
    {
        isSurivorMode = false;
        endTimer = false;
    });

    public void InitScene()
    {
        // The arena's set-up is not built yet: the arena is shown as it is.
        if (MyLoadingScreen.instance is { } loader && loader.loadingScreenPanel is { } panel)
        {
            panel.SetActive(false);
        }
    }
}
