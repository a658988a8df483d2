/*
 * Tracks a quest for obtained items. UpdateQuest adds to the matching entries, shows the new
 * progress and then settles isCompleted, while GetQuestConditions words the state through the base
 * class's ConditionText.
 */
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
        // The walk does not stop at a match, so two open entries with the same id both gain from
        // one item.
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
        // With two entries and one full, 1 >= 2 keeps the quest open; an empty list gives 0 >= 0
        // and completes on the first update.
        isCompleted = numberOfCompletedBounties >= myQuestItems.Length;
    }

    public override string GetQuestConditions(int currentKillCount)
    {
        var targets = myQuestItems.Where(i => i is not null).Select(i => (i.currentNumberOfObtainedItem, i.targetNumberOfItem, Name(i))).ToList();
        // ConditionText words only one or two targets; a null entry makes the counts differ, and
        // both cases fall back to the plain text.
        detail = (targets.Count == myQuestItems.Length ? ConditionText(currentKillCount == 1, "retrieved", "retrieve", targets) : null) ?? "retrieve item ";
        return detail;
    }

    private static string Name(MyQuestItem item) =>
        MyStaticGameObjects.instance is { } hub ? hub.GetItemByItemId(item.itemsId, 1).displayName ?? string.Empty : string.Empty;
}
