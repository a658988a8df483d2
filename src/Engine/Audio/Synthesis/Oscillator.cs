namespace Brightmoor.Engine.Audio.Synthesis;

/// <summary>
/// A tone generator. Square and saw are smoothed at their jumps (poly-BLEP) so high notes do not alias
/// into a whine. Noise comes from a seeded generator, so the same sound renders the same every time.
/// </summary>
public struct Oscillator
{
    private double phase;
    private uint noiseState;
    private float heldNoise;
    private bool hasHeldNoise;

    public Oscillator(Waveform waveform, float frequency, int seed = 1)
    {
        Waveform = waveform;
        Frequency = frequency;
        PulseWidth = 0.5f;
        phase = 0;
        noiseState = (uint)seed * 747796405u + 2891336453u;
        if (noiseState == 0)
        {
            noiseState = 1;
        }
        heldNoise = 0f;
        hasHeldNoise = false;
    }

    public Waveform Waveform { get; set; }

    /// <summary>Hertz.</summary>
    public float Frequency { get; set; }

    /// <summary>The share of a square wave's cycle spent high, 0.05 to 0.95.</summary>
    public float PulseWidth { get; set; }

    /// <summary>The next sample, -1..1, at <paramref name="sampleRate"/> samples a second.</summary>
    public float Next(int sampleRate)
    {
        var increment = Math.Clamp(Frequency / (double)sampleRate, 0.0, 0.5);
        var t = (float)phase;
        var dt = (float)increment;
        float value;
        switch (Waveform)
        {
            case Waveform.Sine:
                value = MathF.Sin(t * MathF.Tau);
                break;
            case Waveform.Square:
            {
                var width = Math.Clamp(PulseWidth, 0.05f, 0.95f);
                value = t < width ? 1f : -1f;
                value += PolyBlep(t, dt);
                var shifted = t - width;
                if (shifted < 0f)
                {
                    shifted += 1f;
                }
                value -= PolyBlep(shifted, dt);
                break;
            }
            case Waveform.Saw:
                value = 2f * t - 1f - PolyBlep(t, dt);
                break;
            case Waveform.Triangle:
                value = t < 0.5f ? 4f * t - 1f : 3f - 4f * t;
                break;
            default:
                if (Frequency <= 0f)
                {
                    value = NextNoise();
                    break;
                }
                if (!hasHeldNoise)
                {
                    heldNoise = NextNoise();
                    hasHeldNoise = true;
                }
                value = heldNoise;
                if (phase + increment >= 1.0)
                {
                    heldNoise = NextNoise();
                }
                break;
        }
        phase += increment;
        if (phase >= 1.0)
        {
            phase -= 1.0;
        }
        return value;
    }

    private float NextNoise()
    {
        // xorshift32: quick, and the same seed gives the same noise.
        var x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
