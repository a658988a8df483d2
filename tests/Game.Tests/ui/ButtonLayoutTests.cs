/*
 * Builds the button-layout panel from the content, picks an input type and reads which children
 * are active, which is what a player would see. Layout starts the game with a given hero and
 * returns the panel already shown; Variant and Shown then walk its transform tree by child name,
 * so the tests depend on the names and sibling order the content gives. The hint strip test opens
 * the pause menu instead and needs no layout panel.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor.Game.Tests.UI;

/// <summary>The play scenes' button-layout panel and the pause menu's hint strip, as the content builds them, by input type.</summary>
public sealed class ButtonLayoutTests : PartyInterfaceFixture
{
    private static readonly string[] Variants = { ButtonLayoutContent.DesktopName, ButtonLayoutContent.ConsoleName, ButtonLayoutContent.TouchName };

    private GameObject Layout(string hero, InputType type)
    {
        Start(hero);
        // The first portrait is compared with the hero's own picture, so slot 0 needs the hero's
        // stats. An entry already there is kept.
        Hub.companionAndPlayerStats[0] ??= Hero.GetComponent<MyCharacterStats>();
        Hub.buttonMap = ButtonLayoutContent.Create(Hub.menuPanel!.Transform.Parent!);
        // Switched before the panel is shown, so these tests cover the choice made on opening. The
        // hint strip test switches with the menu already open.
        Pad.SwitchInputType(type);
        Hub.buttonMap.SetActive(true);
        Step();
        return Hub.buttonMap;
    }

    private static Transform Variant(GameObject layout, string name) => layout.Transform.Find("Window")!.Find("Controls")!.Find(name)!;

    /// <summary>
    /// Looks at direct children only, by their own active flag, and keeps sibling order, so
    /// comparisons against the result check order too.
    /// </summary>
    private static string[] Shown(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild).Where(c => c.GameObject.ActiveSelf).Select(c => c.Name).ToArray();

    [Theory]
    [InlineData("PlayerArcher", InputType.KEYBOARDANDMOUSE, ButtonLayoutContent.DesktopName, "Bow")]
    [InlineData("PlayerArcher", InputType.GAMECONTROLLER, ButtonLayoutContent.ConsoleName, "Bow")]
    [InlineData("PlayerMage", InputType.TOUCHSCREEN, ButtonLayoutContent.TouchName, "Staff")]
    [InlineData("PlayerAxemen", InputType.KEYBOARDANDMOUSE, ButtonLayoutContent.DesktopName, "Axe")]
    public void The_layout_shows_the_inputs_variant_with_only_the_players_weapon_row(string hero, InputType type, string variant, string weapon)
    {
        var layout = Layout(hero, type);

        Assert.Equal(ButtonLayoutContent.Tag, layout.Tag);
        Assert.Equal(new[] { variant }, Variants.Where(v => Variant(layout, v).GameObject.ActiveSelf));
        var rows = Variant(layout, variant).Find("TopRow")!.Find("RightColumn")!;
        // The other weapons' rows must be hidden, while Move and Camera stay whatever the hero
        // carries.
        Assert.Equal(new[] { weapon, "Move", "Camera" }, Shown(rows));
        // Each weapon row names that weapon's four attacks.
        var attacks = ButtonLayoutContent.WeaponRows.Single(w => w.Weapon == weapon).Attacks;
        // Children without a Caption or a Text give null, which OfType drops, so the attack names
        // are left in the order of the row.
        var captions = Enumerable.Range(0, rows.Find(weapon)!.ChildCount).Select(rows.Find(weapon)!.GetChild)
            .Select(c => c.Find("Caption")?.GameObject.GetComponent<Text>()?.Content).OfType<string>();
        Assert.Equal(attacks, captions);
    }

    [Fact]
    public void On_a_controller_the_layout_shows_the_profiles_glyphs_and_the_partys_portraits()
    {
        var layout = Layout("PlayerArcher", InputType.GAMECONTROLLER);

        var glyphs = layout.GetComponentsInChildren<MyGamePadButtonImage>().ToArray();
        // Assert.All passes on an empty collection, so without this line a layout with no glyphs
        // would go unnoticed.
        Assert.NotEmpty(glyphs);
        var images = Pad.GetButtonImages();
        // The button's enum value is the index into the profile's images, so reordering either one
        // would put wrong glyphs on the panel.
        Assert.All(glyphs, g => Assert.Same(images[(int)g.button], g.GameObject.GetComponent<Image>()!.Sprite));
        var portraits = layout.GetComponentsInChildren<MyButtonMapCharacterImage>().ToArray();
        Assert.Equal(PartyInterfaceContent.PartyTags, portraits.Select(p => p.characterTag));
        Assert.Same(Hero.GetComponent<MyCharacterStats>()!.dialogImage, portraits[0].GameObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_close_button_hides_the_layout_unpauses_and_locks_the_cursor()
    {
        var layout = Layout("PlayerWarrior", InputType.KEYBOARDANDMOUSE);
        // Pausing and freeing the cursor first gives the close button something to undo; otherwise
        // the checks below could pass without it doing anything.
        Hub.PauseGame(true);
        Cursor.LockState = CursorLockMode.None;

        var close = layout.Transform.Find("Window")!.Find("CloseButton")!.GameObject.GetComponent<Button>()!;
        close.OnClick.Invoke();
        Step();

        Assert.False(layout.ActiveSelf);
        Assert.False(Hub.isGamePaused);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Assert.Equal(Music.dialogCloseFx!.Name, Heard());
    }

    [Theory]
    [InlineData(InputType.KEYBOARDANDMOUSE, "DesktopHint")]
    [InlineData(InputType.GAMECONTROLLER, "ConsoleHint")]
    [InlineData(InputType.TOUCHSCREEN, "TouchHint")]
    public void The_menus_hint_strip_follows_the_input_in_use(InputType type, string shown)
    {
        Start();
        OpenMenu();
        Pad.SwitchInputType(type);
        Step();

        var strip = Hub.menuPanel!.GetComponentsInChildren<MyButtonHintController>().Single();
        // Exactly one hint may be active, so the strip must also hide the hint of the previous
        // input type.
        Assert.Equal(new[] { shown }, Shown(strip.Transform));
    }
}
