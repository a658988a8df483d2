using Brightmoor.Engine;

namespace Brightmoor.MyLeaderboard;

// Grows with its own work: for now the window only keeps what the title asked it to show.
public class MyLeaderBoard : Behaviour
{
    public static MyLeaderBoard? instance;

    static MyLeaderBoard() => StaticState.OnReset(() => instance = null);

    public string title = "";
    public string androidiOSTableId = "";
    public string headerText = "";
    public int difficulty = 1;

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void ChangeTitle(string text) => title = text;

    public void ChangeDifficulty(int difficulty) => this.difficulty = difficulty;

    public void GetAndroidiOSLeaderboard(string tableId, string headerText)
    {
        androidiOSTableId = tableId;
        this.headerText = headerText;
    }
}
