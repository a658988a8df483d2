using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: the final area's gate, which opens once the four dragon weapons are held.
public class MyMainQuestEndingTrigger : Behaviour
{
    public static MyMainQuestEndingTrigger? instance;

    static MyMainQuestEndingTrigger() => StaticState.OnReset(() => instance = null);

    protected override void Awake() => instance = this;

    public virtual bool CheckQuestCondidition() => false;

    // Grows with its own work: lets the final boss out.
    public void SpawnBoss()
    {
    }
}
