/*
 * Keeps one pause-menu tile in step with a party member's equipped weapon and passes pointer
 * events on to the menu. Start wires hover and click; Update looks the member up by tag until it
 * is found, then copies the weapon's data into the tile every frame. The tile and MyMenuPanel
 * share the selection: hovering moves it here, and clicking opens the weapon cards for this tile.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>A party member's weapon tile in the pause menu: the weapon in hand, and the way to the cards of its kind.</summary>
public class MyCharacterWeaponUI : Behaviour, IMenuCard
{
    public bool isSelected;
    public Image? highLight;
    public Image? characterImage;
    public Image? weaponImage;
    public Text? nameText;
    public Text? attackText;
    public Text? typeText;
    public int index;
    public MyCharacterStats? myCharacterStatsCached;
    public string attackString = "";
    public MyStorageItems.ItemType weaponType = MyStorageItems.ItemType.SWORD;
    public string characterTag = "";
    public GameObject? character;

    /// <summary>
    /// Handed by reference to MenuSprites.Get on every frame's lookup, so it has to live in a field
    /// to last from one frame to the next.
    /// </summary>
    private int warnedImageId = -1;

    int IMenuCard.CardIndex => index;

    protected override void Start() => MenuCardEvents.Attach(GameObject, OnMouseHover, OnMouseClick);

    protected override void Update()
    {
        // The member may not be in the scene yet, so the search repeats each frame. The tile is
        // filled from the frame after a successful search.
        if (character == null || myCharacterStatsCached == null)
        {
            myCharacterStatsCached = MenuCardEvents.FindMember(characterTag, out character);
            return;
        }
        var stats = myCharacterStatsCached;
        attackString = stats.isHealer ? "Magic: " : "Attack: ";
        weaponType = stats.weaponType;
        var weapon = stats.myWeapons;
        // Without a weapon in hand the texts and picture keep what they last showed.
        if (weapon != null)
        {
            MenuSprites.Show(weaponImage, MenuSprites.Get(weapon.weaponImageId, weapon.weaponDisplayName, ref warnedImageId));
            MenuCardEvents.Write(attackText, attackString + weapon.attackPoint);
            MenuCardEvents.Write(nameText, weapon.weaponDisplayName);
            MenuCardEvents.Write(typeText, weapon.weaponDescription);
        }
        if (characterImage != null)
        {
            characterImage.Sprite = stats.dialogImage;
        }
    }

    public int Highlight()
    {
        MenuCardEvents.Set(highLight, true);
        // Lighting the tile also tells the menu its index, so a highlight set from code and one
        // set by hovering leave the same weaponIndex.
        if (MyMenuPanel.instance != null)
        {
            MyMenuPanel.instance.weaponIndex = index;
        }
        return index;
    }

    public void RemoveHighlight() => MenuCardEvents.Set(highLight, false);

    public void OnMouseHover()
    {
        var menu = MyMenuPanel.instance;
        if (menu == null || MyMenuPanel.currentMode != MyMenuPanel.MenuMode.WeaponStatus)
        {
            return;
        }
        // The old tile is cleared before this one is lit; if both are the same tile, the reverse
        // order would leave it dark.
        menu.currentSelectedCharacterWeapon?.RemoveHighlight();
        menu.currentSelectedCharacterWeapon = this;
        Highlight();
        MyMenuPanel.PlaySound(MyMenuPanel.Mixer?.selectFx);
    }

    public void OnMouseClick()
    {
        var menu = MyMenuPanel.instance;
        if (menu == null || MyMenuPanel.currentMode != MyMenuPanel.MenuMode.WeaponStatus)
        {
            return;
        }
        // A click can come without a hover, so the selection is set here too before the cards
        // open.
        menu.currentSelectedCharacterWeapon = this;
        menu.OpenWeaponCards(this);
    }
}
