using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Audio;

/// <summary>
/// Mixes every playing source into one stereo stream at <see cref="SampleRate"/> Hz, at the end of each
/// frame. Headless, it mixes the frame's real (unscaled) time into <see cref="Buffer"/>, which keeps the
/// latest second for tests to read. With an <see cref="Output"/>, it tops the buffer up to
/// <see cref="TargetLatencySeconds"/> each frame, so the device's clock sets the pace. Gain is source volume
/// × the output group and every group above it × the listener volume; the sum is soft-clipped above 0.8.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const int SampleRate = 44100;
    private const int BlockFrames = 1024;
    private const float ClipKnee = 0.8f;

    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly float[] block = new float[BlockFrames * 2];
    private double frameDebt;
    private IAudioOutput? output;
    private float listenerVolume = 1f;
    private bool warnedNoListener;
    private bool warnedManyListeners;

    /// <summary>Runs after the other systems' end-of-frame work.</summary>
    public override int Order => 1000;

    /// <summary>The mixed stream, one second long.</summary>
    public AudioRingBuffer Buffer { get; } = new(SampleRate);

    /// <summary>How far ahead of the device the mix runs when an output is attached.</summary>
    public float TargetLatencySeconds { get; set; } = 0.06f;

    /// <summary>The device; setting it starts it (and stops the one before). Null plays nothing.</summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            if (ReferenceEquals(output, value))
            {
                return;
            }
            try
            {
                output?.Stop();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Stopping the audio output");
            }
            output = null;
            Buffer.Clear();
            if (value is null)
            {
                return;
            }
            try
            {
                if (value.Start(Buffer))
                {
                    output = value;
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Starting the audio output");
            }
        }
    }

    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? listenerVolume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sources switched on and known to the mixer.</summary>
    public int SourceCount => sources.Count;

    public override void EndOfFrame()
    {
        int frames;
        if (output is not null)
        {
            frames = Math.Max(0, (int)(TargetLatencySeconds * SampleRate) - Buffer.Count);
            frameDebt = 0;
        }
        else
        {
            frameDebt += GameEngine.Current.Clock.UnscaledDeltaTime * (double)SampleRate;
            frames = (int)frameDebt;
            frameDebt -= frames;
        }
        while (frames > 0)
        {
            var chunk = Math.Min(frames, BlockFrames);
            var span = block.AsSpan(0, chunk * 2);
            Mix(span);
            Buffer.Write(span);
            frames -= chunk;
        }
    }

    /// <summary>
    /// Mixes the next <c>destination.Length / 2</c> stereo frames into <paramref name="destination"/>
    /// (overwriting it) and moves every source on by that much.
    /// </summary>
    public void Mix(Span<float> destination)
    {
        destination.Clear();
        var listenerGain = ListenerGain();
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            var source = sources[i];
            if (source.IsDestroyed)
            {
                sources.RemoveAt(i);
                continue;
            }
            var group = source.OutputAudioMixerGroup;
            var groupGain = group is null || group.IsDestroyed ? 1f : group.EffectiveGain;
            try
            {
                source.MixInto(destination, groupGain * listenerGain);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Mixing the audio source on '{source.Name}'");
                sources.RemoveAt(i);
            }
        }
        SoftClip(destination);
    }

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        if (listeners.Contains(listener))
        {
            return;
        }
        listeners.Add(listener);
        if (listeners.Count > 1 && !warnedManyListeners)
        {
            warnedManyListeners = true;
            Log.Warning($"There are {listeners.Count} audio listeners switched on; only the one on '{listeners[0].Name}' is heard through.");
        }
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    private float ListenerGain()
    {
        if (listeners.Count > 0)
        {
            warnedNoListener = false;
            return listenerVolume;
        }
        if (!warnedNoListener && sources.Count > 0)
        {
            warnedNoListener = true;
            Log.Warning("Sounds are playing but no audio listener is switched on, so nothing is heard.");
        }
        return 0f;
    }

    private static void SoftClip(Span<float> samples)
    {
        const float Room = 1f - ClipKnee;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var magnitude = MathF.Abs(x);
            if (magnitude > ClipKnee)
            {
                // Above the knee, bend smoothly towards 1 instead of clipping hard.
                var over = (magnitude - ClipKnee) / Room;
                samples[i] = MathF.CopySign(ClipKnee + Room * over / (1f + over), x);
            }
            else if (float.IsNaN(x))
            {
                samples[i] = 0f;
            }
        }
    }
}
