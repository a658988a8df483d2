namespace Brightmoor.Engine.Audio.Synthesis;

/// <summary>
/// A mono sound being built: notes and other buffers are added into it, then it becomes an
/// <see cref="AudioClip"/>. With wrap on, whatever runs past the end comes back in at the start,
/// so a music loop's last notes ring into its first beat without a seam.
/// </summary>
public sealed class SynthBuffer
{
    public SynthBuffer(float seconds, int sampleRate = AudioSystem.SampleRate)
        : this((int)MathF.Ceiling(MathF.Max(0f, seconds) * sampleRate), sampleRate, true)
    {
    }

    private SynthBuffer(int length, int sampleRate, bool _)
    {
        SampleRate = Math.Clamp(sampleRate, 1000, 192000);
        Samples = new float[Math.Max(0, length)];
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public float Duration => Samples.Length / (float)SampleRate;

    public static SynthBuffer OfLength(int samples, int sampleRate = AudioSystem.SampleRate) => new(samples, sampleRate, true);

    /// <summary>
    /// Adds one note starting at <paramref name="start"/> seconds, held for <paramref name="gate"/> seconds
    /// and then released as the instrument's envelope says.
    /// </summary>
    public void AddNote(Instrument instrument, float start, float frequency, float gate, float velocity = 1f, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        if (Samples.Length == 0 || frequency < 0f || float.IsNaN(frequency))
        {
            return;
        }
        var envelope = instrument.Envelope;
        var total = (int)(envelope.Duration(gate) * SampleRate);
        var first = (int)MathF.Round(start * SampleRate);
        var oscillator = new Oscillator(instrument.Waveform, frequency, instrument.Seed) { PulseWidth = instrument.PulseWidth };
        var noise = new Oscillator(Waveform.Noise, 0f, instrument.Seed * 7919 + 17);
        var lowPass = new OnePoleFilter(FilterType.LowPass, instrument.LowPassCutoff, SampleRate);
        var highPass = new OnePoleFilter(FilterType.HighPass, instrument.HighPassCutoff, SampleRate);
        var useLowPass = instrument.LowPassCutoff > 0f;
        var useHighPass = instrument.HighPassCutoff > 0f;
        var noiseMix = Math.Clamp(instrument.NoiseMix, 0f, 1f);
        var slide = instrument.PitchSlide;
        var vibrato = instrument.VibratoDepth;
        var vibratoRate = instrument.VibratoRate;
        var amplitude = instrument.Volume * velocity;
        var bend = slide != 0f || vibrato != 0f;
        var inverseRate = 1f / SampleRate;

        for (var n = 0; n < total; n++)
        {
            var index = first + n;
            if (index < 0)
            {
                continue;
            }
            if (index >= Samples.Length)
            {
                if (!wrap)
                {
                    break;
                }
                index %= Samples.Length;
            }
            var t = n * inverseRate;
            if (bend)
            {
                var semitones = slide * (gate > 0f ? MathF.Min(1f, t / gate) : 1f) + vibrato * MathF.Sin(MathF.Tau * vibratoRate * t);
                oscillator.Frequency = frequency * MathF.Pow(2f, semitones / 12f);
            }
            var sample = oscillator.Next(SampleRate);
            if (noiseMix > 0f)
            {
                sample += (noise.Next(SampleRate) - sample) * noiseMix;
            }
            if (useHighPass)
            {
                sample = highPass.Process(sample);
            }
            if (useLowPass)
            {
                sample = lowPass.Process(sample);
            }
            Samples[index] += sample * amplitude * envelope.Evaluate(t, gate);
        }
    }

    /// <summary>Adds <paramref name="other"/> (same rate) at <paramref name="start"/> seconds, scaled by <paramref name="gain"/>.</summary>
    public void Mix(SynthBuffer other, float gain = 1f, float start = 0f, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate)
        {
            Diagnostics.Log.Error($"A sound at {other.SampleRate} Hz cannot be mixed into one at {SampleRate} Hz; it is left out.");
            return;
        }
        var first = (int)MathF.Round(start * SampleRate);
        for (var n = 0; n < other.Samples.Length; n++)
        {
            var index = first + n;
            if (index < 0)
            {
                continue;
            }
            if (index >= Samples.Length)
            {
                if (!wrap || Samples.Length == 0)
                {
                    break;
                }
                index %= Samples.Length;
            }
            Samples[index] += other.Samples[n] * gain;
        }
    }

    public void Scale(float gain)
    {
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var sample in Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }
        return peak;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public void Normalize(float peak = 0.9f)
    {
        var current = Peak();
        if (current > 0f)
        {
            Scale(peak / current);
        }
    }

    /// <summary>Runs the whole buffer through a one-pole filter.</summary>
    public void Filter(FilterType type, float cutoffHertz)
    {
        var filter = new OnePoleFilter(type, cutoffHertz, SampleRate);
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] = filter.Process(Samples[i]);
        }
    }

    /// <summary>A mono clip with a copy of the samples.</summary>
    public AudioClip ToClip(string name) => AudioClip.Create(name, (float[])Samples.Clone(), 1, SampleRate);
}
