using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Audio;

/// <summary>
/// A sampled sound: float PCM, mono or stereo (interleaved), at its own frequency. Its audio data can be
/// unloaded to free memory and loaded again when the clip knows where it came from (a generator such as
/// the synthesizer's). Playing a clip whose data is not loaded is silent.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly Func<float[]>? reload;
    private float[]? data;

    private AudioClip(string name, int samples, int channels, int frequency, float[]? data, Func<float[]>? reload)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        this.data = data;
        this.reload = reload;
    }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames a second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one frame holds a sample for each channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    public bool IsLoaded => data is not null;

    /// <summary>Whether <see cref="LoadAudioData"/> can bring the data back after an unload.</summary>
    public bool CanReload => reload is not null;

    internal float[]? Data => data;

    /// <summary>A silent clip of <paramref name="samples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency)
    {
        (samples, channels, frequency) = Checked(name, samples, channels, frequency);
        return new AudioClip(name, samples, channels, frequency, new float[samples * channels], null);
    }

    /// <summary>A clip that holds <paramref name="interleaved"/> (not copied). A trailing partial frame is dropped.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        interleaved ??= Array.Empty<float>();
        var (_, checkedChannels, checkedFrequency) = Checked(name, 0, channels, frequency);
        return new AudioClip(name, interleaved.Length / checkedChannels, checkedChannels, checkedFrequency, interleaved, null);
    }

    /// <summary>
    /// A clip whose data comes from <paramref name="generate"/>, called now (or, with <paramref name="loadNow"/>
    /// off, at the first load or play) and on each load after an unload; it must give
    /// <paramref name="samples"/> × <paramref name="channels"/> values.
    /// </summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency, Func<float[]> generate, bool loadNow = true)
    {
        ArgumentNullException.ThrowIfNull(generate);
        (samples, channels, frequency) = Checked(name, samples, channels, frequency);
        var clip = new AudioClip(name, samples, channels, frequency, null, generate);
        if (loadNow)
        {
            clip.LoadAudioData();
        }
        return clip;
    }

    /// <summary>Loads the audio data; true when it is loaded afterwards.</summary>
    public bool LoadAudioData()
    {
        if (data is not null)
        {
            return true;
        }
        if (reload is null)
        {
            Log.Warning($"The audio clip '{Name}' was unloaded and has nothing to load its data from; it stays silent.");
            return false;
        }
        float[] generated;
        try
        {
            generated = reload();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Loading the audio clip '{Name}'");
            return false;
        }
        var expected = Samples * Channels;
        if (generated is null || generated.Length < expected)
        {
            Log.Error($"The audio clip '{Name}' got {generated?.Length ?? 0} values where {expected} were expected; it stays silent.");
            return false;
        }
        data = generated;
        return true;
    }

    /// <summary>Frees the audio data. Sources playing the clip go on silently.</summary>
    public bool UnloadAudioData()
    {
        data = null;
        return true;
    }

    /// <summary>Copies <paramref name="interleaved"/> into the clip from frame <paramref name="offsetSamples"/>; false when it does not fit or the data is unloaded.</summary>
    public bool SetData(ReadOnlySpan<float> interleaved, int offsetSamples)
    {
        if (data is null)
        {
            Log.Warning($"The audio clip '{Name}' has no data loaded; nothing was written.");
            return false;
        }
        var start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start + interleaved.Length > data.Length)
        {
            Log.Warning($"Writing {interleaved.Length} values at frame {offsetSamples} would run past the end of the audio clip '{Name}'; nothing was written.");
            return false;
        }
        interleaved.CopyTo(data.AsSpan((int)start));
        return true;
    }

    /// <summary>Copies clip data from frame <paramref name="offsetSamples"/> into <paramref name="destination"/>; false when the data is unloaded or the range is outside the clip.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        if (data is null)
        {
            return false;
        }
        var start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start + destination.Length > data.Length)
        {
            return false;
        }
        data.AsSpan((int)start, destination.Length).CopyTo(destination);
        return true;
    }

    internal override void DestroyNow()
    {
        data = null;
        IsDestroyed = true;
    }

    private static (int Samples, int Channels, int Frequency) Checked(string name, int samples, int channels, int frequency)
    {
        if (channels is not (1 or 2))
        {
            Log.Error($"The audio clip '{name}' asks for {channels} channels; only mono and stereo are played, so it is made mono.");
            channels = 1;
        }
        if (frequency is < 1000 or > 192000)
        {
            Log.Error($"The audio clip '{name}' asks for {frequency} Hz; it is made {AudioSystem.SampleRate} Hz.");
            frequency = AudioSystem.SampleRate;
        }
        if (samples < 0)
        {
            Log.Error($"The audio clip '{name}' asks for {samples} samples; it is made empty.");
            samples = 0;
        }
        return (samples, channels, frequency);
    }
}
