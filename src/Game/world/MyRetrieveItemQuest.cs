namespace Brightmoor;

/// <summary>A quest that counts items obtained, one per item handed to it.</summary>
public class MyRetrieveItemQuest : MyQuest
{
    public MyQuestItem[] myQuestItems = Array.Empty<MyQuestItem>();
    public int numberOfCompletedBounties;
    public string detail = "retrieve item ";

    public MyRetrieveItemQuest()
    {
    }

    public MyRetrieveItemQuest(string questID, Item rewardItem, List<string> dialog, params MyQuestItem[] items)
        : base(questID, rewardItem, dialog)
    {
        myQuestItems = items ?? Array.Empty<MyQuestItem>();
    }

    public override void UpdateQuest(MyStorageItems.ItemsId itemId)
    {
        foreach (var item in myQuestItems)
        {
            if (item is not null && item.itemsId == itemId && item.currentNumberOfObtainedItem < item.targetNumberOfItem)
            {
                item.currentNumberOfObtainedItem += 1f;
                MyBountyQuest.SetProgressText(GetQuestConditions(1));
            }
        }
        // Every item at its target is recounted on each call: an item nobody asks for must not undo a finished quest.
        numberOfCompletedBounties = myQuestItems.Count(item => item is not null && item.currentNumberOfObtainedItem >= item.targetNumberOfItem);
        isCompleted = numberOfCompletedBounties >= myQuestItems.Length;
    }

    public override string GetQuestConditions(int currentKillCount)
    {
        var progress = currentKillCount == 1;
        if (myQuestItems.Length == 1 && myQuestItems[0] is { } one)
        {
            detail = progress
                ? "retrieved " + Count(one.currentNumberOfObtainedItem) + " of " + Count(one.targetNumberOfItem) + " " + Name(one)
                : "retrieve " + Count(one.targetNumberOfItem) + " " + Name(one);
        }
        else if (myQuestItems.Length == 2 && myQuestItems[0] is { } first && myQuestItems[1] is { } second)
        {
            detail = progress
                ? "retrieved " + Count(first.currentNumberOfObtainedItem) + " of " + Count(first.targetNumberOfItem) + " " + Name(first) +
                  " and " + Count(second.currentNumberOfObtainedItem) + " of " + Count(second.targetNumberOfItem) + " " + Name(second)
                : "retrieve " + Count(first.targetNumberOfItem) + " " + Name(first) + " and " + Count(second.targetNumberOfItem) + " " + Name(second);
        }
        else
        {
            detail = "retrieve item ";
        }
        return detail;
    }

    private static string Name(MyQuestItem item) =>
        MyStaticGameObjects.instance is { } hub ? hub.GetItemByItemId(item.itemsId, 1).displayName ?? string.Empty : string.Empty;
}
