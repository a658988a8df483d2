using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public partial class MyCutSceneScript : Behaviour
{
    public void InitScene()
    {
        // The story set-up is not built yet: the world is shown as it is.
        if (MyLoadingScreen.instance is { } loader && loader.loadingScreenPanel is { } panel)
        {
            panel.SetActive(false);
        }
    }
}
