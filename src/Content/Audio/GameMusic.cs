/*
 * Writes the music as data: a song method builds a new Sequence with its tempo and level, adds
 * tracks and returns it, while GameSounds has it rendered later. The small helpers make the
 * instruments, and Repeat spells out drum patterns. In the note text a length after a colon holds
 * for the notes that follow until another is given, r is a rest, + stacks a chord, and bar lines
 * take no time. Within a song the tracks add up to the same number of beats, 16 except for 24 in
 * Town and 12 in Cave, so they meet at the loop point; keep that when editing.
 */
using Brightmoor.Engine.Audio.Synthesis;

namespace Brightmoor.Content.Audio;

/// <summary>
/// The game's music, one short loop per place or moment, each with its own tempo, key and band so a player
/// knows where they are by ear. Written as note text (see <see cref="SequenceTrack"/>).
/// </summary>
internal static class GameMusic
{
    /// <summary>
    /// The sustain level is zero, so a note dies away over its decay even when its written length
    /// is longer. A lowPass of 0 leaves the filter off, and pulseWidth is passed only with the
    /// square wave.
    /// </summary>
    private static Instrument Pluck(Waveform wave, float volume, float lowPass = 0f, float decay = 0.35f, float pulseWidth = 0.5f) =>
        new() { Waveform = wave, Envelope = new Envelope(0.003f, decay, 0f, 0.12f), Volume = volume, LowPassCutoff = lowPass, PulseWidth = pulseWidth };

    /// <summary>
    /// Sustain and a long release let one chord melt into the next; a shorter attack makes the
    /// chord speak closer to its beat, as Title needs with 0.1.
    /// </summary>
    private static Instrument Pad(Waveform wave, float volume, float lowPass, float attack = 0.4f) =>
        new() { Waveform = wave, Envelope = new Envelope(attack, 0.3f, 0.75f, 0.8f), Volume = volume, LowPassCutoff = lowPass };

    /// <summary>
    /// A trace of noise adds breath to the sine, and the fixed seed makes that noise the same on
    /// each render.
    /// </summary>
    private static Instrument Flute(float volume) =>
        new() { Waveform = Waveform.Sine, Envelope = new Envelope(0.04f, 0.1f, 0.8f, 0.15f), Volume = volume, VibratoDepth = 0.12f, VibratoRate = 5.5f, NoiseMix = 0.03f, Seed = 5 };

    /// <summary>
    /// A saw is rich in overtones, so the low-pass cutoff decides the character: 900 gives the
    /// mellow horn of MountainTrail, 2200 the bold one of Title.
    /// </summary>
    private static Instrument Brass(float volume, float lowPass = 1500f) =>
        new() { Waveform = Waveform.Saw, Envelope = new Envelope(0.05f, 0.2f, 0.7f, 0.15f), Volume = volume, LowPassCutoff = lowPass };

    private static Instrument Bass(float volume) =>
        new() { Waveform = Waveform.Triangle, Envelope = new Envelope(0.005f, 0.2f, 0.6f, 0.06f), Volume = volume };

    /// <summary>
    /// Struck at once and never sustained: ring is the decay time, so it sets how long the note is
    /// heard.
    /// </summary>
    private static Instrument Bell(float volume, float ring = 0.9f) =>
        new() { Waveform = Waveform.Sine, Envelope = new Envelope(0.001f, ring, 0f, 0.4f), Volume = volume };

    /// <summary>
    /// The steep downward slide turns a plain low sine into a thump; the note in the text is only
    /// where the fall begins.
    /// </summary>
    private static Instrument Kick(float volume) =>
        new() { Waveform = Waveform.Sine, Envelope = new Envelope(0.001f, 0.16f, 0f, 0.02f), Volume = volume, PitchSlide = -24f };

