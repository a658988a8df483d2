using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyCharacterSelector : Behaviour
{
    public static MyCharacterSelector? instance;

    static MyCharacterSelector() => StaticState.OnReset(() => instance = null);

    public string selectedCharacter = "Knowing";
    public int difficultyIndex = 1;

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
