using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyStaticGameObjects : Behaviour
{
    public static MyStaticGameObjects? instance;
    public static int playerLayer = -1;

    public GameObject? player;
    public GameObject? foundItemOverlay;
    public GameObject? gameOverOverlay;
    public GameObject? victoryOverlay;
    public List<Item> itemsCache = new();

    protected override void Awake() => instance = this;
}
