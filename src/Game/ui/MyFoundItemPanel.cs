/*
 * Fills and opens the pop-up for one received item, and closes it on cancel. Show picks a special
 * text by item id or builds a generic one, sets the picture, then activates the object and frees
 * the cursor. CloseWindow undoes the last two, so the calls belong in pairs.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>The pop-up that tells what a chest, a quest or a prize gave; its object is active while it shows.</summary>
public class MyFoundItemPanel : Behaviour
{
    public const string GenericText = "You obtained an item ";

    public Dictionary<MyStorageItems.ItemsId, string> itemDictionary;
    public Text? dialogText;
    public Image? itemImage;

    public MyFoundItemPanel() => itemDictionary = new Dictionary<MyStorageItems.ItemsId, string>();

    public void Show(Item item)
    {
        // The texts are filled in on the first call only. An entry put into the dictionary before
        // that makes the count non-zero and keeps these five out.
        if (itemDictionary.Count == 0)
        {
            itemDictionary[MyStorageItems.ItemsId.DRAGONSWORD] = "You obtained an ultimate weapon; Dragon Sword. According to the Legend, this sword is forged with the heart of a dragon, and can slay all foes in its path.";
            itemDictionary[MyStorageItems.ItemsId.DRAGONSTAFF] = "You obtained an ultimate weapon; Dragon Staff. It was once owned by the most powerful magician. It triples the magical power of the person who uses it.";
            itemDictionary[MyStorageItems.ItemsId.DRAGONBOW] = "You obtained an ultimate weapon; Dragon Bow. It is made with the lightest and strongest metal, making it the most accurate and deadly bow ever.";
            itemDictionary[MyStorageItems.ItemsId.DRAGONAXE] = "You obtained an ultimate weapon; Dragon Axe. It was forged by the most famous blacksmith in the kingdom with the hardest metal, making it the most powerful axe in the kingdom.";
            itemDictionary[MyStorageItems.ItemsId.WEREWOLFCLAW] = "You obtained a quest item; Werewolf Claw.";
        }
        // Returning here leaves the object and the cursor as they were, so no CloseWindow is
        // needed after a null item.
        if (item is null)
        {
            Log.Warning("The found-item pop-up was asked to show no item; it stays closed.");
            return;
        }
        // A missing id leaves text null, and a blank entry counts as missing too; an item with the
        // display name Potion then reads "You obtained an item Potion".
        itemDictionary.TryGetValue(item.itemId, out var text);
        if (string.IsNullOrWhiteSpace(text))
        {
            text = GenericText + item.displayName;
        }
        if (dialogText != null)
        {
            dialogText.Content = text;
        }
        if (itemImage != null)
        {
            var bank = MyImageBank.instance;
            // Without an image bank the sprite is cleared, so the picture of the item shown before
            // does not stay beside the new text.
            itemImage.Sprite = bank != null ? bank.GetSprite(item.imageId) : null;
        }
        GameObject.SetActive(true);
        MyStaticGameObjects.UnlockCursor();
        Log.Info("Found item: " + text);
    }

    public void CloseWindow()
    {
        // Locks the cursor again without checking what state it was in before Show.
        MyStaticGameObjects.LockCursor();
        MyIAPManager.PlaySound(mixer => mixer.dialogCloseFx);
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var pad = MyGamePadMapping.MyGamePadMappingInstance;
        if (pad != null && pad.GetButtonUp(MyGamePadMapping.ButtonMap.CANCELBUTTON))
        {
            CloseWindow();
        }
    }
}
