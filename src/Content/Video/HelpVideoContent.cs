/*
 * Renders the help video in memory and returns the bytes of the finished file. Build walks the
 * Parts table in order: it paints the shared backdrop and the part's Still picture, starts each
 * frame from that result, lets the part's Moving painter draw on it, and passes the quantized
 * pixels to the writer. The painters keep no state between frames and work out their picture from
 * t alone, so motion is a function of time. Palette and Quantize form a pair and must agree on the
 * order of the colours.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Platform.Video;

namespace Brightmoor.Content;

/// <summary>
/// The help video, drawn in code: the four heroes and their roles, the keyboard and controller controls, a
/// fight with a combo, the things found on the way (potion, gem bag, chest), the store and survival. Each part
/// paints its still background once; the frames only add what moves, so the XOR frames stay small.
/// </summary>
public static class HelpVideoContent
{
    /// <summary>
    /// The painters place most things by literal pixel positions chosen for 640 x 360. Changing the
    /// size here moves the backdrop, heading and captions but leaves those positions where they
    /// are.
    /// </summary>
    public const int Width = 640;
    public const int Height = 360;
    /// <summary>
    /// Sets how finely time is sampled, not how long a part lasts: t advances by 1/15 second a
    /// frame, and the frame count follows from each part's seconds.
    /// </summary>
    public const int FramesPerSecond = 15;
    public const string FileName = "tutorial.mp4";

    private static readonly Color Dusk = new(0.10f, 0.13f, 0.25f);
    private static readonly Color DuskLow = new(0.22f, 0.18f, 0.30f);
    private static readonly Color Amber = new(1f, 0.81f, 0.2f);
    private static readonly Color Cream = new(0.96f, 0.92f, 0.80f);
    private static readonly Color Slate = new(0.08f, 0.10f, 0.14f, 0.85f);
    private static readonly Color KeyCap = new(0.20f, 0.23f, 0.30f);

    /// <summary>The heroes in the order of the turntable, with their body and accent colours.</summary>
    internal static readonly (string Name, string Role, Color Body, Color Accent)[] Heroes =
    {
        ("KNOWING", "SWORD FIGHTER - LEADS THE CHARGE", new Color(0.62f, 0.66f, 0.72f), new Color(0.16f, 0.28f, 0.72f)),
        ("PEACE", "HEALER - KEEPS THE PARTY ALIVE", new Color(0.95f, 0.95f, 0.92f), new Color(0.90f, 0.72f, 0.20f)),
        ("ACADIA", "ARCHER - STRIKES FROM AFAR", new Color(0.18f, 0.45f, 0.22f), new Color(0.55f, 0.36f, 0.20f)),
        ("THUNDER", "AXE FIGHTER - BREAKS SHIELDS", new Color(0.45f, 0.30f, 0.18f), new Color(0.75f, 0.12f, 0.12f)),
    };

    /// <summary>
    /// Draws one frame on top of the part's background; t is in seconds and starts again from 0
    /// with each part.
    /// </summary>
    private delegate void Painter(PixelCanvas canvas, float t);

    private sealed record Part(float Seconds, string Heading, Action<PixelCanvas> Still, Painter Moving);

    /// <summary>
    /// Played from top to bottom. An empty Still leaves just the common backdrop and heading, so
    /// those parts redraw all their content in each frame.
    /// </summary>
    private static readonly Part[] Parts =
    {
        new(5f, "HOW TO PLAY", TitleStill, TitleMoving),
        new(9f, "THE HEROES", _ => { }, HeroesMoving),
        new(8f, "KEYBOARD AND MOUSE", KeyboardStill, KeyboardMoving),
        new(7f, "CONTROLLER", ControllerStill, ControllerMoving),
        new(7f, "FIGHT WITH COMBOS", _ => { }, FightMoving),
        new(5f, "ON THE WAY", _ => { }, FindsMoving),
        new(4f, "STORE AND SURVIVAL", _ => { }, StoreMoving),
    };

    /// <summary>
    /// Follows the table, so a part added or retimed is counted: 5 + 9 + 8 + 7 + 7 + 5 + 4 = 45
    /// seconds, or 675 frames at 15 a second.
    /// </summary>
    public static float DurationSeconds => Parts.Sum(p => p.Seconds);

    /// <summary>The whole video file.</summary>
    public static byte[] Build()
    {
        var palette = Palette();
        // The key interval is counted in frames: 15 * 2 = 30, which is two seconds of video.
        var writer = new VideoWriter(Width, Height, FramesPerSecond, palette, keyInterval: FramesPerSecond * 2);
        // One buffer serves all frames. Quantize overwrites every entry, so nothing of the
        // previous frame is left in it.
        var indexes = new byte[Width * Height];
        foreach (var part in Parts)
        {
            // The order is back to front: the gradient covers the whole canvas, then come the
            // caption band, the rule and the heading, and the part's own still picture lies on
            // top.
            var still = new PixelCanvas(Width, Height, "HelpVideoStill");
            still.LinearGradient(0, 0, Width, Height, Dusk, DuskLow);
            still.FillRect(0, Height - 40, Width, 40, new Color(0.05f, 0.06f, 0.10f));
            still.FillRect(20, 18, Width - 40, 2, Amber);
            still.DrawTextCentered(part.Heading, Width / 2f, 40f, Width - 60, 4, Amber);
            part.Still(still);
            var background = still.Apply();
            // Rounded to whole frames, so a 5 second part gives 75. The last of them is drawn at t
            // = 74 / 15, about 4.93, and t does not reach the part's full length.
            var frames = (int)MathF.Round(part.Seconds * FramesPerSecond);
            for (var f = 0; f < frames; f++)
            {
                // A fresh canvas from the background wipes what the last frame drew, so painters
                // need not erase anything.
                var canvas = new PixelCanvas(background);
                part.Moving(canvas, f / (float)FramesPerSecond);
                Quantize(canvas, indexes);
                writer.AddFrame(indexes);
            }
            // The background is needed until the part's last frame has been drawn, so it is
            // destroyed only after the loop.
            EngineObject.DestroyImmediate(background);
        }
        return writer.ToArray();
    }

    /// <summary>A 6 x 7 x 6 colour cube (252 colours) and four greys.</summary>
    private static Color32[] Palette()
    {
        // Red is the outer loop and blue the inner one, which puts a colour at index r * 42 + g *
        // 6 + b. Quantize computes the same index, so the loops and that formula have to change
        // together.
        var colours = new List<Color32>(256);
        for (var r = 0; r < 6; r++)
        {
            for (var g = 0; g < 7; g++)
            {
                for (var b = 0; b < 6; b++)
                {
                    // Steps of 51 take red and blue from 0 to 255 in six levels. Green has seven
                    // levels, and multiplying before the integer division makes the last one
                    // exactly 255, with 42 for the first step.
                    colours.Add(new Color32((byte)(r * 51), (byte)(g * 255 / 6), (byte)(b * 51)));
                }
            }
        }
        foreach (var grey in new byte[] { 34, 68, 119, 187 })
        {
            colours.Add(new Color32(grey, grey, grey));
        }
        return colours.ToArray();
    }

    /// <summary>
    /// Picks the nearest cube level for each channel by arithmetic instead of searching the
    /// palette. Amber (1, 0.81, 0.2) gives levels 5, 5 and 1, so index 210 + 30 + 1 = 241, which
    /// Palette filled with (255, 212, 51). Clamping first keeps the index between 0 and 251, so the
    /// cast to a byte cannot wrap.
    /// </summary>
    private static void Quantize(PixelCanvas canvas, byte[] indexes)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var c = canvas[x, y];
                var r = (int)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 5f);
                var g = (int)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 6f);
                var b = (int)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 5f);
                indexes[(y * Width) + x] = (byte)((r * 42) + (g * 6) + b);
            }
        }
    }

    /// <summary>
    /// Scales the three colour channels and keeps the alpha. Nothing is clamped, so a factor above
    /// 1 can push a channel past 1.
    /// </summary>
    private static Color Dim(Color colour, float factor) => new(colour.R * factor, colour.G * factor, colour.B * factor, colour.A);

    /// <summary>
    /// Smooth step from 0 to 1 that starts and ends at rest: 0.25 gives about 0.16 and 0.5 gives
    /// 0.5. Values outside 0 to 1 are held at the ends, so callers can pass times before the start
    /// or after the end of a movement.
    /// </summary>
    private static float Ease(float t) => t <= 0f ? 0f : t >= 1f ? 1f : t * t * (3f - (2f * t));

    /// <summary>
    /// Centred 20 pixels above the lower edge, the middle of the 40 pixel band that Build paints.
    /// </summary>
    private static void Caption(PixelCanvas canvas, string text) =>
        canvas.DrawTextCentered(text, Width / 2f, Height - 20f, Width - 40, 2, Cream);

    /// <summary>
    /// Draws a hero standing at baseY and centred on x, with all sizes as fractions of height, so
    /// the same figure serves at 60 and at 140 pixels. The order matters: the torso covers the tops
    /// of the legs, and the belt lies over the torso. Sway moves the hand by its own amount and the
    /// weapon's tip by twice that, which makes the weapon tilt as well as shift.
    /// </summary>
    private static void Figure(PixelCanvas canvas, float x, float baseY, float height, Color body, Color accent, float sway = 0f)
    {
        var head = height / 7f;
        canvas.FillRect(x - (height * 0.09f), baseY - (height * 0.45f), height * 0.07f, height * 0.45f, Dim(body, 0.8f), 3f);
        canvas.FillRect(x + (height * 0.02f), baseY - (height * 0.45f), height * 0.07f, height * 0.45f, Dim(body, 0.8f), 3f);
        canvas.FillRect(x - (height * 0.14f), baseY - (height * 0.82f), height * 0.28f, height * 0.4f, body, 5f);
        canvas.FillRect(x - (height * 0.14f), baseY - (height * 0.55f), height * 0.28f, height * 0.06f, accent);
        canvas.FillCircle(x, baseY - height + (head * 0.5f), head * 0.55f, new Color(0.93f, 0.78f, 0.62f));
        canvas.Line(x + (height * 0.14f), baseY - (height * 0.75f), x + (height * 0.3f) + sway, baseY - (height * 0.5f), height * 0.05f, Dim(body, 0.9f));
        canvas.Line(x + (height * 0.3f) + sway, baseY - (height * 0.5f), x + (height * 0.38f) + (sway * 2f), baseY - (height * 0.95f), height * 0.035f, accent);
    }

    private static void TitleStill(PixelCanvas canvas)
    {
        canvas.DrawTextCentered("BRIGHTMOOR", Width / 2f, 150f, Width - 80, 9, Amber);
        canvas.FillRect(170, 200, 300, 2, Cream);
    }

    private static void TitleMoving(PixelCanvas canvas, float t)
    {
        // The tagline fades in over the first 1.5 seconds and then stays at full strength, as Ease
        // holds at 1.
        var alpha = Ease(t / 1.5f);
        canvas.DrawTextCentered("FOUR HEROES. ONE MOOR. MANY MONSTERS.", Width / 2f, 240f, Width - 60, 2, Cream with { A = alpha });
        for (var i = 0; i < 4; i++)
        {
            var hero = Heroes[i];
            // The figures stand at 200, 280, 360 and 440, centred on the frame, with their feet on
            // the caption band at 320. Adding i to the phase keeps them from swaying in step.
            Figure(canvas, 200 + (i * 80), 320, 60, hero.Body, hero.Accent, MathF.Sin((t * 3f) + i) * 3f);
        }
    }

    private static void HeroesMoving(PixelCanvas canvas, float t)
    {
        for (var i = 0; i < Heroes.Length; i++)
        {
            var hero = Heroes[i];
            // Hero i sets off at i * 1.6 seconds and takes 0.8 to arrive: the third starts at 3.2
            // and stands still from 4.0. Before its start Ease gives 0 and the card is skipped.
            var arrive = Ease((t - (i * 1.6f)) / 0.8f);
            if (arrive <= 0f)
            {
                continue;
            }
            // Cards come to rest 153 pixels apart, at 90, 243, 396 and 549, each sliding in from
            // 400 pixels further right.
            var x = 90 + (i * 153) + ((1f - arrive) * 400f);
            canvas.FillRect(x - 65, 75, 130, 225, Slate, 8f);
            // The amber border goes to the newest arrival. After 6.4 seconds the remainder brings
            // it back to the first hero, then the second, until the part ends.
            canvas.StrokeRect(x - 65, 75, 130, 225, 2, i == (int)(t / 1.6f) % 4 ? Amber : Cream, 8f);
            Figure(canvas, x, 240, 140, hero.Body, hero.Accent, MathF.Sin(t * 2.5f) * 4f);
            canvas.DrawTextCentered(hero.Name, x, 260, 120, 2, Amber);
            // Each role must contain " - ": the text before it becomes the first line and the text
            // after it the second. Without the separator there is no words[1] and the build would
            // throw.
            var words = hero.Role.Split(" - ");
            canvas.DrawTextCentered(words[0], x, 278, 120, 1, Cream);
            canvas.DrawTextCentered(words[1], x, 290, 124, 1, Cream);
        }
        Caption(canvas, "LEFT AND RIGHT ON THE TURNTABLE PICK YOUR HERO");
    }

    /// <summary>
    /// X and Y are the upper left corner of the cap and W its width. The order of the rows is also
    /// the order in which KeyboardMoving lights them.
    /// </summary>
    private static readonly (string Key, string Action, float X, float Y, float W)[] Keys =
    {
        ("W A S D", "MOVE", 60, 90, 120),
        ("SPACE", "ATTACK", 60, 130, 120),
        ("SHIFT", "STRONG HIT", 60, 170, 120),
        ("CTRL", "SPECIAL", 60, 210, 120),
        ("ALT", "DODGE", 60, 250, 120),
        ("E", "USE, CHEST", 360, 90, 60),
        ("1  2", "POTIONS", 360, 130, 60),
        ("Q", "PARTY", 360, 170, 60),
        ("I", "PAUSE", 360, 210, 60),
        ("ESC", "BACK", 360, 250, 60),
    };

    private static void KeyboardStill(PixelCanvas canvas)
    {
        foreach (var key in Keys)
        {
            canvas.FillRect(key.X, key.Y, key.W, 28, KeyCap, 5f);
            canvas.StrokeRect(key.X, key.Y, key.W, 28, 2, Cream, 5f);
            canvas.DrawTextCentered(key.Key, key.X + (key.W / 2f), key.Y + 14, key.W - 8, 2, Cream);
            canvas.DrawText(key.Action, (int)(key.X + key.W + 12), (int)key.Y + 8, 2, Cream);
        }
    }

    private static void KeyboardMoving(PixelCanvas canvas, float t)
    {
        // Each key is lit for 0.8 seconds, so the ten keys take exactly the 8 seconds of this
        // part. If keys are added or the part is retimed, adjust the 1.25 to show each key once.
        var lit = Keys[(int)(t * 1.25f) % Keys.Length];
        canvas.StrokeRect(lit.X - 3, lit.Y - 3, lit.W + 6, 34, 3, Amber, 7f);
        // The mouse: move to look, left button to attack.
        canvas.FillRect(580, 100, 44, 74, KeyCap, 20f);
        canvas.StrokeRect(580, 100, 44, 74, 2, Cream, 20f);
        // The sine changes sign about every 0.52 seconds, which makes the left button blink as if
        // clicked.
        canvas.FillRect(582, 102, 19, 28, MathF.Sin(t * 6f) > 0f ? Amber : KeyCap, 9f);
        Caption(canvas, "THE MOUSE TURNS THE CAMERA - THE LEFT BUTTON ATTACKS");
    }

    /// <summary>
    /// X and Y are the centres of the buttons here, not corners. The order sets both the legend and
    /// the lighting.
    /// </summary>
    private static readonly (string Glyph, Color Colour, float X, float Y, string Action)[] Pad =
    {
        ("A", new Color(0.3f, 0.75f, 0.3f), 450, 175, "A  ATTACK AND CONFIRM"),
        ("B", new Color(0.85f, 0.25f, 0.2f), 480, 145, "B  STRONG ATTACK AND BACK"),
        ("X", new Color(0.25f, 0.45f, 0.9f), 420, 145, "X  SPECIAL"),
        ("Y", new Color(0.95f, 0.8f, 0.2f), 450, 115, "Y  DODGE"),
    };

    private static void ControllerStill(PixelCanvas canvas)
    {
        canvas.FillRect(120, 80, 400, 150, KeyCap, 60f);
        canvas.StrokeRect(120, 80, 400, 150, 2, Cream, 60f);
        canvas.FillCircle(200, 150, 26, new Color(0.12f, 0.14f, 0.18f));
        canvas.FillCircle(380, 190, 22, new Color(0.12f, 0.14f, 0.18f));
        canvas.FillRect(250, 175, 40, 12, Cream, 2f);
        canvas.FillRect(264, 161, 12, 40, Cream, 2f);
        foreach (var button in Pad)
        {
            canvas.FillCircle(button.X, button.Y, 15, button.Colour);
            canvas.DrawTextCentered(button.Glyph, button.X, button.Y, 20, 2, Cream);
        }
        for (var i = 0; i < Pad.Length; i++)
        {
            // Fills two columns row by row: entry 3 lands in column 1 of row 1, at 130 + 250 = 380
            // and 255 + 22 = 277.
            canvas.DrawText(Pad[i].Action, 130 + ((i % 2) * 250), 255 + ((i / 2) * 22), 1, Cream);
        }
    }

    private static void ControllerMoving(PixelCanvas canvas, float t)
    {
        // The cap circles 10 pixels from the socket's centre. With its radius of 16 it just
        // touches the rim of the 26 pixel socket painted in the still.
        var stick = new System.Numerics.Vector2(MathF.Cos(t * 2f), MathF.Sin(t * 2f)) * 10f;
        canvas.FillCircle(200 + stick.X, 150 + stick.Y, 16, Cream);
        var lit = Pad[(int)(t * 1.5f) % Pad.Length];
        canvas.Ring(lit.X, lit.Y, 19, 3, Amber);
        Caption(canvas, "THE LEFT STICK MOVES - START PAUSES - BUTTONS CAN BE CHANGED");
    }

    private static void FightMoving(PixelCanvas canvas, float t)
    {
        canvas.FillRect(0, 290, Width, 30, new Color(0.2f, 0.35f, 0.18f));
        var hero = Heroes[0];
        // The fight repeats every 1.2 seconds. Beat is the time within the current blow and hit
        // the number of blows already finished; the swing, flinch, ring and counter are all timed
        // from beat.
        var beat = t % 1.2f;
        var hit = (int)(t / 1.2f);
        // The arm is held back until 0.4, thrust forward until 0.6, then rests. The flinch and the
        // ring also begin at 0.4, so the blow appears to land.
        var swing = beat < 0.4f ? -10f : beat < 0.6f ? 25f : 5f;
        Figure(canvas, 230, 290, 130, hero.Body, hero.Accent, swing);
        var flinch = beat is > 0.4f and < 0.8f ? 10f : 0f;
        // The werewolf: hunched, clawed.
        var wolf = new Color(0.35f, 0.32f, 0.36f);
        canvas.FillRect(370 + flinch, 200, 70, 90, wolf, 20f);
        canvas.FillCircle(375 + flinch, 200, 24, wolf);
        canvas.FillCircle(366 + flinch, 195, 4, new Color(1f, 0.3f, 0.2f));
        canvas.Line(365 + flinch, 240, 345 + flinch, 270, 6, wolf);
        if (beat is > 0.4f and < 0.7f)
        {
            canvas.Ring(330, 210, 30 + ((beat - 0.4f) * 80f), 4, Amber);
        }
        // Counts up just after each blow lands: at t = 3.0, hit is 2 and beat 0.6, giving 3. The
        // fourth blow stays at 3 through the cap, and at 4.8 seconds the remainder returns to 0
        // and the text disappears.
        var combo = Math.Min(3, (hit % 4) + (beat > 0.45f ? 1 : 0));
        if (combo > 0)
        {
            canvas.DrawText("COMBO X" + combo, 440, 90, 3, Amber);
        }
        canvas.FillRect(370, 180, 80, 8, new Color(0.2f, 0.05f, 0.05f));
        // The bar shrinks with time: 40 pixels are left at 3.5 seconds. Stopping the time at 6.5
        // keeps a sliver of about 6 pixels to the end.
        canvas.FillRect(370, 180, 80f * (1f - (Math.Min(t, 6.5f) / 7f)), 8, new Color(0.85f, 0.15f, 0.15f));
        Caption(canvas, "ATTACK IN TIME: THREE HITS IN A ROW MAKE A COMBO");
    }

    private static void FindsMoving(PixelCanvas canvas, float t)
    {
        var bob = MathF.Sin(t * 4f) * 4f;
        // A potion.
        canvas.FillCircle(140, 180 + bob, 30, new Color(0.85f, 0.15f, 0.25f));
        canvas.FillRect(130, 130 + bob, 20, 25, new Color(0.8f, 0.85f, 0.9f), 3f);
        canvas.DrawTextCentered("POTION", 140, 250, 150, 2, Cream);
        // A gem bag.
        canvas.FillCircle(320, 185 + bob, 34, new Color(0.55f, 0.38f, 0.22f));
        canvas.FillRect(305, 140 + bob, 30, 14, new Color(0.45f, 0.30f, 0.18f), 4f);
        canvas.FillCircle(320, 185 + bob, 10, new Color(0.3f, 0.85f, 0.95f));
        canvas.DrawTextCentered("GEM BAG", 320, 250, 150, 2, Cream);
        // A chest that opens.
        var open = Ease((t - 1.5f) / 1f);
        canvas.FillRect(460, 170, 80, 50, new Color(0.5f, 0.3f, 0.15f), 4f);
        canvas.FillRect(460, 150 - (open * 25f), 80, 22, new Color(0.6f, 0.38f, 0.18f), 6f);
        canvas.FillRect(494, 180, 12, 14, Amber, 2f);
        if (open > 0.5f)
        {
            canvas.RadialGradient(500, 165, 40 * open, Amber with { A = 0.7f }, Amber with { A = 0f });
        }
        canvas.DrawTextCentered("CHEST", 500, 250, 150, 2, Cream);
        Caption(canvas, "WALK OVER A POTION OR A BAG - PRESS E AT A CHEST");
    }

    private static void StoreMoving(PixelCanvas canvas, float t)
    {
        canvas.FillRect(60, 80, 240, 200, Slate, 8f);
        canvas.StrokeRect(60, 80, 240, 200, 2, Amber, 8f);
        canvas.DrawTextCentered("STORE", 180, 100, 200, 2, Amber);
        for (var i = 0; i < 3; i++)
        {
            canvas.FillCircle(100, 140 + (i * 45), 12, new Color(0.3f, 0.85f, 0.95f));
            canvas.DrawText((i + 1) * 5 + " GEMS", 125, 134 + (i * 45), 2, Cream);
        }
        canvas.FillRect(340, 80, 240, 200, Slate, 8f);
        canvas.StrokeRect(340, 80, 240, 200, 2, Amber, 8f);
        canvas.DrawTextCentered("SURVIVAL", 460, 100, 200, 2, Amber);
        // The clock runs twenty times faster than the video, so the 4 second part ends showing
        // 01:18, by which time the wave counter has reached 6.
        var seconds = (int)(t * 20f);
        canvas.DrawTextCentered($"{seconds / 60:00}:{seconds % 60:00}", 460, 160, 200, 5, Cream);
        canvas.DrawTextCentered("WAVE " + (1 + (int)(t * 1.5f)), 460, 220, 200, 2, Cream);
        Caption(canvas, "SPEND GEMS IN THE STORE - HOLD OUT AS LONG AS YOU CAN");
    }
}
