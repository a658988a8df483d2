namespace Brightmoor.Engine.Audio.Synthesis;

/// <summary>A gentle one-pole filter (6 dB an octave): takes the edge off a square, or the rumble out of a noise.</summary>
public struct OnePoleFilter
{
    private readonly float coefficient;
    private float lowState;

    public OnePoleFilter(FilterType type, float cutoffHertz, int sampleRate)
    {
        Type = type;
        var cutoff = Math.Clamp(cutoffHertz, 1f, sampleRate * 0.49f);
        coefficient = 1f - MathF.Exp(-MathF.Tau * cutoff / sampleRate);
        lowState = 0f;
    }

    public FilterType Type { get; }

    public float Process(float input)
    {
        lowState += coefficient * (input - lowState);
        return Type == FilterType.LowPass ? lowState : input - lowState;
    }
}
