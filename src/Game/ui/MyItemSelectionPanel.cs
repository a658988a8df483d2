/*
 * Shows one inventory record as a card and reports hover and click to the pause menu. Init fills
 * the card once, so a changed stock shows only after another Init. The pointer handlers act only
 * in the menu's Inventory mode and share its currentItemSelectionPanel.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>An item card of the pause menu: one consumable record of the party's inventory (the record itself, not a copy).</summary>
public class MyItemSelectionPanel : Behaviour, IMenuCard
{
    public Image? highlight;
    public Image? itemImage;
    public Text? nameText;
    public Text? descriptionText;
    public Text? stockText;
    public int index;
    public Item? item;

    private int warnedImageId = -1;

    int IMenuCard.CardIndex => index;

    protected override void Start() => MenuCardEvents.Attach(GameObject, OnMouseHover, OnMouseClick);

    public void Init(Item record, int position)
    {
        item = record;
        // The item id stands in as the label when the record has no display name.
        MenuSprites.Show(itemImage, MenuSprites.Get(record.imageId, record.displayName ?? record.itemId.ToString(), ref warnedImageId));
        MenuCardEvents.Write(nameText, record.displayName ?? "");
        MenuCardEvents.Write(descriptionText, record.description ?? "");
        MenuCardEvents.Write(stockText, record.amount + " ");
        index = position;
    }

    public int Highlight()
    {
        MenuCardEvents.Set(highlight, true);
        return index;
    }

    public void RemoveHighlight() => MenuCardEvents.Set(highlight, false);

    public void OnMouseHover()
    {
        var menu = MyMenuPanel.instance;
        if (menu == null || MyMenuPanel.currentMode != MyMenuPanel.MenuMode.Inventory)
        {
            return;
        }
        // Clearing first matters when this card is already the current one: it ends up lit, not
        // dark.
        menu.currentItemSelectionPanel?.RemoveHighlight();
        Highlight();
        menu.currentItemSelectionPanel = this;
        MyMenuPanel.PlaySound(MyMenuPanel.Mixer?.selectFx);
    }

    public void OnMouseClick()
    {
        var menu = MyMenuPanel.instance;
        if (menu == null || MyMenuPanel.currentMode != MyMenuPanel.MenuMode.Inventory)
        {
            return;
        }
        if (item != null && item.amount > 0)
        {
            // A touch can click without hovering first; the card clicked is the one used.
            menu.currentItemSelectionPanel = this;
        }
        // Called for an empty stock too, but then the menu's current card is left as it was.
        menu.ChooseItemCard(this);
    }
}
