namespace Brightmoor.Engine.Audio;

/// <summary>
/// A device that plays the engine's mix: interleaved stereo float frames at
/// <see cref="AudioSystem.SampleRate"/>, read from the ring buffer it is started with, at the device's pace.
/// The backend implements it; headless runs have none.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts playing from <paramref name="source"/>; false when there is no device (the game then runs silent).</summary>
    bool Start(AudioRingBuffer source);

    void Stop();
}