    /// <summary>
    /// Slides far less than the kick and decays longer, so the written pitch stays audible and the
    /// part can follow a bass line, as in CutScene.
    /// </summary>
    private static Instrument Tom(float volume) =>
        new() { Waveform = Waveform.Sine, Envelope = new Envelope(0.001f, 0.28f, 0f, 0.05f), Volume = volume, PitchSlide = -7f, NoiseMix = 0.08f, Seed = 9 };

    /// <summary>
    /// Mostly noise over a short tone, with the high-pass keeping it clear of the kick and bass.
    /// </summary>
    private static Instrument Snare(float volume) =>
        new() { Waveform = Waveform.Triangle, Envelope = new Envelope(0.001f, 0.13f, 0f, 0.03f), Volume = volume, NoiseMix = 0.75f, HighPassCutoff = 700f, Seed = 11 };

    /// <summary>
    /// With the noise mix at 1 and a high cutoff only a hiss is left, so the note text matters for
    /// its timing and @ level rather than its pitch.
    /// </summary>
    private static Instrument Hat(float volume) =>
        new() { Waveform = Waveform.Sine, Envelope = new Envelope(0.001f, 0.04f, 0f, 0.01f), Volume = volume, NoiseMix = 1f, HighPassCutoff = 6000f, Seed = 13 };

    /// <summary>
    /// Slow attack and release make each long note swell and fade like a gust. Cave keeps the low
    /// part of the noise with lowPass, SnowCastle passes 0 there and keeps the high part with
    /// highPass.
    /// </summary>
    private static Instrument Wind(float volume, float lowPass, float highPass = 0f) =>
        new() { Waveform = Waveform.Sine, Envelope = new Envelope(1.2f, 0.5f, 0.8f, 1.5f), Volume = volume, NoiseMix = 1f, LowPassCutoff = lowPass, HighPassCutoff = highPass, Seed = 17 };

    /// <summary>
    /// The joining space keeps the last note of one copy apart from the first of the next. For
    /// example, "A2:1 r:1" eight times is 8 x 2 = 16 beats.
    /// </summary>
    private static string Repeat(string text, int times) => string.Join(' ', Enumerable.Repeat(text, times));

    /// <summary>Between scenes: a slow minor arpeggio under a pad, a bell now and then; calm, a little mysterious.</summary>
    public static Sequence Loading()
    {
        // NormalizeTo sets the level of the finished mix, so the track volumes below act as a
        // balance between instruments.
        var song = new Sequence(84f) { NormalizeTo = 0.6f };
        song.AddTrack(Pluck(Waveform.Triangle, 0.5f),
            "D4:0.5 F4 A4 D5 A4 F4 D4 F4 | Bb3 D4 F4 Bb4 F4 D4 Bb3 D4 | G3 Bb3 D4 G4 D4 Bb3 G3 Bb3 | A3 C#4 E4 A4 E4 C#4 A3 C#4");
        // One four-beat chord for each bar of the arpeggio above: D minor, B flat, G minor, A.
        // Change both together or they clash; the closing A leads back to the opening D minor.
        song.AddTrack(Pad(Waveform.Saw, 0.16f, 900f), "D3+F3+A3:4 Bb2+D3+F3:4 G2+Bb2+D3:4 A2+C#3+E3:4");
        song.AddTrack(Bell(0.3f, 1.2f), "r:3 A5:1 r:4 r:3 F5:1 r:2 E5:2");
        return song;
    }

    /// <summary>The title: a bold brass tune in C over marching drums.</summary>
    public static Sequence Title()
    {
        var song = new Sequence(100f) { NormalizeTo = 0.65f };
        song.AddTrack(Brass(0.45f, 2200f), "C4:1 G4:1.5 F4:0.5 E4:1 | D4:1 E4:0.5 F4:0.5 G4:2 | A4:1 G4:1 F4:1 E4:1 | D4:2 G3:2");
        song.AddTrack(Pad(Waveform.Saw, 0.14f, 1100f, 0.1f), "C3+E3+G3:4 G2+B2+D3:4 F2+A2+C3:4 G2+B2+D3:4");
        // Follows the roots of the pad, C, G, F, G, four beats each. Only the first note carries a
        // length, so removing it would change the whole line.
        song.AddTrack(Bass(0.45f), "C2:1 C3 C2 C3 G1 G2 G1 G2 F1 F2 F1 F2 G1 G2 G1 G2");
        song.AddTrack(Kick(0.7f), Repeat("A2:1 r:1", 8));
        song.AddTrack(Snare(0.35f), Repeat("r:1 D3:0.5 D3:0.5", 8));
        return song;
    }

