/*
 * Start finds the player's controller through the shared MyStaticGameObjects hub, and the health
 * and life images by child name under the side panels. Continue hides the hub's two end-of-game
 * overlays, and ExitGame quits. An image lookup that fails leaves null, so check before use.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>A small in-game panel: health fill and three lives, with continue and exit buttons.</summary>
public class MyUIController : Behaviour
{
    public GameObject? leftUI;
    public GameObject? middleUI;
    public GameObject? rightUI;
    public Sprite? heartEmpty;
    public Sprite? heartFilled;
    public GameObject? gameEndOverlay;
    public GameObject? victoryOverlay;
    public Image? healthBarFilled;
    public MyCharacterController? myCharacterController;
    public Image? life1;
    public Image? life2;
    public Image? life3;
    public float percent;

    protected override void Start()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub != null && hub.player != null)
        {
            myCharacterController = hub.player.GetComponent<MyCharacterController>();
        }
        // These four replace any image assigned beforehand, even with null, whereas the controller
        // keeps its earlier value when the hub or player is missing.
        healthBarFilled = ChildImage(rightUI, "HealthBarFill");
        life1 = ChildImage(leftUI, "Life1");
        life2 = ChildImage(leftUI, "Life2");
        life3 = ChildImage(leftUI, "Life3");
    }

    public void Continue()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub == null)
        {
            return;
        }
        // Acts on the hub's overlays, not on this panel's own gameEndOverlay and victoryOverlay
        // fields.
        if (hub.gameOverOverlay != null)
        {
            hub.gameOverOverlay.SetActive(false);
        }
        if (hub.victoryOverlay != null)
        {
            hub.victoryOverlay.SetActive(false);
        }
    }

    public void ExitGame() => Application.Quit();

    private Image? ChildImage(GameObject? parent, string childName)
    {
        var child = parent != null ? parent.Transform.Find(childName) : null;
        if (child is null)
        {
            // An unset panel gives null silently; a set panel lacking the named child is logged.
            if (parent != null)
            {
                Log.Warning($"Panel '{Name}': '{parent.Name}' has no child '{childName}'.");
            }
            return null;
        }
        return child.GetComponent<Image>();
    }
}
