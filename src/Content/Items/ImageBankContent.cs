/*
 * Draws every picture of the sprite table in code and offers the table as a resource. Register
 * hands over a factory; when it runs, BuildPrefab makes the bank object and BuildSprites fills an
 * array whose positions are the constants below. Each entry goes through Draw, which gives a fresh
 * canvas to one of the shape methods and turns the result into a sprite. Shape methods paint back
 * to front, so the order of their calls decides what is visible.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>
/// The sprite table resource "MyImageBank": item and weapon pictures at 0 to 12, controller glyphs from 13
/// (the glyph picker offers 13 and up), then the two items drawn last. All drawn in code, 64 pixels square.
/// Start-up calls <see cref="Register"/> once the engine exists.
/// </summary>
public static class ImageBankContent
{
    public const int Potion = 0;
    public const int RevivePotion = 1;
    public const int Sword = 2;
    public const int Bow = 3;
    public const int Staff = 4;
    public const int Axe = 5;
    public const int DragonSword = 6;
    public const int DragonStaff = 7;
    public const int DragonBow = 8;
    public const int DragonAxe = 9;
    public const int BroadSword = 10;
    public const int WerewolfClaw = 11;
    public const int BatWings = 12;
    /// <summary>
    /// Must stay one above the last item index, BatWings. A picture added before it moves all
    /// glyphs and the two items after them.
    /// </summary>
    public const int FirstGlyph = 13;

    private const int Size = 64;

    /// <summary>The controller glyphs, in table order from <see cref="FirstGlyph"/>.</summary>
    public static readonly string[] GlyphLabels = { "A", "B", "X", "Y", "LB", "RB", "LT", "RT", "SEL", "ST", "LS", "RS", "+", "1", "2", "3", "4" };

    /// <summary>
    /// Static fields are initialised in the order they are written, so GlyphLabels has to stand
    /// above this line and Gem below it. With 17 labels this is 13 + 17 = 30, Gem is 31 and Count
    /// is 32.
    /// </summary>
    public static readonly int DragonSteak = FirstGlyph + GlyphLabels.Length;
    public static readonly int Gem = DragonSteak + 1;

    public static int Count => Gem + 1;

    private static readonly Color Steel = new(0.78f, 0.8f, 0.86f);
    private static readonly Color Wood = new(0.52f, 0.34f, 0.17f);
    private static readonly Color Gold = new(0.98f, 0.78f, 0.22f);
    private static readonly Color DragonRed = new(0.86f, 0.16f, 0.1f);
    private static readonly Color Ink = new(0.08f, 0.07f, 0.1f);

    /// <summary>
    /// Passes a function, not a finished object, so registering draws nothing by itself.
    /// </summary>
    public static void Register() => Resources.Register(MyImageBank.ResourceName, () => BuildPrefab());

    /// <summary>The bank object with every sprite in place.</summary>
    public static GameObject BuildPrefab()
    {
        var root = new GameObject(MyImageBank.ResourceName);
        root.AddComponent<MyImageBank>().myImageBank = BuildSprites();
        return root;
    }

    public static Sprite[] BuildSprites()
    {
        // Indices 0 to 12, 13 to 29, 30 and 31 are all assigned below. A new index without its own
        // line would leave a null sprite.
        var sprites = new Sprite[Count];
        sprites[Potion] = Draw("Potion", c => Flask(c, new Color(0.9f, 0.12f, 0.16f), false));
        sprites[RevivePotion] = Draw("Revive Potion", c => Flask(c, Gold, true));
        sprites[Sword] = Draw("Sword", c => Blade(c, Steel, Wood, 7f));
        sprites[Bow] = Draw("Bow", c => BowShape(c, Wood, new Color(0.9f, 0.9f, 0.85f)));
        sprites[Staff] = Draw("Staff", c => StaffShape(c, Wood, new Color(0.45f, 0.85f, 1f)));
        sprites[Axe] = Draw("Axe", c => AxeShape(c, Steel, Wood));
        // Flame comes first in the dragon weapons because it is a backdrop; called second, it
        // would tint the weapon.
        sprites[DragonSword] = Draw("Dragon Sword", c => { Flame(c); Blade(c, new Color(1f, 0.55f, 0.3f), Gold, 8f); });
        sprites[DragonStaff] = Draw("Dragon Staff", c => { Flame(c); StaffShape(c, Ink, DragonRed); });
        sprites[DragonBow] = Draw("Dragon Bow", c => { Flame(c); BowShape(c, DragonRed, Gold); });
        sprites[DragonAxe] = Draw("Dragon Axe", c => { Flame(c); AxeShape(c, DragonRed, Ink); });
        sprites[BroadSword] = Draw("Broad Sword", c => Blade(c, new Color(0.7f, 0.72f, 0.78f), Gold, 12f));
        sprites[WerewolfClaw] = Draw("Werewolf Claw", Claws);
        sprites[BatWings] = Draw("Bat Wings", Wings);
        for (var i = 0; i < GlyphLabels.Length; i++)
        {
            var label = GlyphLabels[i];
            // The position follows the label's place in the array: "LB", at 4, lands at 17.
            // Reordering the labels changes which glyph an index shows.
            sprites[FirstGlyph + i] = Draw("Glyph " + label, c => Glyph(c, label));
        }
        sprites[DragonSteak] = Draw("Dragon Steak", Steak);
        sprites[Gem] = Draw("Gem", GemShape);
        return sprites;
    }

    /// <summary>
    /// The texture is taken only after paint has run. Clamping keeps the opposite edge from
    /// bleeding in at the border, and the pivot is the middle of the picture.
    /// </summary>
    private static Sprite Draw(string name, Action<PixelCanvas> paint)
    {
        var canvas = new PixelCanvas(Size, Size, name);
        paint(canvas);
        var texture = canvas.Apply();
        texture.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(texture, new Rect(0f, 0f, Size, Size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The liquid's radius of 16 inside glass of 19 leaves a rim. Both bars of the cross are
    /// centred on (32, 39), the liquid's centre, so they must move with it.
    /// </summary>
    private static void Flask(PixelCanvas c, Color liquid, bool cross)
    {
        c.FillRect(26, 8, 12, 14, new Color(0.85f, 0.9f, 0.95f, 0.9f), 2);
        c.FillRect(24, 6, 16, 5, Wood, 2);
        c.FillCircle(32, 38, 19, new Color(0.85f, 0.9f, 0.95f, 0.9f));
        c.FillCircle(32, 39, 16, liquid);
        c.FillCircle(26, 33, 4, new Color(1f, 1f, 1f, 0.7f));
        if (cross)
        {
            c.FillRect(29, 31, 6, 16, Color.White, 1);
            c.FillRect(24, 36, 16, 6, Color.White, 1);
        }
    }

    /// <summary>
    /// Only the metal follows the width: 7 for the sword, 12 for the broad sword. The guard and
    /// pommel take the hilt colour, while the grip is wood for every blade.
    /// </summary>
    private static void Blade(PixelCanvas c, Color metal, Color hilt, float width)
    {
        c.Line(14, 50, 48, 12, width, metal);
        c.Line(16, 48, 46, 14, 1.5f, new Color(1f, 1f, 1f, 0.6f));
        c.Line(10, 40, 24, 54, 5, hilt);
        c.Line(8, 56, 15, 49, 5, Wood);
        c.FillCircle(7, 57, 4, hilt);
    }

    private static void BowShape(PixelCanvas c, Color wood, Color cord)
    {
        // Centred at x 10 with radius 34, the ring runs off the canvas to the left and its right
        // side serves as the bow, reaching about x 44.
        c.Ring(10, 32, 34, 6, wood);
        c.FillRect(0, 0, 10, Size, Color.Clear);
        c.Line(12, 3, 12, 61, 1.5f, cord);
        c.Line(12, 32, 56, 32, 2, Steel);
        c.FillPolygon(new Vector2[] { new(56, 26), new(63, 32), new(56, 38) }, Steel);
    }

    /// <summary>
    /// The shaft ends at (42, 18), inside the orb's radius of 11 around (45, 14), so the orb is
    /// painted later to cover the joint.
    /// </summary>
    private static void StaffShape(PixelCanvas c, Color wood, Color orb)
    {
        c.Line(18, 58, 42, 18, 5, wood);
        c.RadialGradient(45, 14, 11, Color.White, orb);
        c.Ring(45, 14, 13, 2, Gold);
    }

    private static void AxeShape(PixelCanvas c, Color head, Color haft)
    {
        c.Line(14, 58, 44, 10, 5, haft);
        c.FillPolygon(new Vector2[] { new(36, 10), new(58, 4), new(62, 28), new(44, 26) }, head);
        // The white edge runs just inside the head's outer side, (58, 4) to (62, 28), and has to
        // follow if those corners move.
        c.Line(58, 5, 62, 27, 2, Color.White);
    }

    /// <summary>
    /// The outer colour has zero alpha, so the glow fades out at radius 30, before the canvas edge,
    /// without a visible rim.
    /// </summary>
    private static void Flame(PixelCanvas c)
    {
        c.RadialGradient(32, 32, 30, new Color(1f, 0.7f, 0.2f, 0.55f), new Color(0.9f, 0.1f, 0f, 0f));
    }

    private static void Claws(PixelCanvas c)
    {
        c.FillCircle(32, 48, 14, new Color(0.4f, 0.33f, 0.28f));
        for (var i = 0; i < 3; i++)
        {
            // Gives claws at x 18, 32 and 46. Each tip leans 8 to the right, so the last ends at
            // 54, still within 64.
            var x = 18 + (i * 14);
            c.FillPolygon(new Vector2[] { new(x - 5, 42), new(x + 5, 42), new(x + 8, 8) }, new Color(0.95f, 0.92f, 0.84f));
        }
    }

    private static void Wings(PixelCanvas c)
    {
        var membrane = new Color(0.3f, 0.2f, 0.32f);
        c.FillPolygon(new Vector2[] { new(32, 30), new(4, 14), new(8, 30), new(2, 42), new(16, 38), new(22, 48) }, membrane);
        // Mirrors the left wing about x 32, each x becoming 64 - x: 4 turns into 60 and 22 into
        // 42. Change both lists together.
        c.FillPolygon(new Vector2[] { new(32, 30), new(60, 14), new(56, 30), new(62, 42), new(48, 38), new(42, 48) }, membrane);
        c.FillCircle(32, 32, 6, Ink);
    }

    private static void Glyph(PixelCanvas c, string label)
    {
        var face = label switch
        {
            "A" => new Color(0.3f, 0.75f, 0.3f),
            "B" => new Color(0.85f, 0.25f, 0.22f),
            "X" => new Color(0.25f, 0.45f, 0.9f),
            "Y" => new Color(0.95f, 0.78f, 0.2f),
            _ => new Color(0.32f, 0.34f, 0.4f),
        };
        // Only single letters get a round face. "+" and "1" are one character but not letters, so
        // they share the wide plate with "LB". Either way the ink shape is 3 pixels larger all
        // round, which makes the outline.
        if (label.Length == 1 && char.IsLetter(label[0]))
        {
            c.FillCircle(32, 32, 28, Ink);
            c.FillCircle(32, 32, 25, face);
        }
        else
        {
            c.FillRect(4, 14, 56, 36, Ink, 12);
            c.FillRect(7, 17, 50, 30, face, 10);
        }
        c.DrawTextCentered(label, 32, 32, 46, 4, Color.White);
    }

    private static void Steak(PixelCanvas c)
    {
        c.FillCircle(30, 34, 22, new Color(0.55f, 0.2f, 0.14f));
        c.FillCircle(30, 34, 16, new Color(0.75f, 0.32f, 0.24f));
        // The bone starts inside the meat's outer circle, so the two join without a gap.
        c.Line(44, 22, 58, 8, 6, new Color(0.95f, 0.92f, 0.84f));
        c.FillCircle(58, 8, 5, new Color(0.95f, 0.92f, 0.84f));
    }

    private static void GemShape(PixelCanvas c)
    {
        c.FillPolygon(new Vector2[] { new(32, 6), new(56, 24), new(32, 58), new(8, 24) }, new Color(0.2f, 0.8f, 0.95f));
        // The pale facet shares the top corner and lies within the first shape, so it must be
        // painted second to show.
        c.FillPolygon(new Vector2[] { new(32, 6), new(44, 24), new(32, 30), new(20, 24) }, new Color(0.75f, 0.97f, 1f));
    }
}