    /// <summary>The town: an easy waltz in F, a lute and a flute.</summary>
    public static Sequence Town()
    {
        var song = new Sequence(108f) { NormalizeTo = 0.55f };
        // Eight bars of three beats, a low note and two chords, make 24 beats; the flute tune must
        // fill the same 24.
        song.AddTrack(Pluck(Waveform.Triangle, 0.4f, 2500f),
            "F2:1 A3+C4 A3+C4 | C3 G3+Bb3 G3+Bb3 | Bb2 D4+F4 D4+F4 | C3 E3+G3 E3+G3 | F2 A3+C4 A3+C4 | C3 G3+Bb3 G3+Bb3 | Bb2 D4+F4 D4+F4 | F2 A3+C4 A3+C4");
        song.AddTrack(Flute(0.4f), "C5:2 A4:1 | G4:2 E4:1 | F4:1 G4 A4 | G4:3 | C5:2 D5:1 | C5:2 A4:1 | G4:1 A4 Bb4 | A4:3");
        return song;
    }

    /// <summary>The forest road: a walking guitar figure, a whistled tune and a shaker.</summary>
    public static Sequence ForestRoad()
    {
        var song = new Sequence(116f) { NormalizeTo = 0.55f };
        song.AddTrack(Pluck(Waveform.Square, 0.22f, 1800f, 0.25f, 0.3f),
            "G3:0.5 D4 G4 D4 G3 D4 G4 D4 | F3 C4 F4 C4 F3 C4 F4 C4 | C3 G3 C4 G3 C3 G3 C4 G3 | D3 A3 D4 A3 G3 D4 G4 D4");
        song.AddTrack(Flute(0.35f), "B4:1 D5 E5 D5 | C5:1.5 A4:0.5 F4:2 | E4:1 G4 C5 B4 | A4:2 G4:2");
        // Two beats a note: the last bar splits into D and G, just as the guitar figure does, to
        // bring the loop home.
        song.AddTrack(Bass(0.4f), "G2:2 G2 F2 F2 C2 C2 D2 G2");
        // The @ level alternates 0.4 and 0.9, which stresses the second half of each beat and
        // gives the shaker its swing.
        song.AddTrack(Hat(0.18f), Repeat("C6:0.5@0.4 C6:0.5@0.9", 16));
        return song;
    }

    /// <summary>The cave: a low drone, a wind and far-off drips; no beat at all.</summary>
    public static Sequence Cave()
    {
        var song = new Sequence(56f) { NormalizeTo = 0.55f };
        song.AddTrack(Pad(Waveform.Saw, 0.3f, 350f, 1.5f), "C#2+G#2:6 D2+A2:6");
        // Four notes of three beats under the two six-beat pad chords. The last returns to C#
        // while the pad still holds D, a deliberate-sounding rub that resolves when the loop
        // restarts.
        song.AddTrack(new Instrument { Waveform = Waveform.Sine, Envelope = new Envelope(0.6f, 0.4f, 0.7f, 0.8f), Volume = 0.35f }, "C#1:3 C#1 D1 C#1");
        // Uneven rests keep the drips from forming a beat: they fall at 1.5, 4, 6 and 9.5 of the
        // 12 beats.
        song.AddTrack(Bell(0.22f, 0.5f), "r:1.5 G#5:0.5 r:2 E6:0.5 r:1.5 C#6:0.5 r:3 D6:0.5 r:2");
        song.AddTrack(Wind(0.25f, 600f), "C4:6@0.6 C4:6@0.9");
        return song;
    }

