/*
 * Builds the party HUD and the pause menu as object trees and wires their components together.
 * Build makes sure the hub has its three root panels, switches them off, then lets PartyPanels,
 * ItemPanel and Menu fill one each, sharing a single Art instance and, for the last two, the image
 * bank. Small helpers make the repeated pieces (frames, bars, cells, text lines, highlights) and
 * return the part the caller must store in a component field. Live values are not set here: texts
 * start empty or with placeholders. Children are added without clearing earlier ones, so a hub
 * should be built once.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;
using static Brightmoor.MyMenuPanel;

namespace Brightmoor.Content;

/// <summary>
/// The play scenes' party interface on a 1920 x 1080 canvas: the four party panels down the left edge
/// (<c>hpPanel</c>), the potion buttons, gem counter and boost timers (<c>itemPanel</c>), and the pause menu
/// (<c>menuPanel</c>) with its tabs, cards, card templates and quit box. Plates, rings and icons are drawn here.
/// Everything starts hidden; the scene shows the HUD once the party stands.
/// </summary>
public static class PartyInterfaceContent
{
    public const string QuitQuestion = "Return to the title? This run's levels and quests are not kept.";

    /// <summary>
    /// Position in this array decides the slot: index i names the member in HUD panel i, status
    /// card i, weapon tile i and party card i. Those loops count to 4, so at least four entries
    /// must be present.
    /// </summary>
    public static readonly string[] PartyTags = { "Player", "Companion1", "Companion2", "Companion3" };

    /// <summary>
    /// Used for the HUD plates and also painted into the portrait ring's corners, so a change here
    /// recolours both and they keep matching.
    /// </summary>
    private static readonly Color Slate = new(0.09f, 0.11f, 0.15f, 0.88f);
    private static readonly Color SlateLight = new(0.16f, 0.19f, 0.25f, 0.92f);
    private static readonly Color Amber = new(0.95f, 0.68f, 0.22f);
    private static readonly Color Cream = UiParts.Parchment;
    private static readonly Color Muted = new(0.72f, 0.74f, 0.8f);
    private static readonly Color HpRed = new(0.85f, 0.16f, 0.14f);
    private static readonly Color ExpBlue = new(0.35f, 0.7f, 1f);

    /// <summary>Fills the hub's HUD and menu objects on <paramref name="canvas"/>, making those the scene lacks.</summary>
    public static void Build(Canvas canvas, MyStaticGameObjects hub)
    {
        var bank = ImageBankContent.BuildSprites();
        var art = new Art();
        // An object the scene already supplies is kept and filled; a full-screen one is made just
        // where the hub's field is null.
        hub.hpPanel ??= UiParts.FullScreen(canvas, "HpPanel").GameObject;
        hub.itemPanel ??= UiParts.FullScreen(canvas, "ItemPanel").GameObject;
        hub.menuPanel ??= UiParts.FullScreen(canvas, "MenuPanel").GameObject;
        // Hidden while being filled: the menu looks for its tiles when it first wakes, once they all exist.
        hub.hpPanel.SetActive(false);
        hub.itemPanel.SetActive(false);
        hub.menuPanel.SetActive(false);
        PartyPanels(RectTransform.Of(hub.hpPanel), art);
        // The list holds the two potion buttons in the order of the kinds table, POTION first and
        // REVIVEPOTION second.
        hub.potionItemUI = ItemPanel(RectTransform.Of(hub.itemPanel), art, bank);
        Menu(RectTransform.Of(hub.menuPanel), art, bank);
    }

    // ---- the HUD ----

    private static void PartyPanels(RectTransform root, Art art)
    {
        // The manager sits on the HUD root and has four separate fields, not an array, so the
        // panels are collected in a local array and handed over after the loop.
        var manager = root.GameObject.AddComponent<MyCharacterPanelManager>();
        var panels = new MyCharacterPanel[4];
        for (var i = 0; i < 4; i++)
        {
            // Plates hang from the top left corner with centres at y = -80, -204, -328 and -452. A
            // step of 124 against a height of 112 leaves 12 between them, and x = 210 with width
            // 380 leaves 20 at the screen's edge.
            var plate = UiParts.Rect(root, $"CharacterPanel{i + 1}", new Vector2(0f, 1f), new Vector2(210f, -80f - (i * 124f)), new Vector2(380f, 112f));
            // Raycasts are on so that the pointer can reach the EventTrigger added to this same
            // plate.
            Framed(plate, Slate, Amber, raycast: true);
            plate.GameObject.AddComponent<EventTrigger>();
            var panel = plate.GameObject.AddComponent<MyCharacterPanel>();
            panel.characterTag = PartyTags[i];
            var portrait = UiParts.Rect(plate, "Portrait", new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(88f, 88f));
            panel.playerImage = UiParts.Image(portrait, Color.White);
            // The ring is 96 across on an 88 portrait, so it overlaps by 4 on each side and its
            // opaque corners hide the square picture's corners.
            UiParts.Image(UiParts.Rect(portrait, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f)), Color.White, art.PortraitRing);
            // A child of the portrait, hidden as a whole object; the panel keeps the GameObject,
            // so showing the glow means activating it, not enabling its image.
            var glow = UiParts.Rect(portrait, "TargetGlow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112f, 112f));
            UiParts.Image(glow, Color.White, art.GoldRing);
            glow.GameObject.SetActive(false);
            panel.targetGlowGameObject = glow.GameObject;
            panel.nameText = UiParts.Text(UiParts.Rect(plate, "Name", new Vector2(0f, 1f), new Vector2(210f, -22f), new Vector2(160f, 30f)), "", 22, Cream, TextAnchor.MiddleLeft);
            panel.lvlTextHeader = UiParts.Text(UiParts.Rect(plate, "LvHeader", new Vector2(1f, 1f), new Vector2(-62f, -22f), new Vector2(40f, 30f)), "Lv", 18, Amber, TextAnchor.MiddleRight);
            panel.lvlText = UiParts.Text(UiParts.Rect(plate, "Level", new Vector2(1f, 1f), new Vector2(-24f, -22f), new Vector2(36f, 30f)), "1", 22, Cream, TextAnchor.MiddleLeft);
            // Both bars are centred at 244 and 248 wide, so they span 120 to 368 on the 380 plate,
            // clear of the portrait that ends at 100.
            panel.hpBar = Bar(plate, "Hp", new Vector2(244f, -56f), new Vector2(248f, 20f), HpRed);
            panel.expBar = Bar(plate, "Exp", new Vector2(244f, -76f), new Vector2(248f, 8f), ExpBlue);
            // The three status icons are 24 wide and 28 apart, which leaves 4 between neighbours.
            panel.regenImage = Icon(plate, "Regen", new Vector2(136f, -96f), art.Regen);
            panel.attackBuffImage = Icon(plate, "AttackBuff", new Vector2(164f, -96f), art.Sword);
            panel.defenseBuffImage = Icon(plate, "DefenseBuff", new Vector2(192f, -96f), art.Shield);
            panels[i] = panel;
        }
        (manager.characterPanel, manager.characterPanel2, manager.characterPanel3, manager.characterPanel4) = (panels[0], panels[1], panels[2], panels[3]);
    }

    /// <summary>
    /// Makes a dark track with a coloured fill inside it and returns the fill, since its FillAmount
    /// is what the owning panel changes. The fill is 4 smaller both ways, a border of 2 all round:
    /// the 248 x 8 experience bar gets a 244 x 4 fill. A track of height 4 or less would leave no
    /// fill to see.
    /// </summary>
    private static Image Bar(RectTransform plate, string name, Vector2 centreFromTopLeft, Vector2 size, Color color)
    {
        var track = UiParts.Rect(plate, name + "Track", new Vector2(0f, 1f), centreFromTopLeft, size);
        UiParts.Image(track, new Color(0.02f, 0.02f, 0.04f, 0.9f));
        var fill = UiParts.Image(UiParts.Rect(track, name + "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(4f, 4f)), color);
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Horizontal;
        fill.FillOrigin = Image.Origin.Left;
        fill.FillAmount = 1f;
        return fill;
    }

    private static Image Icon(RectTransform plate, string name, Vector2 centreFromTopLeft, Sprite sprite)
    {
        var icon = UiParts.Image(UiParts.Rect(plate, name, new Vector2(0f, 1f), centreFromTopLeft, new Vector2(24f, 24f)), Color.White, sprite);
        // The image component is off but its object stays active, so the owner shows the icon by
        // setting Enabled.
        icon.Enabled = false;
        return icon;
    }

    /// <summary>
    /// Returns just the potion buttons, for the hub. The gem counter and the boost timers are
    /// reached through the components added to their own objects.
    /// </summary>
    private static List<MyPotionItemPanel> ItemPanel(RectTransform root, Art art, Sprite[] bank)
    {
        var buttons = new List<MyPotionItemPanel>();
        var kinds = new[]
        {
            (MyStorageItems.ItemsId.POTION, ImageBankContent.Potion, MyGamePadMapping.ButtonMap.LEFTTRIGGER),
            (MyStorageItems.ItemsId.REVIVEPOTION, ImageBankContent.RevivePotion, MyGamePadMapping.ButtonMap.RIGHTTRIGGER),
        };
        for (var i = 0; i < kinds.Length; i++)
        {
            var (id, picture, glyph) = kinds[i];
            // The two buttons are centred 60 either side of the middle, 16 apart. Every id other
            // than POTION gets the name REVIVEPOTION, so a third kind would need a name of its own
            // here.
            var plate = UiParts.Rect(root, id == MyStorageItems.ItemsId.POTION ? "POTION" : "REVIVEPOTION", new Vector2(0.5f, 0f), new Vector2(-60f + (i * 120f), 80f), new Vector2(104f, 104f));
            Framed(plate, Slate, Amber, raycast: true);
            plate.GameObject.AddComponent<EventTrigger>();
            var button = plate.GameObject.AddComponent<MyPotionItemPanel>();
            button.itemId = id;
            var fill = UiParts.Image(UiParts.Rect(plate, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f)), new Color(Amber.R, Amber.G, Amber.B, 0.35f));
            // A vertical fill from the bottom: as FillAmount drops from 1 to 0, the amber tint
            // sinks from the top of the button down.
            fill.Type = Image.ImageType.Filled;
            fill.Method = Image.FillMethod.Vertical;
            fill.FillOrigin = Image.Origin.Bottom;
            fill.FillAmount = 1f;
            button.fillImage = fill;
            button.itemImage = UiParts.Image(UiParts.Rect(plate, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(72f, 72f)), Color.White, bank[picture]);
            button.itemAmountText = UiParts.Text(UiParts.Rect(plate, "Amount", new Vector2(1f, 0f), new Vector2(-26f, 16f), new Vector2(44f, 28f)), "0", 24, Cream, TextAnchor.MiddleRight);
            // The glyph of the profile in use, untinted; a fixed caption under it would go stale once the player rebinds.
            var glyphRect = UiParts.Rect(plate, "Glyph", new Vector2(0f, 1f), new Vector2(6f, -6f), new Vector2(44f, 44f));
            // No sprite is assigned here. The button image component added next is told which
            // action to show and at what size, and PreserveAspect keeps a glyph that isn't square
            // in proportion.
            UiParts.Image(glyphRect, Color.White).PreserveAspect = true;
            var glyphImage = glyphRect.GameObject.AddComponent<MyGamePadButtonImage>();
            glyphImage.button = glyph;
            glyphImage.widthAndHeight = new Vector2(44f, 44f);
            buttons.Add(button);
        }

        var gems = UiParts.Rect(root, "GemInventory", new Vector2(1f, 1f), new Vector2(-130f, -50f), new Vector2(220f, 64f));
        Framed(gems, Slate, Amber, raycast: true);
        var counter = gems.GameObject.AddComponent<MyGemInventoryPanel>();
        UiParts.Image(UiParts.Rect(gems, "Gem", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(48f, 48f)), Color.White, bank[ImageBankContent.Gem]);
        counter.gemCountText = UiParts.Text(UiParts.Rect(gems, "Count", new Vector2(1f, 0.5f), new Vector2(-76f, 0f), new Vector2(130f, 48f)), "0", 32, Cream, TextAnchor.MiddleRight);
        var click = gems.GameObject.AddComponent<Button>();
        // The button's graphic is the Image that Framed put on this same object, so Framed has to
        // run before this lookup.
        click.TargetGraphic = gems.GameObject.GetComponent<Image>();
        click.OnClick.PersistentCalls.Add(new PersistentCall(counter, nameof(MyGemInventoryPanel.ShowGemPanel), PersistentCall.ArgumentMode.Void));

        var boosts = UiParts.Rect(root, "BoostStatus", new Vector2(1f, 1f), new Vector2(-130f, -140f), new Vector2(220f, 100f));
        var status = boosts.GameObject.AddComponent<MyBoostStatus>();
        (status.attackBoost, status.attackBoostTimeText, status.attackBoostStackText) = Timer(boosts, "AttackBoost", 0, art.Sword);
        (status.defenseBoost, status.defenseBoostTimeText, status.defenseBoostStackText) = Timer(boosts, "DefenseBoost", 1, art.Shield);
        return buttons;
    }

    /// <summary>
    /// Returns the row's object, its time text and its stack text, in that order. The last two
    /// share a type, so swapping them here or in a caller's tuple would still compile and show each
    /// value in the other's place.
    /// </summary>
    private static (GameObject, Text, Text) Timer(RectTransform parent, string name, int row, Sprite icon)
    {
        // Row 0 is centred at -24 and row 1 at -76; with a height of 46 they are 6 apart and end
        // at -99, inside the parent's 100.
        var rect = UiParts.Rect(parent, name, new Vector2(0.5f, 1f), new Vector2(0f, -24f - (row * 52f)), new Vector2(220f, 46f));
        Framed(rect, Slate, Cream);
        UiParts.Image(UiParts.Rect(rect, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(32f, 32f)), Color.White, icon);
        var time = UiParts.Text(UiParts.Rect(rect, "Time", new Vector2(0.5f, 0.5f), new Vector2(6f, 0f), new Vector2(110f, 36f)), "00:30:00", 22, Cream);
        var stack = UiParts.Text(UiParts.Rect(rect, "Stack", new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(44f, 36f)), "1X", 22, Amber, TextAnchor.MiddleRight);
        rect.GameObject.SetActive(false);
        return (rect.GameObject, time, stack);
    }

    // ---- the pause menu ----

    private static void Menu(RectTransform root, Art art, Sprite[] bank)
    {
        // The backdrop takes the pointer, so clicks meant for the menu never reach the world's HUD below.
        UiParts.Image(root, new Color(0.02f, 0.03f, 0.06f, 0.6f), raycastTarget: true);
        var menu = root.GameObject.AddComponent<MyMenuPanel>();
        var frame = UiParts.Rect(root, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(1500f, 900f));
        Framed(frame, Slate, Amber, raycast: true);
        // The content area is 720 high and centred 40 below the frame's middle, so its top lies
        // 130 under the frame's top. The tabs use that space, from 22 to 98 down.
        var area = UiParts.Rect(frame, "Content", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1420f, 720f));

        // The menu has no field set for this panel; it is reached through the Status tab's
        // triggerMenu below.
        var status = Panel(area, "StatusPanel");
        for (var i = 0; i < 4; i++)
        {
            StatusCard(Cell(status, i, 2, new Vector2(700f, 330f)), PartyTags[i]);
        }

        var tiles = Panel(area, "WeaponPanel");
        menu.weaponPanel = tiles.GameObject;
        for (var i = 0; i < 4; i++)
        {
            WeaponTile(Cell(tiles, i, 2, new Vector2(700f, 330f)), PartyTags[i], art);
        }

        var weaponCards = Panel(area, "WeaponSelectionPanel");
        var weaponGrid = Grid(weaponCards, 3, new Vector2(460f, 220f));
        var weaponController = weaponCards.GameObject.AddComponent<MyWeaponSelectionPanelController>();
        // The controller gets an inactive template that lives inside the grid it belongs to. Its
        // size, 460 x 220, equals the grid's cell, so a change to one goes with the other.
        weaponController.panelPrefab = WeaponCardTemplate(weaponGrid, art);
        menu.weaponSelectionPanel = weaponCards.GameObject;

        var itemCards = Panel(area, "ItemSelectionPanel");
        var itemGrid = Grid(itemCards, 2, new Vector2(700f, 200f));
        var itemController = itemCards.GameObject.AddComponent<MyItemSelectionPanelController>();
        itemController.itemPrefab = ItemCardTemplate(itemGrid, art);
        // Unlike the weapon controller, this one is also given the menu itself.
        itemController.menuPanel = menu;
        menu.itemSelectionPanel = itemCards.GameObject;

        var party = Panel(area, "PlayerSelectionPanel");
        // Despite its name, this field takes the panel's GameObject and not a controller
        // component.
        menu.playerSelectionPanelController = party.GameObject;
        for (var i = 0; i < 4; i++)
        {
            // Cards are added in index order, so a card's place in the list equals its own index
            // field, provided the list starts empty.
            menu.myPlayerSelectionPanels.Add(PartyCard(Cell(party, i, 2, new Vector2(700f, 330f)), PartyTags[i], i, art));
        }

        // Must be assigned before the tabs table is built: the Quit entry copies menu.exitPanel by
        // value, and would hold whatever the field had until then.
        menu.exitPanel = QuitBox(area, menu);

        // The row order is significant, because each tab's index is made by casting its position
        // to TopRowMenuItem. Reordering or inserting a row has to go together with that enum's
        // numeric values.
        var tabs = new (string Name, string Caption, MenuMode Mode, GameObject Panel)[]
        {
            ("Status", "Status", MenuMode.TopRow, status.GameObject),
            (WeaponMenuName, "Weapons", MenuMode.WeaponStatus, tiles.GameObject),
            (UseItemMenuName, "Items", MenuMode.Inventory, itemCards.GameObject),
            (QuitMenuName, "Quit", MenuMode.QuitGame, menu.exitPanel),
        };
        for (var i = 0; i < tabs.Length; i++)
        {
            // Four tabs centred at -480, -160, 160 and 480; with a width of 300 they stand 20
            // apart. A fifth would fall outside the 1500-wide frame.
            var rect = UiParts.Rect(frame, tabs[i].Name, new Vector2(0.5f, 1f), new Vector2(-480f + (i * 320f), -60f), new Vector2(300f, 76f));
            UiParts.Image(rect, new Color(0.86f, 0.7f, 0.44f), art.TabPlate, raycastTarget: true);
            var tab = rect.GameObject.AddComponent<MyMenuTopRowItem>();
            tab.isSelectable = true;
            tab.index = (TopRowMenuItem)i;
            tab.mode = tabs[i].Mode;
            tab.triggerMenu = tabs[i].Panel;
            // The glow is 12 larger than the tab both ways, so 6 show on each side, and it starts
            // disabled until the tab is chosen.
            var glow = UiParts.Image(UiParts.Rect(rect, "Highlight", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(312f, 88f)), Color.White, art.Highlight);
            glow.Type = Image.ImageType.Sliced;
            glow.Enabled = false;
            tab.hightlight = glow;
            // The caption starts in the component's own defaultColor, so its first look agrees
            // with the tab's resting state.
            tab.categoryText = UiParts.Text(UiParts.Rect(rect, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 60f)), tabs[i].Caption, 36, tab.defaultColor);
            var edge = tab.categoryText.GameObject.AddComponent<Outline>();
            edge.EffectColor = new Color(0.05f, 0.05f, 0.08f, 0.7f);
            edge.EffectDistance = new Vector2(1f, -1f);
            menu.topRows.Add(tab);
        }

        var hints = UiParts.Rect(frame, "Hints", new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(1420f, 44f));
        UiParts.Image(hints, SlateLight);
        // The strip holds three versions of the same hints, for desktop, touch and gamepad. All
        // three start hidden and are handed to this controller.
        var strip = hints.GameObject.AddComponent<MyButtonHintController>();
        strip.desktopHint = HintText(hints, "DesktopHint", "Move: arrow keys      Confirm: Enter or left click      Back: Escape or right click");
        strip.touchScreenHint = HintText(hints, "TouchHint", "Tap a tab or a card to choose it      Tap it again to confirm");
        var console = UiParts.FullScreen(hints, "ConsoleHint");
        (MyGamePadMapping.ButtonMap Action, string Caption)[] glyphs = { (MyGamePadMapping.ButtonMap.XAXIS, "Move"), (MyGamePadMapping.ButtonMap.CONFIRMBUTTON, "Confirm"), (MyGamePadMapping.ButtonMap.CANCELBUTTON, "Back") };
        for (var i = 0; i < glyphs.Length; i++)
        {
            // Groups are centred on -360, 0 and 360. Within one, the 40-wide glyph ends at x - 50
            // and the caption starts at x - 40, so the two never touch.
            var x = -360f + (i * 360f);
            var glyph = UiParts.Rect(console, glyphs[i].Action.ToString(), new Vector2(0.5f, 0.5f), new Vector2(x - 70f, 0f), new Vector2(40f, 40f));
            UiParts.Image(glyph, Color.White).PreserveAspect = true;
            var image = glyph.GameObject.AddComponent<MyGamePadButtonImage>();
            image.button = glyphs[i].Action;
            image.widthAndHeight = new Vector2(40f, 40f);
            UiParts.Text(UiParts.Rect(console, glyphs[i].Caption, new Vector2(0.5f, 0.5f), new Vector2(x + 40f, 0f), new Vector2(160f, 40f)), glyphs[i].Caption, 28, Muted, TextAnchor.MiddleLeft);
        }
        console.GameObject.SetActive(false);
        strip.consoleHint = console.GameObject;
    }

    /// <summary>
    /// Returns the full-size wrapper and not the text inside it, so the hint controller switches
    /// one object on or off, as with the console hint.
    /// </summary>
    private static GameObject HintText(RectTransform strip, string name, string content)
    {
        var rect = UiParts.FullScreen(strip, name);
        UiParts.Text(UiParts.Rect(rect, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400f, 40f)), content, 28, Muted);
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>
    /// Makes a hidden full-size page in the content area. The caller fills it while it is inactive.
    /// </summary>
    private static RectTransform Panel(RectTransform area, string name)
    {
        var panel = UiParts.FullScreen(area, name);
        panel.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Places cell i row by row, centred across the parent and measured down from its top edge,
    /// with gaps of 16. For two columns of 700 x 330, cell 0 lands at (-358, -165) and cell 3 at
    /// (358, -511). The division i / columns is a whole-number one and gives the row.
    /// </summary>
    private static RectTransform Cell(RectTransform parent, int i, int columns, Vector2 size)
    {
        var x = ((i % columns) - ((columns - 1) / 2f)) * (size.X + 16f);
        var y = -(((i / columns) * (size.Y + 16f)) + (size.Y / 2f));
        return UiParts.Rect(parent, $"Cell{i}", new Vector2(0.5f, 1f), new Vector2(x, y), size);
    }

    /// <summary>
    /// Turns an existing panel into a fixed-column grid and returns that same panel, so callers can
    /// use the result as the parent for their template.
    /// </summary>
    private static RectTransform Grid(RectTransform panel, int columns, Vector2 cell)
    {
        var layout = panel.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = cell;
        layout.Spacing = new Vector2(16f, 16f);
        layout.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        layout.ConstraintCount = columns;
        var width = (columns * cell.X) + ((columns - 1) * 16f);
        // Left padding centres the columns in the 1420-wide content area: three of 460 take 1412
        // and get 4, two of 700 take 1416 and get 2. The 1420 repeats the size given to Content in
        // Menu and must follow it.
        layout.Padding = new RectOffset((int)((1420f - width) / 2f), 0, 0, 0);
        return panel;
    }

    /// <summary>
    /// Display only: unlike the weapon tile and party card, it gets neither raycasts nor a
    /// highlight. The cell is renamed, and the card component is tied to its member by tag.
    /// </summary>
    private static void StatusCard(RectTransform cell, string tag)
    {
        cell.GameObject.Name = "StatusCard";
        Framed(cell, SlateLight, Cream);
        var card = cell.GameObject.AddComponent<CharacterStatusPanel>();
        card.characterTag = tag;
        card.characterImage = UiParts.Image(UiParts.Rect(cell, "Portrait", new Vector2(0f, 0.5f), new Vector2(110f, 20f), new Vector2(160f, 160f)), Color.White);
        card.nameText = Line(cell, "Name", 0, 34, Amber);
        card.hpText = Line(cell, "Hp", 1, 28, Cream);
        card.attackText = Line(cell, "Attack", 2, 28, Cream);
        card.defenseText = Line(cell, "Defense", 3, 28, Cream);
        card.statusText = Line(cell, "Status", 4, 28, Muted);
    }

    private static void WeaponTile(RectTransform cell, string tag, Art art)
    {
        cell.GameObject.Name = "WeaponTile";
        Framed(cell, SlateLight, Cream, raycast: true);
        var tile = cell.GameObject.AddComponent<MyCharacterWeaponUI>();
        tile.characterTag = tag;
        // The frame reaches 6 beyond the 700 x 330 tile on each side. Cells are 16 apart, so the
        // frames of two neighbours stay clear of each other.
        tile.highLight = Highlight(cell, new Vector2(712f, 342f), art);
        tile.characterImage = UiParts.Image(UiParts.Rect(cell, "Portrait", new Vector2(0f, 1f), new Vector2(80f, -80f), new Vector2(120f, 120f)), Color.White);
        tile.weaponImage = UiParts.Image(UiParts.Rect(cell, "Weapon", new Vector2(0f, 0f), new Vector2(80f, 90f), new Vector2(120f, 120f)), Color.White);
        tile.nameText = Line(cell, "Name", 0, 32, Amber);
        tile.attackText = Line(cell, "Attack", 1, 28, Cream);
        // Three lines tall and the last row on the tile, since a taller block pushes down over the
        // rows that would follow it.
        tile.typeText = Line(cell, "Type", 2, 24, Muted, lines: 3);
    }

    private static GameObject WeaponCardTemplate(RectTransform parent, Art art)
    {
        var rect = UiParts.Rect(parent, "WeaponCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 220f));
        Framed(rect, SlateLight, Cream, raycast: true);
        var card = rect.GameObject.AddComponent<MyWeaponSelectionPanel>();
        card.highlight = Highlight(rect, new Vector2(472f, 232f), art);
        card.weaponImage = UiParts.Image(UiParts.Rect(rect, "Picture", new Vector2(0f, 0.5f), new Vector2(74f, 0f), new Vector2(112f, 112f)), Color.White);
        // Text starts at 290 - 150 = 140, 10 past the picture's right edge at 130, and ends 20
        // short of the card's edge.
        card.nameText = UiParts.Text(UiParts.Rect(rect, "Name", new Vector2(0f, 1f), new Vector2(290f, -34f), new Vector2(300f, 40f)), "", 28, Amber, TextAnchor.MiddleLeft);
        card.attackText = UiParts.Text(UiParts.Rect(rect, "Attack", new Vector2(0f, 1f), new Vector2(290f, -76f), new Vector2(300f, 36f)), "", 24, Cream, TextAnchor.MiddleLeft);
        card.swordDesription = UiParts.Text(UiParts.Rect(rect, "Description", new Vector2(0f, 1f), new Vector2(290f, -150f), new Vector2(300f, 100f)), "", 20, Muted, TextAnchor.UpperLeft);
        // A template, not a card: inactive, so the grid leaves it out; the cards are made from it.
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    private static GameObject ItemCardTemplate(RectTransform parent, Art art)
    {
        var rect = UiParts.Rect(parent, "ItemCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 200f));
        Framed(rect, SlateLight, Cream, raycast: true);
        var card = rect.GameObject.AddComponent<MyItemSelectionPanel>();
        card.highlight = Highlight(rect, new Vector2(712f, 212f), art);
        card.itemImage = UiParts.Image(UiParts.Rect(rect, "Picture", new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(128f, 128f)), Color.White);
        card.nameText = UiParts.Text(UiParts.Rect(rect, "Name", new Vector2(0f, 1f), new Vector2(380f, -36f), new Vector2(380f, 44f)), "", 32, Amber, TextAnchor.MiddleLeft);
        card.descriptionText = UiParts.Text(UiParts.Rect(rect, "Description", new Vector2(0f, 1f), new Vector2(380f, -118f), new Vector2(380f, 100f)), "", 22, Muted, TextAnchor.UpperLeft);
        // Anchored to the right edge, the stock count spans 590 to 690 on the 700-wide card, 20
        // past the end of the name at 570.
        card.stockText = UiParts.Text(UiParts.Rect(rect, "Stock", new Vector2(1f, 1f), new Vector2(-60f, -36f), new Vector2(100f, 44f)), "", 32, Cream, TextAnchor.MiddleRight);
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>
    /// Returns the component so that Menu can add it to the menu's list; index records the card's
    /// place there.
    /// </summary>
    private static MyPlayerSelectionPanel PartyCard(RectTransform cell, string tag, int index, Art art)
    {
        cell.GameObject.Name = "PartyCard";
        Framed(cell, SlateLight, Cream, raycast: true);
        var card = cell.GameObject.AddComponent<MyPlayerSelectionPanel>();
        card.characterTag = tag;
        card.index = index;
        card.highlight = Highlight(cell, new Vector2(712f, 342f), art);
        card.characterImage = UiParts.Image(UiParts.Rect(cell, "Portrait", new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(160f, 160f)), Color.White);
        card.nameText = Line(cell, "Name", 0, 34, Amber);
        card.hpText = Line(cell, "Hp", 1, 28, Cream);
        card.statusText = Line(cell, "Status", 2, 28, Muted);
        return card;
    }

    /// <summary>
    /// Fills the menu's two quit button fields itself but leaves exitPanel to the caller, which
    /// stores the returned box. It reads menu.defaultColor, so the menu component must exist first.
    /// </summary>
    private static GameObject QuitBox(RectTransform area, MyMenuPanel menu)
    {
        var box = UiParts.Rect(area, "ExitPanel", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(960f, 380f));
        Framed(box, SlateLight, Amber);
        UiParts.Text(UiParts.Rect(box, "Question", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(860f, 160f)), QuitQuestion, 34, Cream);
        menu.confirmQuitGameButton = QuitButton(box, "ConfirmButton", "Return to title", -220f, menu.defaultColor);
        menu.cancelQuitGameButton = QuitButton(box, "CancelButton", "Keep playing", 220f, menu.defaultColor);
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    /// <summary>
    /// Builds a plate with a smaller framed face on top. The face is 16 less both ways, so the
    /// plate's colour shows as a border of 8, which is what marks the choice. No Button component
    /// is added; the menu receives the plain object.
    /// </summary>
    private static GameObject QuitButton(RectTransform box, string name, string caption, float x, Color resting)
    {
        var rect = UiParts.Rect(box, name, new Vector2(0.5f, 0f), new Vector2(x, 80f), new Vector2(380f, 92f));
        // The plate shows white behind the chosen button and vanishes (alpha 0) behind the other.
        var plate = UiParts.Image(rect, resting, raycastTarget: true);
        plate.Sprite = null;
        var face = UiParts.Rect(rect, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(364f, 76f));
        Framed(face, Slate, Amber);
        UiParts.Text(UiParts.Rect(face, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 60f)), caption, 30, Cream);
        return rect.GameObject;
    }

    /// <summary>
    /// Adds an empty text line at a fixed row of a card. Rows are 52 apart from -50, so row 1 is
    /// centred at -102. Extra lines add height and move the centre down by 26 each: row 2 with
    /// three lines is centred at -206 and 144 high, covering -134 to -278. Multi-line text starts
    /// at the top left, single lines are centred vertically.
    /// </summary>
    private static Text Line(RectTransform card, string name, int row, int size, Color color, int lines = 1)
    {
        var rect = UiParts.Rect(card, name, new Vector2(0f, 1f), new Vector2(450f, -50f - (row * 52f) - ((lines - 1) * 26f)), new Vector2(460f, 48f * lines));
        return UiParts.Text(rect, "", size, color, lines > 1 ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft);
    }

    private static Image Highlight(RectTransform card, Vector2 size, Art art)
    {
        var image = UiParts.Image(UiParts.Rect(card, "Highlight", new Vector2(0.5f, 0.5f), Vector2.Zero, size), Color.White, art.Highlight);
        // Sliced drawing relies on the border of 12 given to this sprite in Art; without it the
        // rim would stretch with the card.
        image.Type = Image.ImageType.Sliced;
        image.Enabled = false;
        return image;
    }

    /// <summary>A dark translucent plate with a 2 px rim.</summary>
    private static void Framed(RectTransform rect, Color fill, Color rim, bool raycast = false)
    {
        // The raycast choice applies to the fill, whose Image lands on rect itself; the rims are
        // separate child objects.
        UiParts.Image(rect, fill, raycastTarget: raycast);
        foreach (var (anchor, size) in new[]
                 {
                     (new Vector2(0.5f, 1f), new Vector2(0f, 2f)), (new Vector2(0.5f, 0f), new Vector2(0f, 2f)),
                     (new Vector2(0f, 0.5f), new Vector2(2f, 0f)), (new Vector2(1f, 0.5f), new Vector2(2f, 0f)),
                 })
        {
            var edge = UiParts.Rect(rect, "Rim", anchor, Vector2.Zero, size);
            // A zero in size marks the axis to stretch along. The top rim has anchor (0.5, 1) and
            // size (0, 2), so its anchors become (0, 1) and (1, 1): as wide as the plate and 2
            // high, whatever the plate's size.
            edge.AnchorMin = new Vector2(size.X == 0f ? 0f : anchor.X, size.Y == 0f ? 0f : anchor.Y);
            edge.AnchorMax = new Vector2(size.X == 0f ? 1f : anchor.X, size.Y == 0f ? 1f : anchor.Y);
            // With the pivot on the same edge as the anchor, the rim's 2 units lie inside the
            // plate instead of straddling its edge.
            edge.Pivot = anchor;
            // Set after the anchors because the size counts relative to their span: 0 along the
            // stretched axis means the plate's full length.
            edge.SizeDelta = size;
            UiParts.Image(edge, rim);
        }
    }

    /// <summary>The pictures drawn for the interface, made once per build.</summary>
    private sealed class Art
    {
        public Sprite PortraitRing { get; } = Draw("Portrait Ring", 96, c =>
        {
            // Covers the portrait's corners with the plate's slate, leaving it round inside a gold rim.
            for (var y = 0; y < 96; y++)
            {
                for (var x = 0; x < 96; x++)
                {
                    // Pixels run from 0 to 95, so 47.5 is the exact middle. A corner is about 67
                    // away and gets painted; everything within 44 stays clear for the portrait.
                    var d = MathF.Sqrt(((x - 47.5f) * (x - 47.5f)) + ((y - 47.5f) * (y - 47.5f)));
                    if (d > 44f)
                    {
                        // Alpha is forced to 1, as Slate's own 0.88 would let the portrait's
                        // corners show through.
                        c.Blend(x, y, Slate with { A = 1f }, 1f);
                    }
                }
            }
            c.Ring(48f, 48f, 44f, 3f, new Color(0.93f, 0.74f, 0.32f));
        });

        public Sprite GoldRing { get; } = Draw("Target Ring", 112, c =>
        {
            // The canvas is 112 across, the same as the TargetGlow rect it fills, so the ring is
            // drawn at one pixel per unit.
            c.Ring(56f, 56f, 52f, 6f, new Color(1f, 0.82f, 0.3f));
            c.Ring(56f, 56f, 46f, 2f, new Color(1f, 0.95f, 0.7f, 0.8f));
        });

        public Sprite Regen { get; } = Draw("Regen Icon", 32, c =>
        {
            c.FillCircle(16f, 16f, 15f, new Color(0.1f, 0.35f, 0.15f));
            // Two 6 x 20 bars, upright and flat, both centred on (16, 16), form a plus sign.
            c.FillRect(13f, 6f, 6f, 20f, new Color(0.45f, 1f, 0.5f), 1f);
            c.FillRect(6f, 13f, 20f, 6f, new Color(0.45f, 1f, 0.5f), 1f);
        });

        public Sprite Sword { get; } = Draw("Attack Icon", 32, c =>
        {
            c.FillCircle(16f, 16f, 15f, new Color(0.4f, 0.1f, 0.08f));
            c.Line(9f, 23f, 24f, 8f, 4f, new Color(0.9f, 0.92f, 0.96f));
            // The guard crosses the blade at a right angle: its middle, (11, 21), lies on the
            // blade's line from (9, 23) to (24, 8).
            c.Line(7f, 17f, 15f, 25f, 3f, new Color(0.98f, 0.78f, 0.22f));
        });

        public Sprite Shield { get; } = Draw("Defence Icon", 32, c =>
        {
            c.FillCircle(16f, 16f, 15f, new Color(0.1f, 0.16f, 0.4f));
            // Flat top, straight sides down to y = 16, then a point at (16, 26). The stripe drawn
            // afterwards is 3 wide from 14.5, so it is centred on that point.
            ReadOnlySpan<Vector2> shape = stackalloc Vector2[] { new(8f, 7f), new(24f, 7f), new(24f, 16f), new(16f, 26f), new(8f, 16f) };
            c.FillPolygon(shape, new Color(0.75f, 0.8f, 0.9f));
            c.FillRect(14.5f, 9f, 3f, 14f, new Color(0.25f, 0.4f, 0.85f));
        });

        public Sprite TabPlate { get; } = Draw("Tab Plate", 64, c =>
        {
            c.LinearGradient(0f, 0f, 64f, 64f, new Color(0.98f, 0.9f, 0.72f), new Color(0.82f, 0.66f, 0.4f), true, 8f);
            c.StrokeRect(1f, 1f, 62f, 62f, 2f, new Color(0.45f, 0.3f, 0.12f), 8f);
        });

        // Sliced, so the frame keeps its thin rim at any card size.
        public Sprite Highlight { get; } = Draw("Highlight Frame", 64, c =>
        {
            c.FillRect(2f, 2f, 60f, 60f, new Color(1f, 0.76f, 0.25f, 0.16f), 6f);
            c.StrokeRect(1f, 1f, 62f, 62f, 6f, new Color(1f, 0.76f, 0.25f), 6f);
            // The inner line ends 10 pixels in from the edge, within the slice border of 12. Rims
            // that went deeper than the border would be stretched along with the middle.
            c.StrokeRect(8f, 8f, 48f, 48f, 2f, new Color(1f, 0.92f, 0.65f, 0.7f), 4f);
        }, border: 12f);

        /// <summary>
        /// Clears a square canvas, lets paint draw on it and wraps the result as a sprite. With no
        /// border UiParts does the wrapping; a positive border takes the longer way below.
        /// </summary>
        private static Sprite Draw(string name, int size, Action<PixelCanvas> paint, float border = 0f)
        {
            var canvas = new PixelCanvas(size, size, name);
            canvas.Clear(Color.Clear);
            paint(canvas);
            if (border <= 0f)
            {
                return UiParts.Sprite(canvas, name);
            }
            var texture = canvas.Apply();
            texture.Name = name;
            texture.WrapMode = TextureWrapMode.Clamp;
            // The one border value is used for all four sides, so corners of that size keep their
            // shape when the sprite is drawn sliced.
            var sprite = Sprite.Create(texture, new Vector4(border));
            sprite.Name = name;
            return sprite;
        }
    }
}
