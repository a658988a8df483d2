namespace Brightmoor.Engine.Audio.Synthesis;

/// <summary>How a note sounds: a waveform (with some noise mixed in if wanted), an envelope, filters, and pitch movement.</summary>
public sealed class Instrument
{
    public Waveform Waveform { get; set; } = Waveform.Sine;

    public Envelope Envelope { get; set; } = Envelope.Organ;

    /// <summary>Peak amplitude of a note at full velocity.</summary>
    public float Volume { get; set; } = 0.5f;

    public float PulseWidth { get; set; } = 0.5f;

    /// <summary>0 to 1: how much white noise is blended with the waveform (breath, grit, a drum's snap).</summary>
    public float NoiseMix { get; set; }

    /// <summary>Hertz; 0 for none.</summary>
    public float LowPassCutoff { get; set; }

    /// <summary>Hertz; 0 for none.</summary>
    public float HighPassCutoff { get; set; }

    /// <summary>Semitones the pitch slides over the note's gate (negative falls: a drop, a hit, a kick).</summary>
    public float PitchSlide { get; set; }

    /// <summary>Semitones of vibrato either way, and how fast (Hz).</summary>
    public float VibratoDepth { get; set; }

    public float VibratoRate { get; set; } = 5f;

    public int Seed { get; set; } = 1;

    public static Instrument Tone(Waveform waveform, Envelope envelope, float volume = 0.5f) =>
        new() { Waveform = waveform, Envelope = envelope, Volume = volume };
}
