namespace Brightmoor.Engine.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain, release: how loud a note is over its life. Times in seconds, sustain 0..1.
/// The release starts when the note's gate ends, from wherever the level was then.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>An organ-like shape: quick in, held, quick out.</summary>
    public static Envelope Organ => new(0.005f, 0f, 1f, 0.02f);

    /// <summary>A plucked or struck shape: instant attack, falling away.</summary>
    public static Envelope Pluck => new(0.002f, 0.25f, 0f, 0.05f);

    /// <summary>A soft pad: slow in and out.</summary>
    public static Envelope Pad => new(0.3f, 0.2f, 0.8f, 0.6f);

    /// <summary>The level <paramref name="time"/> seconds after the note started, for a gate of <paramref name="gate"/> seconds.</summary>
    public float Evaluate(float time, float gate)
    {
        if (time < 0f)
        {
            return 0f;
        }
        if (time < gate)
        {
            return Held(time);
        }
        if (Release <= 0f)
        {
            return 0f;
        }
        var fromLevel = Held(gate);
        var intoRelease = time - gate;
        return intoRelease >= Release ? 0f : fromLevel * (1f - intoRelease / Release);
    }

    /// <summary>How long a note of <paramref name="gate"/> seconds sounds, release included.</summary>
    public float Duration(float gate) => MathF.Max(0f, gate) + MathF.Max(0f, Release);

    private float Held(float time)
    {
        var sustain = Math.Clamp(Sustain, 0f, 1f);
        if (time < Attack)
        {
            return time / Attack;
        }
        var intoDecay = time - MathF.Max(0f, Attack);
        if (intoDecay < Decay)
        {
            return 1f - (1f - sustain) * (intoDecay / Decay);
        }
        return sustain;
    }
}