    /// <summary>The bandit camp: a pulsing minor bass, toms and nervous string stabs.</summary>
    public static Sequence BanditCamp()
    {
        var song = new Sequence(132f) { NormalizeTo = 0.6f };
        song.AddTrack(Pluck(Waveform.Square, 0.3f, 900f, 0.18f),
            "E2:0.5 E2 G2 E2 Bb2 E2 A2 E2 | E2 E2 G2 E2 Bb2 E2 A2 E2 | C2 C2 Eb2 C2 Gb2 C2 F2 C2 | B1 B1 D2 B1 F2 B1 E2 B1");
        // Hits fall at beats 0, 1.5 and 2 of each bar, and the pattern stays put while the bass
        // moves on to C and B.
        song.AddTrack(Tom(0.55f), Repeat("E2:1 r:0.5 E2:0.5 B1:1 r:1", 4));
        // Each bar rests two beats first, so the stabs answer the toms instead of covering them.
        song.AddTrack(Pluck(Waveform.Saw, 0.25f, 1800f, 0.15f),
            "r:2 B4:0.5 Bb4:0.5 B4:1 | r:2 E5:0.5 D5:0.5 B4:1 | r:2 C5:0.5 B4:0.5 G4:1 | r:2 F#4:0.5 G4:0.5 F#4:1");
        song.AddTrack(Hat(0.12f), Repeat("C6:0.5@0.5 C6:0.5@1", 16));
        return song;
    }

    /// <summary>The mountain trail: a horn over open fifths and a harp, wide and unhurried.</summary>
    public static Sequence MountainTrail()
    {
        var song = new Sequence(80f) { NormalizeTo = 0.55f };
        song.AddTrack(Brass(0.35f, 900f), "A3:2 D4:2 | E4:3 D4:1 | F#4:2 A4:2 | E4:4");
        // Bare fifths without a third; the harp below supplies it, making bar one major with F#
        // and bar three minor with D.
        song.AddTrack(Pad(Waveform.Triangle, 0.25f, 1200f, 0.8f), "D2+A2+D3:4 G2+D3+G3:4 B1+F#2+B2:4 A1+E2+A2:4");
        song.AddTrack(Pluck(Waveform.Triangle, 0.28f, 3000f, 0.5f),
            "D4:0.5 F#4 A4 D5 A4 F#4 D4 A3 | G3 B3 D4 G4 D4 B3 G3 D4 | B3 D4 F#4 B4 F#4 D4 B3 F#3 | A3 C#4 E4 A4 E4 C#4 A3 E4");
        return song;
    }

    /// <summary>The snow castle: glassy bells over a pale pad and a cold wind.</summary>
    public static Sequence SnowCastle()
    {
        var song = new Sequence(72f) { NormalizeTo = 0.55f };
        song.AddTrack(Bell(0.3f, 1.4f), "E5:1 B5 G5 F#5 | E5:1 D5:1 B4:2 | C5:1 G5 E5 D5 | B4:2 D#5:2");
        // A second, quieter bell an octave or so higher, mostly rests, so it glints between the
        // melody notes.
        song.AddTrack(Bell(0.12f, 0.6f), "E6:0.5 r:1.5 B6:0.5 r:1.5 | D6:0.5 r:3.5 | C6:0.5 r:1.5 G6:0.5 r:1.5 | F#6:0.5 r:3.5");
        // The D# in the last chord matches the D#5 that ends the melody; both pull back to the
        // opening E minor.
        song.AddTrack(Pad(Waveform.Triangle, 0.22f, 1500f, 1f), "E3+G3+B3:4 D3+F#3+A3:4 C3+E3+G3:4 B2+D#3+F#3:4");
        song.AddTrack(new Instrument { Waveform = Waveform.Sine, Envelope = new Envelope(0.3f, 0.3f, 0.7f, 0.5f), Volume = 0.3f }, "E2:4 D2 C2 B1");
        song.AddTrack(Wind(0.12f, 0f, 2500f), "C4:8@0.7 C4:8");
        return song;
    }

