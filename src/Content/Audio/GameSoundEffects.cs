using Brightmoor.Engine.Audio.Synthesis;

namespace Brightmoor.Content.Audio;

/// <summary>The game's sound effects, each drawn from a few tones and noise bursts.</summary>
internal static class GameSoundEffects
{
    private static readonly Envelope Blip = new(0.002f, 0.06f, 0.3f, 0.05f);
    private static readonly Envelope Ring = new(0.002f, 0.35f, 0f, 0.25f);
    private static readonly Envelope Held = new(0.01f, 0.1f, 0.8f, 0.3f);

    public const float HighlightSeconds = 0.09f;
    public const float SelectSeconds = 0.2f;
    public const float TitleTickSeconds = 0.12f;
    public const float TitleStartSeconds = 1.2f;
    public const float TitleBackSeconds = 0.25f;
    public const float TitleSlideSeconds = 0.45f;
    public const float HeroChangeSeconds = 0.9f;
    public const float DialogSeconds = 0.3f;
    public const float ChestSeconds = 1.3f;
    public const float LevelUpSeconds = 1.4f;
    public const float QuestReceivedSeconds = 0.9f;
    public const float QuestCompletedSeconds = 1.6f;
    public const float CueSeconds = 0.8f;
    public const float ModeSeconds = 1.1f;
    public const float HeadShotSeconds = 0.5f;
    public const float HeavyHitSeconds = 0.9f;
    public const float GameOverSeconds = 2f;
    public const float ItemSeconds = 0.5f;
    public const float StepSeconds = 0.16f;
    public const float HitSeconds = 0.3f;
    public const float BladeSeconds = 0.5f;
    public const float SpellSeconds = 0.6f;
    public const float BossBladeSeconds = 0.8f;

    /// <summary>A menu cursor moving on: one short, high blip.</summary>
    public static float[] Highlight() =>
        new SoundSketch(HighlightSeconds).Tone(0f, 1320f, 0.03f, Waveform.Triangle, new Envelope(0.001f, 0.04f, 0f, 0.02f), 0.5f).Finish(0.5f);

    /// <summary>The title's cursor: a soft wooden tick.</summary>
    public static float[] TitleTick() =>
        new SoundSketch(TitleTickSeconds).Tone(0f, 980f, 0.03f, Waveform.Sine, new Envelope(0.001f, 0.03f, 0f, 0.02f), 0.4f)
            .Noise(0f, 0.02f, 0.15f, 3000f, 800f, 31).Finish(0.45f);

    /// <summary>A run about to start: a bright plucked major chord with a high sparkle on top.</summary>
    public static float[] TitleStart() =>
        new SoundSketch(TitleStartSeconds)
            .Chord(0f, 0.9f, Waveform.Triangle, Ring, 0.22f, "C5", "E5", "G5", "C6")
            .Run(0.08f, 0.05f, 0.12f, Waveform.Sine, Ring, 0.12f, "G6", "C7", "E7")
            .Finish(0.7f);

    /// <summary>Going back: one low, short blip that falls a little.</summary>
    public static float[] TitleBack() =>
        new SoundSketch(TitleBackSeconds).Tone(0f, 330f, 0.12f, Waveform.Triangle, Blip, 0.45f, slide: -3f, lowPass: 2000f).Finish(0.55f);

    /// <summary>Panels sliding: a breath of filtered noise that swells and fades.</summary>
    public static float[] TitleSlide() =>
        new SoundSketch(TitleSlideSeconds)
            .Tone(0f, 0f, 0.4f, Waveform.Noise, new Envelope(0.15f, 0.1f, 0.4f, 0.15f), 0.35f, lowPass: 2600f, highPass: 400f, seed: 41)
            .Finish(0.5f);

    /// <summary>Another hero to the front: a bell-like ring of two notes.</summary>
    public static float[] HeroChange() =>
        new SoundSketch(HeroChangeSeconds)
            .Tone(0f, 784f, 0.6f, Waveform.Sine, Ring, 0.3f, vibrato: 0.3f)
            .Tone(0.04f, 1568f, 0.5f, Waveform.Sine, Ring, 0.15f)
            .Finish(0.6f);

