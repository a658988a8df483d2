/*
 * Shows one party member's name, state and hp, and lets the pointer choose that member as an
 * item's target. Update first finds the member by tag and then refreshes the texts, while the
 * pointer handlers pass the choice to MyMenuPanel.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>A party card of the pause menu: the member an item is used on.</summary>
public class MyPlayerSelectionPanel : Behaviour, IMenuCard
{
    public Image? highlight;
    public Text? nameText;
    public Text? statusText;
    public Text? hpText;
    public int index;
    public MyCharacterStats? myCharacterStats;
    public string status = "";
    public GameObject? character;
    public string characterTag = "";
    public Image? characterImage;

    int IMenuCard.CardIndex => index;

    protected override void Start() => MenuCardEvents.Attach(GameObject, OnMouseHover, OnMouseClick);

    protected override void Update()
    {
        // Looks again each frame until the member is found; the texts are first written in the
        // frame after that.
        if (character == null || myCharacterStats == null)
        {
            myCharacterStats = MenuCardEvents.FindMember(characterTag, out character);
            return;
        }
        var stats = myCharacterStats;
        MenuCardEvents.Write(nameText, stats.displayName);
        // The same hp <= 0 test decides in MyMenuPanel.UseItem whether a revive potion works.
        status = stats.hp <= 0 ? "Status: Dead" : "Status: Normal";
        MenuCardEvents.Write(statusText, status);
        MenuCardEvents.Write(hpText, "Hp " + stats.hp + " / " + stats.GetMaxHP());
        if (characterImage != null)
        {
            characterImage.Sprite = stats.dialogImage;
        }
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
        if (menu == null || MyMenuPanel.currentMode != MyMenuPanel.MenuMode.UseItem)
        {
            return;
        }
        // Stored so that the party cards open on this member next time.
        menu.playerSelectionIndex = index;
        // Removed before Highlight, because the current card may be this one.
        menu.currentPlayerSelectionPanel?.RemoveHighlight();
        Highlight();
        menu.currentPlayerSelectionPanel = this;
    }

    public void OnMouseClick()
    {
        var menu = MyMenuPanel.instance;
        if (menu == null || MyMenuPanel.currentMode != MyMenuPanel.MenuMode.UseItem)
        {
            return;
        }
        // UseItem acts on the menu's current card, which OnMouseHover sets.
        menu.UseItem();
    }
}
