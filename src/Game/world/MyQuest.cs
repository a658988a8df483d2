namespace Brightmoor;

// Grows with its own work.
public class MyQuest
{
    public bool started;
    public string questID = string.Empty;
    public bool isCompleted;

    public virtual void UpdateQuest(MyStorageItems.ItemsId itemId)
    {
    }
}
