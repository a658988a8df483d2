namespace Brightmoor;

// Grows with its own work.
public class MyRetrieveItemQuest : MyQuest
{
    public override void UpdateQuest(MyStorageItems.ItemsId itemId)
    {
    }
}