    /// <summary>A choice made: two quick rising blips.</summary>
    public static float[] Select() =>
        new SoundSketch(SelectSeconds)
            .Tone(0f, 880f, 0.05f, Waveform.Square, Blip, 0.3f, lowPass: 4000f)
            .Tone(0.06f, 1320f, 0.07f, Waveform.Square, Blip, 0.3f, lowPass: 4000f)
            .Finish(0.6f);

    /// <summary>A window sliding open (rising) or shut (falling): a swish of paper and a soft tone.</summary>
    public static float[] Dialog(bool open)
    {
        var sketch = new SoundSketch(DialogSeconds);
        sketch.Tone(0f, 0f, 0.16f, Waveform.Noise, new Envelope(0.05f, 0.1f, 0.3f, 0.08f), 0.35f, lowPass: open ? 5000f : 2500f, highPass: 800f, seed: open ? 21 : 22);
        sketch.Tone(0.02f, open ? 520f : 780f, 0.14f, Waveform.Sine, Held, 0.35f, slide: open ? 7f : -7f);
        return sketch.Finish(0.6f);
    }

    /// <summary>A wooden lid creaking up, a thump, then a sparkle of gold.</summary>
    public static float[] OpenChest()
    {
        var sketch = new SoundSketch(ChestSeconds);
        sketch.Tone(0f, 140f, 0.35f, Waveform.Saw, new Envelope(0.05f, 0.1f, 0.6f, 0.08f), 0.3f, slide: 5f, lowPass: 1400f, noise: 0.25f, vibrato: 0.8f, seed: 4);
        sketch.Noise(0.38f, 0.12f, 0.6f, 500f, 0f, 6);
        sketch.Tone(0.38f, 90f, 0.05f, Waveform.Sine, new Envelope(0.001f, 0.12f, 0f, 0.05f), 0.5f, slide: -5f);
        sketch.Run(0.5f, 0.06f, 0.05f, Waveform.Sine, Ring, 0.25f, "E6", "G#6", "B6", "E7", "B6", "E7");
        return sketch.Finish(0.7f);
    }

    /// <summary>A bright major arpeggio climbing into a held chord with a shimmer.</summary>
    public static float[] LevelUp()
    {
        var sketch = new SoundSketch(LevelUpSeconds);
        sketch.Run(0f, 0.08f, 0.08f, Waveform.Square, Blip, 0.2f, "C5", "E5", "G5", "C6", "E6");
        sketch.Chord(0.42f, 0.5f, Waveform.Triangle, Held, 0.25f, "C5", "E5", "G5", "C6");
        sketch.Run(0.45f, 0.05f, 0.03f, Waveform.Sine, Ring, 0.1f, "G6", "C7", "E7", "G7", "C7", "E7", "G7");
        return sketch.Finish(0.7f);
    }

    /// <summary>A new quest: a short questioning call, up a fourth and a fifth.</summary>
    public static float[] QuestReceived()
    {
        var sketch = new SoundSketch(QuestReceivedSeconds);
        sketch.Run(0f, 0.14f, 0.12f, Waveform.Saw, Held, 0.25f, "G4", "C5", "D5");
        sketch.Chord(0.28f, 0.3f, Waveform.Triangle, Held, 0.2f, "D4", "G4");
        return Filtered(sketch, 2200f).Finish(0.65f);
    }

    /// <summary>A quest done: a rising fanfare that lands on a full major chord.</summary>
    public static float[] QuestCompleted()
    {
        var sketch = new SoundSketch(QuestCompletedSeconds);
        sketch.Run(0f, 0.12f, 0.1f, Waveform.Saw, Held, 0.25f, "C5", "C5", "C5", "G5");
        sketch.Chord(0.5f, 0.7f, Waveform.Saw, Held, 0.2f, "C4", "E4", "G4", "C5", "E5");
        sketch.Tone(0.5f, 65.4f, 0.2f, Waveform.Sine, new Envelope(0.001f, 0.3f, 0f, 0.1f), 0.5f, slide: -5f);
        return Filtered(sketch, 3000f).Finish(0.7f);
    }