    /// <summary>The story's opening: slow strings in A minor with a timpani.</summary>
    public static Sequence CutScene()
    {
        var song = new Sequence(66f) { NormalizeTo = 0.6f };
        song.AddTrack(Pad(Waveform.Saw, 0.15f, 1400f, 0.6f), "A2+E3+A3+C4:4 F2+C3+F3+A3:4 D2+A2+D3+F3:4 E2+B2+E3+G#3:4");
        song.AddTrack(new Instrument { Waveform = Waveform.Saw, Envelope = new Envelope(0.25f, 0.2f, 0.8f, 0.4f), Volume = 0.3f, LowPassCutoff = 2000f, VibratoDepth = 0.1f },
            "E4:2 C5:2 | A4:3 F4:1 | D4:2 F4:1 A4:1 | G#4:4");
        // Plays the roots of the string chords, then breaks the last bar into 2 + 1 + 1 beats to
        // push into the repeat.
        song.AddTrack(Tom(0.6f), "A1:4 F1:4 D1:4 E1:2 E1:1 E1:1");
        return song;
    }

    /// <summary>The story's first fight: fast drums, a driving bass and brass stabs in D minor.</summary>
    public static Sequence CutSceneBattle()
    {
        var song = new Sequence(152f) { NormalizeTo = 0.65f };
        song.AddTrack(Kick(0.7f), Repeat("A2:1 r:0.5 A2:0.5 A2:1 r:1", 4));
        song.AddTrack(Snare(0.4f), Repeat("r:1 D3:1 r:1 D3:0.5 D3:0.5", 4));
        song.AddTrack(Pluck(Waveform.Saw, 0.3f, 1200f, 0.2f),
            "D2:0.5 D2 D3 D2 D2 D3 D2 C3 | Bb1 Bb1 Bb2 Bb1 Bb1 Bb2 Bb1 A2 | G1 G1 G2 G1 G1 G2 G1 F2 | A1 A1 A2 A1 A1 A2 C#3 E3");
        // Three bars of short stabs, then two held A major chords over the bass run C#3 E3, which
        // lead back to D minor.
        song.AddTrack(Brass(0.3f, 2000f),
            "D4+F4+A4:0.5 r:1.5 D4+F4+A4:0.5 r:0.5 E4+G4:1 | Bb3+D4+F4:0.5 r:1.5 Bb3+D4+F4:0.5 r:0.5 C4+E4:1 | G3+Bb3+D4:0.5 r:1.5 G3+Bb3+D4:0.5 r:0.5 A3+C4:1 | A3+C#4+E4:2 A3+C#4+E4:2");
        return song;
    }

    /// <summary>The arena: four on the floor, an octave bass and a square-wave lead in A minor.</summary>
    public static Sequence Arena()
    {
        var song = new Sequence(140f) { NormalizeTo = 0.65f };
        song.AddTrack(Pluck(Waveform.Square, 0.28f, 3000f, 0.2f, 0.25f),
            "A4:0.5 A4 C5 A4 E5:1 D5:0.5 C5 | B4:0.5 B4 D5 B4 G5:1 F5:0.5 E5 | A4:0.5 C5 E5 A5 G5 E5 C5 E5 | D5:1 E5:1 A4:2");
        // Only the first group writes a length; the other three inherit 0.5 from it, so each group
        // is 8 x 0.5 = 4 beats. Moving the groups around means moving that length too.
        song.AddTrack(Bass(0.45f), Repeat("A1:0.5 A2", 4) + " " + Repeat("G1 G2", 4) + " " + Repeat("F1 F2", 4) + " " + Repeat("E1 E2", 4));
        song.AddTrack(Kick(0.7f), Repeat("A2:1", 16));
        song.AddTrack(Snare(0.35f), Repeat("r:1 D3:1", 8));
        song.AddTrack(Hat(0.15f), Repeat("C6:0.5@0.5 C6:0.5", 16));
        return song;
    }
}
