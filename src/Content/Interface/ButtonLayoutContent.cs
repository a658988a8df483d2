/*
 * Builds the hidden panel that explains the controls for keyboard, controller and touch. Create
 * lays out the shade, window and portraits, then calls VariantPanel three times and stores the
 * results in the MyButtonHintController on the root. VariantPanel reads the weapon, attack,
 * movement and command tables and calls Entry for each control, which draws the chip that suits
 * the variant. The root and the three variant panels are returned inactive, so showing a hint
 * takes two activations: the root and one variant.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor.Content;

/// <summary>
/// The button-layout panel of the play scenes: the party's portraits, then the controls in three variants
/// (keys, controller glyphs, touch buttons). Each variant's "TopRow/RightColumn" holds one row of attacks per
/// weapon (staff, bow, sword, axe; only the player's shows) followed by moving and turning; below them the
/// potions and the party commands. Hidden until the player asks for it.
/// </summary>
public static class ButtonLayoutContent
{
    public const string ObjectName = "buttonMap";
    public const string Tag = "ButtonMap";
    public const string DesktopName = "DesktopHint";
    public const string ConsoleName = "ConsoleHint";
    public const string TouchName = "TouchHint";

    /// <summary>The weapon rows in the order the hint panel picks them by, each with its four attacks.</summary>
    public static readonly (string Weapon, string[] Attacks)[] WeaponRows =
    {
        ("Staff", new[] { "Heal", "Attack Buff", "Regeneration", "Defence Buff" }),
        ("Bow", new[] { "Arrow", "Magic Arrow", "Fire Arrow", "Poison Arrow" }),
        ("Sword", new[] { "Slash, then Combo", "Spin", "Whirl", "Slam" }),
        ("Axe", new[] { "Chop, then Combo", "Spin", "Whirl", "Slam" }),
    };

    /// <summary>
    /// Chooses the closing hint in VariantPanel and the chip in Entry. Touch is the fallback arm in
    /// both switches, so a new member would look like Touch until it gets its own case.
    /// </summary>
    private enum Variant
    {
        Desktop,
        Console,
        Touch,
    }

    /// <summary>An action as each variant names it: the key, the glyph's action, the touch button's label.</summary>
    private readonly record struct Control(string Caption, ButtonMap Action, string Key, string Touch);

    /// <summary>
    /// The captions are empty because they depend on the weapon: VariantPanel fills them from
    /// WeaponRows by index. Index 0, for instance, is Space on the keyboard and becomes "Heal" for
    /// the staff and "Arrow" for the bow. The order here must therefore match the order of the
    /// attacks there.
    /// </summary>
    private static readonly Control[] Attacks =
    {
        new("", ButtonMap.ATTACK1BUTTON, "Space", "1"),
        new("", ButtonMap.ATTACK2BUTTON, "L-Shift", "2"),
        new("", ButtonMap.ATTACK3BUTTON, "L-Ctrl", "3"),
        new("", ButtonMap.JUMPBUTTON, "L-Alt", "4"),
    };

    /// <summary>
    /// One entry stands for a whole stick, under its X axis action. VariantPanel puts index 0 on
    /// the left and any other index on the right, so a third entry would land on top of the second.
    /// </summary>
    private static readonly Control[] Moving =
    {
        new("Move", ButtonMap.XAXIS, "Arrows", "Pad"),
        new("Camera", ButtonMap.XAXIS2, "Mouse", "Drag"),
    };

    /// <summary>
    /// Laid out two to a line in this order. Six entries make three lines and reach exactly the
    /// lower edge of the 300 high BottomRow, so a seventh needs a taller row.
    /// </summary>
    private static readonly Control[] Commands =
    {
        new("Potion", ButtonMap.LEFTTRIGGER, "1", "P"),
        new("Revive Potion", ButtonMap.RIGHTTRIGGER, "2", "R"),
        new("Menu", ButtonMap.MENUBUTTON, "Q", "M"),
        new("Store", ButtonMap.PAUSEBUTTON, "I", "S"),
        new("Follow Me", ButtonMap.ESCAPEBUTTON, "Caps Lock", "F"),
        new("Change Target", ButtonMap.DPADXAXIS, "Tab", "T"),
    };

    private static readonly Color Chip = new(0.2f, 0.23f, 0.3f);
    private static readonly Color Amber = new(0.95f, 0.68f, 0.22f);

    public static GameObject Create(Transform canvas)
    {
        var root = UiParts.FullScreen(canvas, ObjectName);
        root.GameObject.Tag = Tag;
        UiParts.Image(root, new Color(0f, 0f, 0f, 0.55f), raycastTarget: true);
        // Added before the close button and the variants, because the button's call needs it as a
        // target and the variants are stored in its fields.
        var hints = root.GameObject.AddComponent<MyButtonHintController>();

        var window = UiParts.Rect(root, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1560f, 880f));
        SettingsWindowContent.Framed(window);
        UiParts.Text(UiParts.Rect(window, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(900f, 70f)), "Button Layout", 52, Amber);
        var close = UiParts.Rect(window, "CloseButton", new Vector2(1f, 1f), new Vector2(-56f, -50f), new Vector2(68f, 68f));
        // The call names its method through nameof, so renaming CloseButtonLayout without updating
        // this line fails at compile time.
        SettingsWindowContent.Plate(close, "X", 34).OnClick.PersistentCalls.Add(
            new PersistentCall(hints, nameof(MyButtonHintController.CloseButtonLayout), PersistentCall.ArgumentMode.Void));

        Portraits(window);
        // Shifted 130 to the right to leave room for the portraits: the area runs from 310 to 1510
        // in the 1560 wide window, while the party column ends at 230.
        var area = UiParts.Rect(window, "Controls", new Vector2(0.5f, 0.5f), new Vector2(130f, -40f), new Vector2(1200f, 720f));
        // One ring sprite is drawn here and passed to the three variants, though Entry uses it for
        // touch chips alone. Portraits draws its own.
        var ring = Round();
        hints.desktopHint = VariantPanel(area, DesktopName, Variant.Desktop, ring);
        hints.consoleHint = VariantPanel(area, ConsoleName, Variant.Console, ring);
        hints.touchScreenHint = VariantPanel(area, TouchName, Variant.Touch, ring);
        // Hidden once the whole tree is built and the hint controller holds its three panels.
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static void Portraits(RectTransform window)
    {
        var column = UiParts.Rect(window, "Party", new Vector2(0f, 0.5f), new Vector2(130f, -40f), new Vector2(200f, 720f));
        UiParts.Text(UiParts.Rect(column, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(200f, 44f)), "Party", 32, Amber);
        var frame = Round();
        // Portraits follow the order of PartyTags, 160 apart: centres at -120, -280, -440 and
        // -600. The 720 high column has room for four; a fifth would be centred at -760, below its
        // edge.
        for (var i = 0; i < PartyInterfaceContent.PartyTags.Length; i++)
        {
            var rect = UiParts.Rect(column, "Portrait" + (i + 1), new Vector2(0.5f, 1f), new Vector2(0f, -120f - (i * 160f)), new Vector2(130f, 130f));
            UiParts.Image(rect, Color.White).PreserveAspect = true;
            rect.GameObject.AddComponent<MyButtonMapCharacterImage>().characterTag = PartyInterfaceContent.PartyTags[i];
            // The frame is 142 wide around a 130 wide portrait, so it reaches 6 past the picture
            // on each side. It is a child of the portrait and moves with it.
            UiParts.Image(UiParts.Rect(rect, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(142f, 142f)), Amber, frame);
        }
    }

    /// <summary>
    /// Builds one variant's full set of controls and returns it inactive, so the three panels can
    /// share the same area without showing through one another.
    /// </summary>
    private static GameObject VariantPanel(RectTransform area, string name, Variant variant, Sprite ring)
    {
        var panel = UiParts.FullScreen(area, name);
        var closing = variant switch
        {
            Variant.Desktop => "B, Escape or right click closes this map",
            Variant.Console => "The button-layout button or Back closes this map",
            _ => "Tap X to close this map",
        };
        // The offset of -130 cancels the shift of the Controls area, which centres the hint in the
        // window rather than under the controls.
        UiParts.Text(UiParts.Rect(panel, "Hint", new Vector2(0.5f, 0f), new Vector2(-130f, -10f), new Vector2(1200f, 36f)), closing, 26, new Color(0.72f, 0.74f, 0.8f));
        // TopRow covers the first 380 of the 720 high area and BottomRow runs from 390 to 690.
        // Changing the height or offset of one means checking the other.
        var top = UiParts.Rect(panel, "TopRow", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(1200f, 380f));
        var right = UiParts.FullScreen(top, "RightColumn");
        foreach (var (weapon, attacks) in WeaponRows)
        {
            // The weapon rows share one position, so just one of them may be active at a time or
            // their texts overlap. The object takes the weapon's name, which tells the rows apart.
            var row = UiParts.Rect(right, weapon, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1200f, 240f));
            UiParts.Text(UiParts.Rect(row, "Heading", new Vector2(0f, 1f), new Vector2(300f, -22f), new Vector2(600f, 44f)), weapon + " attacks", 32, Amber, TextAnchor.MiddleLeft);
            for (var i = 0; i < Attacks.Length; i++)
            {
                // Even indexes go left and odd ones right, and the integer division moves down a
                // line after each pair: index 3 lands at (300, -180). The with expression copies
                // the record struct, so the shared Attacks table keeps its empty captions. A
                // weapon needs at least four attack names, or attacks[i] throws.
                Entry(row, new Vector2(i % 2 == 0 ? -300f : 300f, -90f - ((i / 2) * 90f)), Attacks[i] with { Caption = attacks[i] }, variant, ring);
            }
        }
        for (var i = 0; i < Moving.Length; i++)
        {
            // The holder, named after the caption, carries the position; the entry then fills it.
            // At -300 it sits just below the weapon rows, which end at -240, and so stays in place
            // whichever weapon shows.
            var row = UiParts.Rect(right, Moving[i].Caption, new Vector2(0.5f, 1f), new Vector2(i == 0 ? -300f : 300f, -300f), new Vector2(580f, 84f));
            Entry(row, Vector2.Zero, Moving[i], variant, ring, centred: true);
        }

        var bottom = UiParts.Rect(panel, "BottomRow", new Vector2(0.5f, 1f), new Vector2(0f, -540f), new Vector2(1200f, 300f));
        UiParts.Text(UiParts.Rect(bottom, "Heading", new Vector2(0f, 1f), new Vector2(300f, -22f), new Vector2(600f, 44f)), "Items and commands", 32, Amber, TextAnchor.MiddleLeft);
        for (var i = 0; i < Commands.Length; i++)
        {
            Entry(bottom, new Vector2(i % 2 == 0 ? -300f : 300f, -90f - ((i / 2) * 84f)), Commands[i], variant, ring);
        }
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>One control: its key, glyph or touch button on the left, what it does on the right.</summary>
    private static void Entry(RectTransform parent, Vector2 offset, Control control, Variant variant, Sprite ring, bool centred = false)
    {
        // A centred entry fills its parent and ignores the offset; otherwise it is placed from the
        // parent's top centre. Either way the object is named after the action's enum member.
        var rect = centred
            ? UiParts.FullScreen(parent, control.Action.ToString())
            : UiParts.Rect(parent, control.Action.ToString(), new Vector2(0.5f, 1f), offset, new Vector2(580f, 84f));
        // The chip takes 8 to 192 of the 580 wide entry and the caption 220 to 580, so a wider
        // chip would run into the text.
        var chip = UiParts.Rect(rect, "Chip", new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(184f, 68f));
        switch (variant)
        {
            case Variant.Desktop:
                UiParts.Image(chip, Chip);
                var edge = chip.GameObject.AddComponent<Outline>();
                edge.EffectColor = UiParts.Parchment;
                edge.EffectDistance = new Vector2(2f, -2f);
                UiParts.Text(UiParts.FullScreen(chip, "Key"), control.Key, 28, UiParts.Parchment);
                break;
            case Variant.Console:
                var glyph = UiParts.Rect(chip, "Glyph", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
                UiParts.Image(glyph, Color.White).PreserveAspect = true;
                // The image is plain white here; this component is told which action it stands
                // for. Its widthAndHeight repeats the size of the rect above, so change the two
                // together.
                var image = glyph.GameObject.AddComponent<MyGamePadButtonImage>();
                image.button = control.Action;
                image.widthAndHeight = new Vector2(72f, 72f);
                break;
            default:
                var button = UiParts.Rect(chip, "TouchButton", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(68f, 68f));
                UiParts.Image(button, new Color(0.85f, 0.88f, 0.95f, 0.9f), ring);
                // Labels longer than one character, such as "Drag", drop from size 30 to 20 to fit
                // the 68 wide button.
                UiParts.Text(UiParts.FullScreen(button, "Label"), control.Touch, control.Touch.Length > 1 ? 20 : 30, UiParts.Parchment);
                break;
        }
        UiParts.Text(UiParts.Rect(rect, "Caption", new Vector2(0f, 0.5f), new Vector2(400f, 0f), new Vector2(360f, 60f)), control.Caption, 30, UiParts.Parchment, TextAnchor.MiddleLeft);
    }

    /// <summary>A ring with a dark middle: the touch buttons' face and the portraits' frame.</summary>
    private static Sprite Round()
    {
        var canvas = new PixelCanvas(96, 96, "Layout Ring");
        canvas.Clear(Color.Clear);
        // Drawn in white on a transparent canvas so that the Image colour can tint it: amber
        // around portraits, pale blue for touch buttons.
        canvas.Ring(48f, 48f, 44f, 5f, Color.White);
        return UiParts.Sprite(canvas, "Layout Ring");
    }
}