    /// <summary>
    /// The difficulty cues, brighter to darker: easy is a high major chord, normal a middle one, hard a low
    /// minor one with a drum, impossible a low diminished chord over a rumble.
    /// </summary>
    public static float[] Difficulty(int level)
    {
        var sketch = new SoundSketch(CueSeconds);
        switch (level)
        {
            case 0:
                sketch.Chord(0f, 0.25f, Waveform.Triangle, Ring, 0.3f, "C6", "E6", "G6");
                break;
            case 1:
                sketch.Chord(0f, 0.3f, Waveform.Triangle, Held, 0.3f, "G4", "B4", "D5");
                break;
            case 2:
                sketch.Chord(0f, 0.35f, Waveform.Saw, Held, 0.22f, "A3", "C4", "E4");
                sketch.Tone(0f, 110f, 0.05f, Waveform.Sine, new Envelope(0.001f, 0.2f, 0f, 0.05f), 0.6f, slide: -12f);
                break;
            default:
                sketch.Chord(0f, 0.45f, Waveform.Saw, Held, 0.22f, "C3", "Eb3", "Gb3", "A3");
                sketch.Noise(0f, 0.6f, 0.5f, 200f, 0f, 8, attack: 0.05f);
                break;
        }
        return Filtered(sketch, 2500f).Finish(0.65f);
    }

    /// <summary>The title's two choices: the story swells warmly, survival strikes a drum and a minor stab.</summary>
    public static float[] Mode(bool story)
    {
        var sketch = new SoundSketch(ModeSeconds);
        if (story)
        {
            sketch.Chord(0f, 0.6f, Waveform.Saw, new Envelope(0.15f, 0.2f, 0.8f, 0.4f), 0.2f, "F3", "A3", "C4", "F4");
            sketch.Tone(0.1f, NoteNames.Frequency("C6"), 0.1f, Waveform.Sine, Ring, 0.15f);
        }
        else
        {
            sketch.Tone(0f, 110f, 0.05f, Waveform.Sine, new Envelope(0.001f, 0.3f, 0f, 0.05f), 0.7f, slide: -14f);
            sketch.Noise(0f, 0.15f, 0.4f, 3000f, 400f, 12);
            sketch.Chord(0.02f, 0.3f, Waveform.Saw, Held, 0.2f, "E3", "G3", "B3", "E4");
        }
        return Filtered(sketch, 2500f).Finish(0.7f);
    }

    /// <summary>An arrow through a helmet: a crack and a high metallic ping.</summary>
    public static float[] HeadShot()
    {
        var sketch = new SoundSketch(HeadShotSeconds);
        sketch.Noise(0f, 0.04f, 0.9f, 0f, 1500f, 31);
        sketch.Metal(0.005f, 1900f, 0.3f, 0.35f, 32);
        sketch.Tone(0f, 300f, 0.04f, Waveform.Sine, new Envelope(0.001f, 0.08f, 0f, 0.02f), 0.5f, slide: -12f);
        return sketch.Finish(0.8f);
    }

    /// <summary>A heavy blow in the opening scene: a deep thud with a burst of grit.</summary>
    public static float[] HeavyHit()
    {
        var sketch = new SoundSketch(HeavyHitSeconds);
        sketch.Tone(0f, 90f, 0.1f, Waveform.Sine, new Envelope(0.001f, 0.5f, 0f, 0.1f), 0.9f, slide: -14f);
        sketch.Noise(0f, 0.3f, 0.6f, 1200f, 0f, 33);
        sketch.Noise(0f, 0.05f, 0.5f, 0f, 2000f, 34);
        return sketch.Finish(0.8f);
    }

    /// <summary>Defeat: a slow descending minor line.</summary>
    public static float[] GameOver()
    {
        var sketch = new SoundSketch(GameOverSeconds);
        sketch.Run(0f, 0.35f, 0.3f, Waveform.Triangle, Held, 0.3f, "E4", "D4", "C4", "B3");
        sketch.Chord(1.4f, 0.3f, Waveform.Saw, Held, 0.15f, "A2", "C3", "E3");
        return Filtered(sketch, 1500f).Finish(0.6f);
    }

    /// <summary>A potion: three bubbles rising in pitch.</summary>
    public static float[] Item()
    {
        var sketch = new SoundSketch(ItemSeconds);
        for (var i = 0; i < 3; i++)
        {
            sketch.Tone(i * 0.11f, 400f + i * 180f, 0.06f, Waveform.Sine, new Envelope(0.002f, 0.06f, 0f, 0.03f), 0.4f, slide: 9f);
        }
        return sketch.Finish(0.6f);
    }

