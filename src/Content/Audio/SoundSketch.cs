using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Audio.Synthesis;

namespace Brightmoor.Content.Audio;

/// <summary>
/// A short sound drawn note by note into a mono buffer, for effects. Music goes through
/// <see cref="Sequence"/> instead; this is for sounds that are not a tune: hits, creaks, blips, swishes.
/// </summary>
internal sealed class SoundSketch
{
    public const int Rate = GameSounds.SampleRate;

    public SoundSketch(float seconds)
    {
        Buffer = new SynthBuffer(seconds, Rate);
    }

    public SynthBuffer Buffer { get; }

    /// <summary>One tone at <paramref name="start"/> seconds.</summary>
    public SoundSketch Tone(float start, float frequency, float length, Waveform waveform, Envelope envelope, float volume,
        float slide = 0f, float lowPass = 0f, float highPass = 0f, float noise = 0f, float vibrato = 0f, int seed = 1)
    {
        var instrument = new Instrument
        {
            Waveform = waveform,
            Envelope = envelope,
            Volume = volume,
            PitchSlide = slide,
            LowPassCutoff = lowPass,
            HighPassCutoff = highPass,
            NoiseMix = noise,
            VibratoDepth = vibrato,
            VibratoRate = 6f,
            Seed = seed,
        };
        Buffer.AddNote(instrument, start, frequency, length);
        return this;
    }

    /// <summary>A burst of filtered noise: a thud with a low cut-off, a hiss or a crack with a high one.</summary>
    public SoundSketch Noise(float start, float length, float volume, float lowPass, float highPass = 0f, int seed = 3, float attack = 0.002f) =>
        Tone(start, 0f, length, Waveform.Noise, new Envelope(attack, length, 0f, 0.01f), volume, lowPass: lowPass, highPass: highPass, seed: seed);

    /// <summary>A struck metal surface: a few inharmonic partials ringing down, over a click.</summary>
    public SoundSketch Metal(float start, float fundamental, float ring, float volume, int seed)
    {
        float[] ratios = { 1f, 1.593f, 2.135f, 2.653f, 3.41f };
        for (var i = 0; i < ratios.Length; i++)
        {
            var decay = ring / (1f + i * 0.6f);
            Tone(start, fundamental * ratios[i], 0.01f, Waveform.Sine, new Envelope(0.001f, 0f, 1f, decay), volume / (1f + i * 0.5f));
        }
        return Noise(start, 0.03f, volume * 0.8f, 9000f, 2500f, seed);
    }

    /// <summary>Notes one after another: an arpeggio or a little fanfare.</summary>
    public SoundSketch Run(float start, float gap, float length, Waveform waveform, Envelope envelope, float volume, params string[] notes)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            Tone(start + i * gap, NoteNames.Frequency(notes[i]), length, waveform, envelope, volume);
        }
        return this;
    }

    /// <summary>Notes together.</summary>
    public SoundSketch Chord(float start, float length, Waveform waveform, Envelope envelope, float volume, params string[] notes)
    {
        foreach (var note in notes)
        {
            Tone(start, NoteNames.Frequency(note), length, waveform, envelope, volume);
        }
        return this;
    }

    public float[] Finish(float peak)
    {
        Buffer.Normalize(peak);
        return Buffer.Samples;
    }
}
