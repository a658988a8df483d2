namespace Brightmoor;

/// <summary>One kind of item a retrieve quest asks for, and how many were obtained.</summary>
public class MyQuestItem
{
    public float targetNumberOfItem;
    public float currentNumberOfObtainedItem;
    public MyStorageItems.ItemsId itemsId;

    public MyQuestItem()
    {
    }

    public MyQuestItem(float targetNumberOfItem, MyStorageItems.ItemsId itemsId)
    {
        this.targetNumberOfItem = targetNumberOfItem;
        this.itemsId = itemsId;
    }
}
