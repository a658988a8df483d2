using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work. Until the title menus exist, the title only shows the game's name.
public class MyTitleScreen : Behaviour
{
    // The game's name on the title canvas, hidden until the loader hands the scene over.
    public GameObject? gameTitle;

    protected override void Start()
    {
        // Started on its own (no loader, as in a test of the scene), the title sets itself up.
        if (MyLoadingScreen.instance == null)
        {
            InitAnimation();
        }
    }

    public void InitAnimation()
    {
        if (MyLoadingScreen.instance is { } loader && loader.loadingScreenPanel != null)
        {
            loader.loadingScreenPanel.SetActive(false);
        }
        gameTitle?.SetActive(true);
    }
}
