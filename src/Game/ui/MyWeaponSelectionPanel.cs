/*
 * Fills one weapon card and turns pointer events on it into menu selection. Init writes the
 * weapon's texts and picture and stores the card's position; Start attaches the hover and click
 * handlers. Both handlers act only while MyMenuPanel is in ChangeWeapon mode, and they share its
 * currentWeaponSelectionPanel, which names the card that is selected.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>A weapon card of the pause menu: one weapon of the party's inventory that the opened tile's member can take.</summary>
public class MyWeaponSelectionPanel : Behaviour, IMenuCard
{
    public Image? highlight;
    public Text? attackText;
    public Image? weaponImage;
    public Text? nameText;
    public Text? swordDesription;
    public int index;
    public bool isSelected;
    public MyWeapons? myWeapons;
    public string attackHeading = "";

    /// <summary>
    /// Handed by ref to MenuSprites.Get, so it is a field in order to keep its value from one Init
    /// to the next.
    /// </summary>
    private int warnedImageId = -1;

    int IMenuCard.CardIndex => index;

    protected override void Start() => MenuCardEvents.Attach(GameObject, OnMouseHover, OnMouseClick);

    public void Init(MyWeapons weapon, int position)
    {
        myWeapons = weapon;
        // The trailing space separates heading and number: a staff with 12 attack points reads
        // "Magic 12", another weapon "Attack 12".
        attackHeading = weapon.weaponId is MyStorageItems.ItemsId.STAFF or MyStorageItems.ItemsId.DRAGONSTAFF ? "Magic " : "Attack ";
        MenuCardEvents.Write(attackText, attackHeading + weapon.attackPoint);
        MenuSprites.Show(weaponImage, MenuSprites.Get(weapon.weaponImageId, weapon.weaponDisplayName, ref warnedImageId));
        MenuCardEvents.Write(nameText, weapon.weaponDisplayName);
        MenuCardEvents.Write(swordDesription, weapon.weaponDescription);
        index = position;
    }

    public int Highlight()
    {
        MenuCardEvents.Set(highlight, true);
        if (MyMenuPanel.instance != null)
        {
            MyMenuPanel.instance.weaponSelectionIndex = index;
        }
        return index;
    }

    public void RemoveHighlight() => MenuCardEvents.Set(highlight, false);

    public void OnMouseHover()
    {
        var menu = MyMenuPanel.instance;
        if (menu == null || MyMenuPanel.currentMode != MyMenuPanel.MenuMode.ChangeWeapon)
        {
            return;
        }
        menu.weaponSelectionIndex = index;
        // The old card is unlit before this one is lit; in the reverse order, hovering over the
        // card already selected would leave it dark.
        menu.currentWeaponSelectionPanel?.RemoveHighlight();
        menu.currentWeaponSelectionPanel = this;
        Highlight();
        MyMenuPanel.PlaySound(MyMenuPanel.Mixer?.selectFx);
    }

    public void OnMouseClick()
    {
        var menu = MyMenuPanel.instance;
        if (menu == null || MyMenuPanel.currentMode != MyMenuPanel.MenuMode.ChangeWeapon)
        {
            return;
        }
        // A touch can click without hovering first; the card clicked is the one equipped.
        menu.currentWeaponSelectionPanel = this;
        menu.EquipCurrentWeaponCard();
    }
}
