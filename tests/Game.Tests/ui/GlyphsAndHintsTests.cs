/*
 * Tests how button glyphs are chosen, stored and drawn, and which hint variant is lit for the
 * input in use. A test builds a small scene by hand, gets a gamepad service from the input fixture
 * or makes one itself, then steps the engine or calls the service and reads the resulting objects.
 * The sprite bank, the picker's selected button and the preferences are state that the components
 * read when they wake, so tests put them in place before activating the object or stepping.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor.Game.Tests.Ui;

/// <summary>The glyph picker, the glyph images and the hint panels that follow the input in use.</summary>
public sealed class GlyphsAndHintsTests : GameTestBase
{
    private readonly InputFixture input;

    public GlyphsAndHintsTests() => input = new InputFixture(Engine);

    private static Sprite NewSprite(string name) => new(new Texture2D(1, 1), new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero, name: name);

    /// <summary>
    /// Registers numbered sprites as the image bank and returns the same array, so a test can
    /// compare by reference: glyph index 20 must give sprites[20]. Call it before the service or
    /// picker wakes if the test expects glyphs.
    /// </summary>
    private static Sprite[] Bank(int count)
    {
        var sprites = Enumerable.Range(0, count).Select(i => NewSprite("Sprite " + i)).ToArray();
        new GameObject("MyImageBank").AddComponent<MyImageBank>().myImageBank = sprites;
        return sprites;
    }

    /// <summary>
    /// The fixture gets this test's Step as a callback, so it can advance the engine while it sets
    /// the service up.
    /// </summary>
    private MyGamePadMapping Service(InputType type) => input.CreateService(type, () => Step());

    /// <summary>
    /// Returns the picker still inactive. The root is switched off before the component is added,
    /// so that the content panel and overlay are assigned before it wakes; the caller activates it
    /// once the bank and service are ready.
    /// </summary>
    private static (MyButtonImageSelector Picker, GameObject Content) Picker()
    {
        var root = new GameObject("ButtonImageSelector");
        root.SetActive(false);
        var content = new GameObject("contentPanel");
        content.Transform.SetParent(root.Transform, false);
        var picker = root.AddComponent<MyButtonImageSelector>();
        picker.contentPanel = content;
        picker.backgroundOverlayPanel = new GameObject("Overlay");
        return (picker, content);
    }

    /// <summary>
    /// With 40 sprites the picker offers indexes 13 to 39, which makes 27 children, each named
    /// after its index. Clicking one must store the index and the sprite under the selected action,
    /// then close both the picker and its overlay.
    /// </summary>
    [Fact]
    public void ThePickerOffersTheGlyphsFrom13AndAChoiceSetsTheActionsGlyph()
    {
        var sprites = Bank(40);
        var service = Service(InputType.GAMECONTROLLER);
        var (picker, content) = Picker();
        // The selected action is static and decides which slot the click writes, so it is set
        // before the picker opens.
        MyButtonImageSelector.selectedButton = ButtonMap.ATTACK2BUTTON;
        picker.GameObject.SetActive(true);
        Step();

        var names = Enumerable.Range(0, content.Transform.ChildCount).Select(i => content.Transform.GetChild(i).GameObject.Name).ToArray();
        Assert.Equal(Enumerable.Range(13, 27).Select(i => i.ToString()), names);

        var twenty = content.Transform.Find("20")!.GameObject;
        // The click goes straight to the entry's event trigger, so neither the layout nor a
        // pointer position matters here.
        twenty.GetComponent<EventTrigger>()!.OnPointerClick(new PointerEventData(EventSystem.Current));

        Assert.Equal(20, service.customButtonImageIndex[(int)ButtonMap.ATTACK2BUTTON]);
        Assert.Same(sprites[20], service.custombuttonImage[(int)ButtonMap.ATTACK2BUTTON]);
        Assert.False(picker.GameObject.ActiveSelf);
        Assert.False(picker.backgroundOverlayPanel!.ActiveSelf);
        Assert.Equal(1, CountLines("Image Index: 20"));
    }

    /// <summary>
    /// No bank is created here. The picker must still clear its content panel, which the stale
    /// child proves, and log the missing table instead of failing.
    /// </summary>
    [Fact]
    public void WithoutTheSpriteTableThePickerSaysSoAndOffersNothing()
    {
        Service(InputType.GAMECONTROLLER);
        var (picker, content) = Picker();
        new GameObject("Stale").Transform.SetParent(content.Transform, false);

        picker.GameObject.SetActive(true);
        Step();

        Assert.Equal(0, content.Transform.ChildCount);
        Assert.True(CountLines(ImageBankMissingLine) >= 1);
    }

    /// <summary>
    /// A stored zero means that no glyph was chosen, so the scene's default must survive it. Here
    /// the jump action keeps its stored 25, while the attack action, stored as 0, reads as the
    /// default 14 and gets sprites[14].
    /// </summary>
    [Fact]
    public void StoredItemIndexesReadAsTheDefaultGlyphAndChosenOnesStay()
    {
        var sprites = Bank(40);
        var stored = new int[buttonImageSize];
        stored[(int)ButtonMap.JUMPBUTTON] = 25;
        // As every earlier start stored them: zeros, with one glyph chosen since.
        Preferences.SetString(CustomImageIndexKey, "{\"items\":[" + string.Join(",", stored) + "]}");
        // The defaults are scene data, in place before the service wakes and reads the stored ones.
        var gameObject = new GameObject("MyGamePadMapping");
        // Kept inactive until the defaults are assigned; otherwise the service could wake and
        // merge the stored indexes before the 14s exist.
        gameObject.SetActive(false);
        var service = gameObject.AddComponent<MyGamePadMapping>();
        service.customButtonImageIndex = Enumerable.Repeat(14, buttonImageSize).ToArray();
        gameObject.SetActive(true);
        Step();

        Assert.Equal(25, service.customButtonImageIndex[(int)ButtonMap.JUMPBUTTON]);
        Assert.Equal(14, service.customButtonImageIndex[(int)ButtonMap.ATTACK1BUTTON]);
        Assert.Same(sprites[14], service.custombuttonImage[(int)ButtonMap.ATTACK1BUTTON]);
    }

    /// <summary>
    /// Comparing the list of lit variants with a single name checks two things at once: the right
    /// variant is on and the other two are off.
    /// </summary>
    [Theory]
    [InlineData(InputType.KEYBOARDANDMOUSE, "desktop")]
    [InlineData(InputType.GAMECONTROLLER, "console")]
    [InlineData(InputType.TOUCHSCREEN, "touch")]
    public void AHintPanelShowsTheVariantOfTheInputInUse(InputType type, string shown)
    {
        var service = Service(type);
        var (hint, variants) = HintPanel(tag: null);

        service.RefreshButtonHint();

        Assert.Equal(new[] { shown }, variants.Where(v => v.Value.ActiveSelf).Select(v => v.Key));
    }

    /// <summary>
    /// The row is the child index under RightColumn: 0 for the staff, 1 for the bow, 3 for the axe.
    /// Armor is not a weapon with a row, so -1 expects none of the four lit, although the variant
    /// itself still shows.
    /// </summary>
    [Theory]
    [InlineData(InputType.KEYBOARDANDMOUSE, MyStorageItems.ItemType.BOW, "desktop", 1)]
    [InlineData(InputType.GAMECONTROLLER, MyStorageItems.ItemType.BOW, "console", 1)]
    [InlineData(InputType.TOUCHSCREEN, MyStorageItems.ItemType.STAFF, "touch", 0)]
    [InlineData(InputType.KEYBOARDANDMOUSE, MyStorageItems.ItemType.AXE, "desktop", 3)]
    [InlineData(InputType.KEYBOARDANDMOUSE, MyStorageItems.ItemType.ARMOR, "desktop", -1)]
    public void TheButtonLayoutShowsOnlyTheRowOfThePlayersWeapon(InputType type, MyStorageItems.ItemType weapon, string shown, int row)
    {
        var service = Service(type);
        var hub = new GameObject("Hub").AddComponent<MyStaticGameObjects>();
        var player = new GameObject("Player").AddComponent<MyCharacterStats>();
        player.weaponType = weapon;
        // Slot 0 holds the player, whose weapon type decides the row. It must be filled before the
        // refresh below.
        hub.companionAndPlayerStats[0] = player;
        // This tag is what separates the layout with weapon rows from the plain hint panel, which
        // is built with no tag.
        var (hint, variants) = HintPanel(tag: "ButtonMap");

        service.RefreshButtonHint();

        Assert.Equal(new[] { shown }, variants.Where(v => v.Value.ActiveSelf).Select(v => v.Key));
        // Hidden variants are checked too: their four weapon rows must also be off. The rows are
        // created active, so a refresh that handled just the visible variant would fail here.
        foreach (var (name, variant) in variants)
        {
            var rows = variant.Transform.Find("TopRow")!.Find("RightColumn")!;
            var lit = Enumerable.Range(0, 4).Where(i => rows.GetChild(i).GameObject.ActiveSelf).ToArray();
            Assert.Equal(name == shown && row >= 0 ? new[] { row } : Array.Empty<int>(), lit);
            // The movement and camera rows below the weapons are not touched.
            Assert.True(rows.GetChild(4).GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Gives two profiles distinct sprites per action, so the sprite on the image tells which
    /// profile it came from.
    /// </summary>
    [Fact]
    public void AGlyphImageShowsTheCurrentProfilesGlyphAndFollowsAProfileChange()
    {
        var service = Service(InputType.GAMECONTROLLER);
        var xbox = Enumerable.Range(0, buttonImageSize).Select(i => NewSprite("x" + i)).ToArray();
        var logitech = Enumerable.Range(0, buttonImageSize).Select(i => NewSprite("l" + i)).ToArray();
        // Copies into the service's existing arrays instead of replacing them, so anything already
        // holding those arrays sees the test sprites. Both arrays need room for buttonImageSize
        // entries.
        Array.Copy(xbox, service.xboxOnebuttonImage, buttonImageSize);
        Array.Copy(logitech, service.logitechbuttonImage, buttonImageSize);
        var glyph = new GameObject("Glyph");
        var image = glyph.AddComponent<Image>();
        var buttonImage = glyph.AddComponent<MyGamePadButtonImage>();
        buttonImage.button = ButtonMap.PAUSEBUTTON;
        Step();

        Assert.Same(xbox[(int)ButtonMap.PAUSEBUTTON], image.Sprite);
        Assert.Equal(new System.Numerics.Vector2(90f, 90f), RectTransform.Of(glyph).SizeDelta);

        // No step follows the switch, so the image has to be updated within the call and not in a
        // later frame.
        service.SwitchControllerProfile(ControllerProfile.LOGITECH);
        Assert.Same(logitech[(int)ButtonMap.PAUSEBUTTON], image.Sprite);
    }

    /// <summary>
    /// Builds the hierarchy that the weapon row lookup walks by name: variant, TopRow, RightColumn,
    /// then five rows. Rows 0 to 3 are the weapon rows and row 4 stands for what lies below them. A
    /// null tag leaves the root's tag as created.
    /// </summary>
    private static (MyButtonHintController Hint, Dictionary<string, GameObject> Variants) HintPanel(string? tag)
    {
        var root = new GameObject("Hints");
        if (tag != null)
        {
            root.Tag = tag;
        }
        var variants = new Dictionary<string, GameObject>();
        foreach (var name in new[] { "console", "desktop", "touch" })
        {
            var variant = new GameObject(name);
            variant.Transform.SetParent(root.Transform, false);
            var top = new GameObject("TopRow");
            top.Transform.SetParent(variant.Transform, false);
            var column = new GameObject("RightColumn");
            column.Transform.SetParent(top.Transform, false);
            for (var i = 0; i < 5; i++)
            {
                new GameObject("Row" + i).Transform.SetParent(column.Transform, false);
            }
            variants[name] = variant;
        }
        // The three references are filled in after the component is added, so callers ask the
        // service for a refresh afterwards rather than rely on what the component did on waking.
        var hint = root.AddComponent<MyButtonHintController>();
        hint.consoleHint = variants["console"];
        hint.desktopHint = variants["desktop"];
        hint.touchScreenHint = variants["touch"];
        return (hint, variants);
    }
}
