namespace Brightmoor.Engine.Audio;

/// <summary>
/// Interleaved stereo frames between the mixer (on its own thread, or the game's) and the device (often on its own
/// thread). Writing into a full buffer drops the oldest frames; reading an empty one gives silence. Both
/// are counted, so a stutter shows up in figures rather than as a hang.
/// </summary>
public sealed class AudioRingBuffer
{
    public const int Channels = 2;

    private readonly object gate = new();
    private readonly float[] samples;
    private int readFrame;
    private int count;
    private long dropped;
    private long underrun;

    public AudioRingBuffer(int capacityFrames)
    {
        CapacityFrames = Math.Max(64, capacityFrames);
        samples = new float[CapacityFrames * Channels];
    }

    public int CapacityFrames { get; }

    /// <summary>Frames waiting to be played.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    /// <summary>Frames thrown away because nobody read them in time.</summary>
    public long DroppedFrames
    {
        get
        {
            lock (gate)
            {
                return dropped;
            }
        }
    }

    /// <summary>Frames the reader asked for that were not there (played as silence).</summary>
    public long UnderrunFrames
    {
        get
        {
            lock (gate)
            {
                return underrun;
            }
        }
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        var frames = interleaved.Length / Channels;
        lock (gate)
        {
            if (frames > CapacityFrames)
            {
                dropped += frames - CapacityFrames;
                interleaved = interleaved[((frames - CapacityFrames) * Channels)..];
                frames = CapacityFrames;
            }
            var overflow = count + frames - CapacityFrames;
            if (overflow > 0)
            {
                readFrame = (readFrame + overflow) % CapacityFrames;
                count -= overflow;
                dropped += overflow;
            }
            var writeFrame = (readFrame + count) % CapacityFrames;
            var first = Math.Min(frames, CapacityFrames - writeFrame);
            interleaved[..(first * Channels)].CopyTo(samples.AsSpan(writeFrame * Channels));
            interleaved[(first * Channels)..(frames * Channels)].CopyTo(samples);
            count += frames;
        }
    }

    /// <summary>Fills <paramref name="destination"/> (interleaved stereo), silence where frames are missing; returns the frames that were there.</summary>
    public int Read(Span<float> destination)
    {
        var frames = destination.Length / Channels;
        lock (gate)
        {
            var available = Math.Min(frames, count);
            var first = Math.Min(available, CapacityFrames - readFrame);
            samples.AsSpan(readFrame * Channels, first * Channels).CopyTo(destination);
            samples.AsSpan(0, (available - first) * Channels).CopyTo(destination[(first * Channels)..]);
            destination[(available * Channels)..].Clear();
            readFrame = (readFrame + available) % CapacityFrames;
            count -= available;
            underrun += frames - available;
            return available;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            readFrame = 0;
            count = 0;
        }
    }
}
