using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work.
public class MyQuestManager : Behaviour
{
    public static MyQuestManager? instance;

    static MyQuestManager() => StaticState.OnReset(() => instance = null);

    public MyQuest[] myQuests = new MyQuest[5];
    public int questIndex;

    protected override void Awake() => instance ??= this;

    public MyQuest GetCurrentQuest() => myQuests[questIndex];
}