    /// <summary>A footstep on earth: a dull thump with a little scuff; <paramref name="variant"/> changes its weight.</summary>
    public static float[] FootStep(int variant)
    {
        var sketch = new SoundSketch(StepSeconds);
        sketch.Noise(0f, 0.06f, 0.7f, 350f + variant * 90f, 0f, 40 + variant);
        sketch.Noise(0.01f, 0.04f, 0.2f, 4000f, 1200f, 50 + variant);
        sketch.Tone(0f, 70f + variant * 8f, 0.03f, Waveform.Sine, new Envelope(0.001f, 0.05f, 0f, 0.02f), 0.4f, slide: -6f);
        return sketch.Finish(0.6f);
    }

    /// <summary>A body struck: a punch of noise over a falling low tone.</summary>
    public static float[] Hit(int variant)
    {
        var sketch = new SoundSketch(HitSeconds);
        sketch.Noise(0f, 0.08f, 0.7f, 1800f + variant * 500f, 100f, 60 + variant);
        sketch.Tone(0f, 160f + variant * 30f, 0.06f, Waveform.Triangle, new Envelope(0.001f, 0.12f, 0f, 0.04f), 0.6f, slide: -10f);
        return sketch.Finish(0.75f);
    }

    /// <summary>A blade on a blade or on armour: a ringing metallic clang.</summary>
    public static float[] Blade(int variant) =>
        new SoundSketch(BladeSeconds).Metal(0f, 1150f + variant * 170f, 0.35f, 0.4f, 70 + variant).Finish(0.7f);

    /// <summary>The final boss's weapon: a bigger, lower clang with a thud under it.</summary>
    public static float[] BossBlade(int variant)
    {
        var sketch = new SoundSketch(BossBladeSeconds);
        sketch.Metal(0f, 520f + variant * 90f, 0.6f, 0.4f, 80 + variant);
        sketch.Tone(0f, 80f, 0.08f, Waveform.Sine, new Envelope(0.001f, 0.35f, 0f, 0.05f), 0.7f, slide: -10f);
        return sketch.Finish(0.8f);
    }

    /// <summary>A spell ball bursting: a falling zap and a spray of sparkles.</summary>
    public static float[] Spell(int variant)
    {
        var sketch = new SoundSketch(SpellSeconds);
        sketch.Tone(0f, 1400f - variant * 300f, 0.2f, Waveform.Saw, new Envelope(0.002f, 0.15f, 0.2f, 0.1f), 0.3f, slide: -24f, lowPass: 5000f);
        sketch.Noise(0f, 0.25f, 0.3f, 8000f, 2000f, 90 + variant, attack: 0.01f);
        sketch.Run(0.05f, 0.04f, 0.03f, Waveform.Sine, Ring, 0.12f, "A6", "E7", "C#7", "A7");
        return sketch.Finish(0.7f);
    }

    public const float RumbleSeconds = 1.6f;

    /// <summary>A laden cart on cobbles: a low rolling rumble with the knock of each stone, meant to loop.</summary>
    public static float[] Rumble()
    {
        var sketch = new SoundSketch(RumbleSeconds);
        sketch.Noise(0f, RumbleSeconds, 0.35f, 220f, 0f, 120);
        sketch.Tone(0f, 55f, RumbleSeconds, Waveform.Triangle, Held, 0.15f, lowPass: 300f);
        for (var i = 0; i < 8; i++)
        {
            sketch.Noise(i * 0.2f, 0.05f, 0.5f, 600f + (i % 3) * 150f, 80f, 130 + i);
        }
        return sketch.Finish(0.6f);
    }

    public const float CrackleSeconds = 1.2f;

    /// <summary>A spell ball's flight: short noise pops over a low hum, meant to loop.</summary>
    public static float[] Crackle()
    {
        var sketch = new SoundSketch(CrackleSeconds);
        sketch.Tone(0f, 110f, CrackleSeconds, Waveform.Saw, Held, 0.08f, lowPass: 600f);
        var random = new Random(31);
        for (var i = 0; i < 14; i++)
        {
            var at = (float)random.NextDouble() * (CrackleSeconds - 0.06f);
            sketch.Noise(at, 0.04f, 0.22f, 7000f, 1500f, 200 + i, attack: 0.002f);
        }
        return sketch.Finish(0.6f);
    }

    private static SoundSketch Filtered(SoundSketch sketch, float cutoff)
    {
        sketch.Buffer.Filter(FilterType.LowPass, cutoff);
        return sketch;
    }
}
