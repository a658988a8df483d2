using Brightmoor.Engine;
using Brightmoor.Engine.UI;

// Grows with its own work.
public class MyImageBank : Behaviour
{
    public static MyImageBank? instance;

    public Sprite[] myImageBank = Array.Empty<Sprite>();

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
        }
    }
}
