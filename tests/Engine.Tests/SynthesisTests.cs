/*
 * Renders short sounds into memory and judges them by measurement: zero crossings stand for pitch,
 * the peak for loudness, and whole sample arrays are compared where two renderings must match.
 * Oscillators, noise and filters go through a SynthBuffer, to which a note is added before it is
 * filtered or read. Note names and sequences build on that: text becomes notes and beats, and the
 * tempo turns beats into the length of a clip.
 */
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Audio.Synthesis;

namespace Brightmoor.Engine.Tests;

public sealed class SynthesisTests : EngineTestBase
{
    /// <summary>
    /// A full cycle goes from negative to non-negative once, so counting only that direction gives
    /// one count a cycle. A buffer that begins at zero gets no count for its first rise, as no
    /// negative sample comes before it.
    /// </summary>
    private static int RisingZeroCrossings(float[] samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                count++;
            }
        }
        return count;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Sine, 1000f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 330f)]
    [InlineData(Waveform.Triangle, 110f)]
    public void An_oscillator_crosses_zero_once_a_cycle(Waveform waveform, float frequency)
    {
        var buffer = new SynthBuffer(1f);
        buffer.AddNote(Instrument.Tone(waveform, new Envelope(0f, 0f, 1f, 0f), 0.5f), 0f, frequency, 1f);
        // The buffer lasts one second, so the count is the frequency itself: 440 Hz must give 439
        // to 441. The margin of one covers a cycle cut off at either end.
        Assert.InRange(RisingZeroCrossings(buffer.Samples), frequency - 1, frequency + 1);
        Assert.InRange(buffer.Peak(), 0.45f, 0.6f);
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_different_for_another()
    {
        float[] Render(int seed)
        {
            var buffer = new SynthBuffer(0.05f);
            buffer.AddNote(new Instrument { Waveform = Waveform.Noise, Envelope = Envelope.Organ, Seed = seed }, 0f, 0f, 0.05f);
            return buffer.Samples;
        }
        // Render makes a new buffer and instrument on each call, so two equal arrays show that the
        // noise depends on the seed and not on what was rendered earlier.
        Assert.Equal(Render(3), Render(3));
        Assert.NotEqual(Render(3), Render(4));
    }

    /// <summary>
    /// After the gate the level falls from where it stood, not from the sustain level. With a gate
    /// of 0.05 the attack has reached 0.5; at 0.15 half of the 0.2 release has passed, which leaves
    /// 0.25.
    /// </summary>
    [Theory]
    // time, gate -> level, for attack 0.1, decay 0.1, sustain 0.5, release 0.2
    [InlineData(0.05f, 1f, 0.5f)]
    [InlineData(0.1f, 1f, 1f)]
    [InlineData(0.15f, 1f, 0.75f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1.1f, 1f, 0.25f)]
    [InlineData(1.3f, 1f, 0f)]
    [InlineData(0.15f, 0.05f, 0.25f)]
    public void The_envelope_rises_falls_holds_and_releases(float time, float gate, float expected)
    {
        var envelope = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(expected, envelope.Evaluate(time, gate), 3);
    }

    [Theory]
    [InlineData(FilterType.LowPass, 100f, 5000f)]
    [InlineData(FilterType.HighPass, 1000f, 50f)]
    public void A_one_pole_filter_keeps_the_band_it_is_named_for(FilterType type, float cutoff, float cutTone)
    {
        float Level(float frequency)
        {
            var buffer = new SynthBuffer(0.5f);
            buffer.AddNote(Instrument.Tone(Waveform.Sine, new Envelope(0f, 0f, 1f, 0f), 1f), 0f, frequency, 0.5f);
            buffer.Filter(type, cutoff);
            return buffer.Peak();
        }
        // The kept tone lies well on the passing side of the cutoff, 20 Hz under 100 or 12000 Hz
        // over 1000, because a one-pole slope is gentle and a tone near the cutoff would already
        // be weakened.
        var keptTone = type == FilterType.LowPass ? 20f : 12000f;
        Assert.True(Level(keptTone) > 0.8f);
        Assert.True(Level(cutTone) < 0.1f);
    }

    /// <summary>
    /// Octave -1 starts at 0 and an octave has 12 steps, so F#3 is 12 * 4 + 6 = 54 and Bb2 is 12 *
    /// 3 + 10 = 46. A bare number is taken as the MIDI number.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    [InlineData("72", 72)]
    public void Note_names_and_numbers_read_as_midi(string name, int midi)
    {
        Assert.True(NoteNames.TryParse(name, out var read));
        Assert.Equal(midi, read);
    }

    /// <summary>
    /// H is no note letter here, C lacks its octave, and 200 is above 127, the highest MIDI note.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("200")]
    public void Bad_note_names_are_refused(string name) => Assert.False(NoteNames.TryParse(name, out _));

    /// <summary>
    /// A length given with a colon holds for the entries after it: 1 + 0.5 + 0.5 + 0.5 + 2 makes
    /// 4.5 beats, and the bar sign takes no time. An unreadable entry still fills its place, so
    /// "C4:3 nonsense" lasts 3 + 3 beats.
    /// </summary>
    [Theory]
    // tempo, notes, loop -> beats
    [InlineData(120f, "C4 D4:0.5 E4 - | G4+B4:2", 4.5f)]
    [InlineData(60f, "C4:0.25 r C4@0.5", 0.75f)]
    [InlineData(90f, "C4:3 nonsense", 6f)]
    public void A_note_sequence_renders_to_its_length_in_beats(float tempo, string notes, float beats)
    {
        var sequence = new Sequence(tempo);
        sequence.AddTrack(Instrument.Tone(Waveform.Square, Envelope.Pluck), notes);
        Assert.Equal(beats, sequence.LengthBeats, 4);

        var looped = sequence.RenderClip("loop", loop: true);
        // A loop must be exactly as long as its beats, 4.5 * 60 / 120 = 2.25 seconds, or it would
        // drift from the tempo at each repeat. The one-shot rendering below is longer by the
        // release of the last note.
        Assert.Equal((int)MathF.Ceiling(beats * 60f / tempo * AudioSystem.SampleRate), looped.Samples);
        var once = sequence.Render(loop: false);
        Assert.Equal(beats * 60f / tempo + Envelope.Pluck.Release, once.Duration, 3);
        Assert.InRange(once.Peak(), 0.79f, 0.81f);
    }

    [Fact]
    public void A_rendered_clip_renders_again_after_its_data_is_unloaded()
    {
        var sequence = new Sequence(120f);
        sequence.AddTrack(Instrument.Tone(Waveform.Triangle, Envelope.Organ), "C4 E4 G4");
        var clip = sequence.RenderClip("tune");
        var before = new float[clip.Samples];
        clip.GetData(before, 0);
        // The first copy has to be taken before this call, as it is what the reloaded samples are
        // compared with.
        clip.UnloadAudioData();
        Assert.True(clip.LoadAudioData());
        var after = new float[clip.Samples];
        clip.GetData(after, 0);
        Assert.Equal(before, after);
    }
}
