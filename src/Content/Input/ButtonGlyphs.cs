/*
 * Builds the button-hint pictures as arrays of sprites, where an entry's position is the number of
 * the action it stands for. Each table method starts an empty cache and asks Get for every slot;
 * Get hands back the sprite already made for that shape and label, or has Draw paint it. Draw
 * chooses its strokes by shape and uses Arrow for the direction triangles. The cache lasts for one
 * table only, so a second call paints new sprites and no two profiles share any. Two tables are
 * written out by hand, while Custom derives its labels from the default bindings.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content.Input;

/// <summary>
/// The button pictures of the three controller profiles, 22 a table in action order, drawn in code at
/// 64 pixels a side so they stay sharp at hint size. Pictures that two actions share are one sprite.
/// </summary>
public static class ButtonGlyphs
{
    /// <summary>
    /// Draw's centre and its right and bottom arrow tips follow this value, but the other
    /// coordinates there are literals worked out for 64, so changing it alone would pull the
    /// pictures apart.
    /// </summary>
    public const int Size = 64;

    /// <summary>
    /// The member's name becomes part of the cache key and of the sprite's name, so two shapes with
    /// the same label stay separate pictures even where Draw treats them alike, as it does Face and
    /// Numbered.
    /// </summary>
    private enum Shape
    {
        Face,
        Numbered,
        Key,
        Shoulder,
        Trigger,
        Small,
        StickHorizontal,
        StickVertical,
        StickBoth,
        PadHorizontal,
        PadVertical,
    }

    /// <summary>
    /// Ink is the dark backing laid under every shape; the colours below it are for outlines,
    /// labels and arrows.
    /// </summary>
    private static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    private static readonly Color Light = new(0.95f, 0.95f, 0.93f);
    private static readonly Color Green = new(0.36f, 0.8f, 0.32f);
    private static readonly Color Red = new(0.92f, 0.3f, 0.26f);
    private static readonly Color Blue = new(0.3f, 0.55f, 0.95f);
    private static readonly Color Yellow = new(0.98f, 0.8f, 0.22f);
    private static readonly Color Steel = new(0.72f, 0.74f, 0.78f);
    private static readonly Color Amber = new(0.96f, 0.66f, 0.2f);

    /// <summary>The pictures of the first built-in profile: lettered face buttons, bumpers, triggers, sticks and pad.</summary>
    public static Sprite[] XboxOne()
    {
        var cache = new Dictionary<string, Sprite>();
        // These three are fetched ahead because they fill several slots: a takes 0, 5 and 6, b
        // takes 1 and 7, and rb takes 3 and 19.
        var a = Get(cache, "xbox", Shape.Face, "A", Green);
        var b = Get(cache, "xbox", Shape.Face, "B", Red);
        var rb = Get(cache, "xbox", Shape.Shoulder, "RB", Light);
        return new[]
        {
            a, b, Get(cache, "xbox", Shape.Small, "MENU", Light), rb, Get(cache, "xbox", Shape.Small, "VIEW", Light),
            a, a, b, Get(cache, "xbox", Shape.Face, "X", Blue), Get(cache, "xbox", Shape.Face, "Y", Yellow),
            Get(cache, "xbox", Shape.StickHorizontal, "L", Light), Get(cache, "xbox", Shape.StickVertical, "L", Light),
            Get(cache, "xbox", Shape.StickHorizontal, "R", Light), Get(cache, "xbox", Shape.StickVertical, "R", Light),
            Get(cache, "xbox", Shape.Trigger, "LT", Light), Get(cache, "xbox", Shape.Trigger, "RT", Light),
            Get(cache, "xbox", Shape.PadHorizontal, "", Light), Get(cache, "xbox", Shape.PadVertical, "", Light),
            Get(cache, "xbox", Shape.Shoulder, "LB", Light), rb,
            Get(cache, "xbox", Shape.StickBoth, "L", Light), Get(cache, "xbox", Shape.StickBoth, "R", Light),
        };
    }

    /// <summary>The pictures of the second built-in profile: its buttons carry numbers from 1.</summary>
    public static Sprite[] Logitech()
    {
        var cache = new Dictionary<string, Sprite>();
        // N and S differ only in shape, which is enough to keep a face button and a shoulder
        // button with the same number apart in the cache.
        Sprite N(int label) => Get(cache, "logi", Shape.Numbered, label.ToString(System.Globalization.CultureInfo.InvariantCulture), Steel);
        Sprite S(int label) => Get(cache, "logi", Shape.Shoulder, label.ToString(System.Globalization.CultureInfo.InvariantCulture), Steel);
        // Repeated calls here are only cache lookups: N(2) fills slots 0, 5 and 6, N(3) fills 1
        // and 7, and S(6) fills 3 and 19, the same sharing as in the first table.
        return new[]
        {
            N(2), N(3), N(10), S(6), N(9), N(2), N(2), N(3), N(1), N(4),
            Get(cache, "logi", Shape.StickHorizontal, "L", Steel), Get(cache, "logi", Shape.StickVertical, "L", Steel),
            Get(cache, "logi", Shape.StickHorizontal, "R", Steel), Get(cache, "logi", Shape.StickVertical, "R", Steel),
            S(7), S(8),
            Get(cache, "logi", Shape.PadHorizontal, "", Steel), Get(cache, "logi", Shape.PadVertical, "", Steel),
            S(5), S(6),
            Get(cache, "logi", Shape.StickBoth, "L", Steel), Get(cache, "logi", Shape.StickBoth, "R", Steel),
        };
    }

    /// <summary>The pictures of the player's own profile: key caps that name the default binding of each action.</summary>
    public static Sprite[] Custom()
    {
        var cache = new Dictionary<string, Sprite>();
        var table = new Sprite[MyGamePadMapping.buttonImageSize];
        for (var i = 0; i < table.Length; i++)
        {
            // The slot number is cast straight to the action, so the table's order is the enum's
            // numbering. The binding must not be null, since ShortName calls StartsWith on it.
            var binding = MyGamePadMapping.DefaultBinding(MyGamePadMapping.ControllerProfile.CUSTOM, (MyGamePadMapping.ButtonMap)i);
            // Actions whose bindings shorten to the same text share a key cap: "Button1" gives the
            // label "B1", the cache key "Key-B1" and a sprite named "Glyph-custom-Key-B1".
            table[i] = Get(cache, "custom", Shape.Key, ShortName(binding), Amber);
        }
        return table;
    }

    /// <summary>"Button1" as "B1", "Axis3" as "A3", the named axes by their initials.</summary>
    public static string ShortName(string binding) => binding switch
    {
        "Horizontal" => "H",
        "Vertical" => "V",
        "XYAxis" => "XY",
        "XYAxis2" => "XY2",
        _ when binding.StartsWith("Button", StringComparison.Ordinal) => "B" + binding["Button".Length..],
        _ when binding.StartsWith("Axis", StringComparison.Ordinal) => "A" + binding["Axis".Length..],
        _ => binding.Length > 3 ? binding[..3] : binding,
    };

    /// <summary>
    /// Returns one sprite per shape and label within the given cache, painting it on first request.
    /// </summary>
    private static Sprite Get(Dictionary<string, Sprite> cache, string set, Shape shape, string label, Color color)
    {
        // Neither the set nor the colour is in the key, so a cache must serve a single set, and a
        // shape and label must come with the same colour each time; otherwise the first colour
        // asked for wins.
        var key = $"{shape}-{label}";
        if (!cache.TryGetValue(key, out var sprite))
        {
            sprite = Draw($"Glyph-{set}-{key}", shape, label, color);
            cache[key] = sprite;
        }
        return sprite;
    }

    /// <summary>
    /// Paints in layers, each call over the last: the Ink backing first, then the outline, then the
    /// label or arrows. An outline drawn before its backing would be covered.
    /// </summary>
    private static Sprite Draw(string name, Shape shape, string label, Color color)
    {
        var canvas = new PixelCanvas(Size, Size, name);
        // Whatever the shape leaves unpainted stays transparent, so the picture has no square
        // background.
        canvas.Clear(Color.Clear);
        const float C = Size * 0.5f;
        switch (shape)
        {
            case Shape.Face:
            case Shape.Numbered:
                canvas.FillCircle(C, C, 29f, Ink);
                canvas.Ring(C, C, 27f, 4f, color);
                canvas.DrawTextCentered(label, C, C + 1f, 40f, 5, color);
                break;
            case Shape.Key:
                canvas.FillRect(4f, 4f, 56f, 56f, Ink, 10f);
                // The backing covers 4 to 60 on both axes and the outline starts at 6, which
                // leaves a 2 pixel dark margin outside the coloured line. The shoulder, trigger
                // and small shapes are inset the same way.
                canvas.StrokeRect(6f, 6f, 52f, 52f, 4f, color, 8f);
                canvas.DrawTextCentered(label, C, C + 1f, 42f, 5, color);
                break;
            case Shape.Shoulder:
                canvas.FillRect(2f, 14f, 60f, 36f, Ink, 14f);
                canvas.StrokeRect(4f, 16f, 56f, 32f, 3f, color, 12f);
                canvas.DrawTextCentered(label, C, C, 46f, 3, color);
                break;
            case Shape.Trigger:
                canvas.FillRect(10f, 4f, 44f, 56f, Ink, 12f);
                canvas.StrokeRect(12f, 6f, 40f, 52f, 3f, color, 10f);
                // The label sits 4 pixels below the centre, as y grows downwards on the canvas.
                canvas.DrawTextCentered(label, C, C + 4f, 34f, 3, color);
                break;
            case Shape.Small:
                canvas.FillRect(2f, 16f, 60f, 32f, Ink, 16f);
                canvas.StrokeRect(4f, 18f, 56f, 28f, 3f, color, 14f);
                canvas.DrawTextCentered(label, C, C, 48f, 2, color);
                break;
            case Shape.StickHorizontal:
            case Shape.StickVertical:
            case Shape.StickBoth:
                canvas.FillCircle(C, C, 30f, Ink);
                canvas.Ring(C, C, 18f, 3f, color);
                canvas.DrawTextCentered(label, C, C + 1f, 20f, 3, color);
                // Each test leaves out only the opposite single-axis shape, so StickBoth passes
                // both and gets all four arrows.
                if (shape != Shape.StickVertical)
                {
                    Arrow(canvas, 5f, C, -1f, 0f, color);
                    Arrow(canvas, Size - 5f, C, 1f, 0f, color);
                }
                if (shape != Shape.StickHorizontal)
                {
                    Arrow(canvas, C, 5f, 0f, -1f, color);
                    Arrow(canvas, C, Size - 5f, 0f, 1f, color);
                }
                break;
            case Shape.PadHorizontal:
            case Shape.PadVertical:
                var lit = color;
                // The axis that is not meant keeps its arrows at quarter alpha, so the pad still
                // reads as a whole cross.
                var dim = color with { A = 0.25f };
                // Both coloured bars go down before both Ink bars. The Ink is 2 pixels smaller on
                // each side, so what remains is the outline of one plus; finishing one bar before
                // starting the other would draw lines across the middle.
                canvas.FillRect(19f, 1f, 26f, 62f, color, 5f);
                canvas.FillRect(1f, 19f, 62f, 26f, color, 5f);
                canvas.FillRect(21f, 3f, 22f, 58f, Ink, 4f);
                canvas.FillRect(3f, 21f, 58f, 22f, Ink, 4f);
                var horizontal = shape == Shape.PadHorizontal;
                Arrow(canvas, 4f, C, -1f, 0f, horizontal ? lit : dim);
                Arrow(canvas, Size - 4f, C, 1f, 0f, horizontal ? lit : dim);
                Arrow(canvas, C, 4f, 0f, -1f, horizontal ? dim : lit);
                Arrow(canvas, C, Size - 4f, 0f, 1f, horizontal ? dim : lit);
                break;
        }
        var texture = canvas.Apply();
        var sprite = Sprite.Create(texture);
        sprite.Name = name;
        return sprite;
    }

    /// <summary>A small triangle with its tip at (x, y), pointing along (dx, dy); y grows downwards.</summary>
    private static void Arrow(PixelCanvas canvas, float x, float y, float dx, float dy, Color color)
    {
        // Length is measured from tip to base and Half is half the base's width. Both are
        // multiplied by the direction, so (dx, dy) must have length 1 to give this size.
        const float Length = 11f;
        const float Half = 8f;
        var tip = new Vector2(x, y);
        var direction = new Vector2(dx, dy);
        // A quarter turn of the direction, which gives the line of the base. For a tip at (5, 32)
        // pointing (-1, 0), the base's middle is (16, 32) and its corners are (16, 24) and (16,
        // 40).
        var side = new Vector2(-dy, dx);
        var back = tip - (direction * Length);
        Span<Vector2> points = stackalloc Vector2[] { tip, back + (side * Half), back - (side * Half) };
        canvas.FillPolygon(points, color);
    }
}
