namespace Brightmoor.Engine.Audio.Synthesis;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>White noise; with a frequency above 0, each value is held for one cycle (a pitched, grittier noise).</summary>
    Noise,
}
