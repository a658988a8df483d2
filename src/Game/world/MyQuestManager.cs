using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyQuestManager : Behaviour
{
    public static MyQuestManager? instance;

    static MyQuestManager() => StaticState.OnReset(() => instance = null);

    public MyQuest[] myQuests = new MyQuest[5];
    public int questIndex;

    // A manager of an earlier scene that was destroyed counts as none; ??= would keep it and count into a dead chain.
    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
        }
    }

    public MyQuest GetCurrentQuest() => myQuests[questIndex];
}
