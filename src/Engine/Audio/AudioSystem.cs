using System.Collections.Concurrent;
using System.Diagnostics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Audio;

/// <summary>
/// Mixes every playing source into one stereo stream at <see cref="SampleRate"/> Hz. Headless, it mixes the
/// frame's real (unscaled) time at the end of each frame into <see cref="Buffer"/>, which keeps the latest
/// second for tests to read, so runs stay repeatable. With an <see cref="Output"/>, a mixer thread of its own
/// keeps the buffer <see cref="TargetLatencySeconds"/> ahead of the device, so a long frame on the game's
/// thread never lets the music run dry (with <see cref="MixOnThread"/> off, the frame tops it up instead).
/// The game thread never waits on the mixer: events go through a command queue and the parameters through
/// single-word fields (see <see cref="AudioChannel"/>). Gain is source volume × the output group and every
/// group above it × the listener volume; the sum is soft-clipped above 0.8.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const int SampleRate = 44100;
    private const int BlockFrames = 1024;
    private const float ClipKnee = 0.8f;
    private const double RealTimeMargin = 1.05;

    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly ConcurrentQueue<AudioCommand> commands = new();
    // Mixer side: touched only by whoever mixes (the mixer thread while it runs, else the game thread).
    private readonly List<AudioChannel> channels = new();
    private readonly float[] block = new float[BlockFrames * 2];
    private double frameDebt;
    private IAudioOutput? output;
    private Thread? mixerThread;
    private volatile bool stopMixer;
    private long underruns;
    private long underrunFramesSeen;
    private volatile float targetLatencySeconds = 0.12f;
    private float listenerVolume = 1f;
    private bool warnedNoListener;
    private bool warnedManyListeners;

    /// <summary>Runs after the other systems' end-of-frame work.</summary>
    public override int Order => 1000;

    /// <summary>The mixed stream, one second long.</summary>
    public AudioRingBuffer Buffer { get; } = new(SampleRate);

    /// <summary>How far ahead of the device the mix runs when an output is attached.</summary>
    public float TargetLatencySeconds
    {
        get => targetLatencySeconds;
        set => targetLatencySeconds = float.IsNaN(value) ? targetLatencySeconds : Math.Clamp(value, 0.01f, 0.9f);
    }

    /// <summary>
    /// Whether an attached output is fed by a mixer thread (the default) or by the end of each frame. Set it
    /// before the output; a change takes effect at the next output.
    /// </summary>
    public bool MixOnThread { get; set; } = true;

    /// <summary>Times the device found the stream short and played silence, as counted by the mixer.</summary>
    public long Underruns => Interlocked.Read(ref underruns);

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
            StopMixerThread();
            try
            {
                output?.Stop();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Stopping the audio output");
            }
            if (output is not null)
            {
                CountUnderruns();
                Log.Info($"Audio output stopped; the device ran short of sound {Underruns} times.");
            }
            output = null;
            Buffer.Clear();
            if (value is null)
            {
                return;
            }
            // The device's first read finds the stream full rather than counting as a drop-out.
            MixAhead(int.MaxValue);
            underrunFramesSeen = Buffer.UnderrunFrames;
            try
            {
                if (!value.Start(Buffer))
                {
                    return;
                }
                output = value;
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Starting the audio output");
                return;
            }
            if (MixOnThread)
            {
                StartMixerThread();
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
        RefreshAll();
        if (mixerThread is not null)
        {
            return;
        }
        if (output is not null)
        {
            frameDebt = 0;
            MixAhead(int.MaxValue);
            return;
        }
        frameDebt += GameEngine.Current.Clock.UnscaledDeltaSeconds * SampleRate;
        var frames = (int)frameDebt;
        frameDebt -= frames;
        MixIntoBuffer(frames);
    }

    public override void Shutdown() => Output = null;

    /// <summary>
    /// Mixes the next <c>destination.Length / 2</c> stereo frames into <paramref name="destination"/>
    /// (overwriting it) and moves every source on by that much, after taking in the commands sent so far.
    /// Only one thread may mix at a time: while a mixer thread runs, it is the one.
    /// </summary>
    public void Mix(Span<float> destination)
    {
        while (commands.TryDequeue(out var command))
        {
            Apply(command);
        }
        destination.Clear();
        for (var i = channels.Count - 1; i >= 0; i--)
        {
            var channel = channels[i];
            try
            {
                channel.Mix(destination);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Mixing the audio source on '{channel.Name}'");
                channel.Listed = false;
                channels.RemoveAt(i);
            }
        }
        SoftClip(destination);
    }

    internal void Register(AudioSource source)
    {
        if (sources.Contains(source))
        {
            return;
        }
        sources.Add(source);
        Refresh(source);
        commands.Enqueue(new AudioCommand(AudioCommand.Kind.Add, source.Channel));
    }

    internal void Unregister(AudioSource source)
    {
        if (sources.Remove(source))
        {
            commands.Enqueue(new AudioCommand(AudioCommand.Kind.Remove, source.Channel));
        }
    }

    internal void Send(in AudioCommand command) => commands.Enqueue(command);

    /// <summary>Hands the source's parameters to its channel, with the gain of its group and the listener.</summary>
    internal void Refresh(AudioSource source) => Refresh(source, ListenerGain());

    /// <summary>Tops the stream up to the target latency, at most <paramref name="maximumFrames"/>; returns the frames mixed.</summary>
    private int MixAhead(int maximumFrames)
    {
        CountUnderruns();
        var wanted = Math.Min(maximumFrames, (int)(TargetLatencySeconds * SampleRate) - Buffer.Count);
        MixIntoBuffer(wanted);
        return Math.Max(0, wanted);
    }

    private void MixIntoBuffer(int frames)
    {
        while (frames > 0)
        {
            var chunk = Math.Min(frames, BlockFrames);
            var span = block.AsSpan(0, chunk * 2);
            Mix(span);
            Buffer.Write(span);
            frames -= chunk;
        }
    }

    private void CountUnderruns()
    {
        var missed = Buffer.UnderrunFrames;
        if (missed > underrunFramesSeen)
        {
            underrunFramesSeen = missed;
            Interlocked.Increment(ref underruns);
        }
    }

    private void StartMixerThread()
    {
        stopMixer = false;
        mixerThread = new Thread(RunMixer) { IsBackground = true, Name = "Audio mixer", Priority = ThreadPriority.AboveNormal };
        mixerThread.Start();
    }

    private void StopMixerThread()
    {
        var thread = mixerThread;
        if (thread is null)
        {
            return;
        }
        stopMixer = true;
        thread.Join();
        mixerThread = null;
    }

    private void RunMixer()
    {
        var clock = Stopwatch.StartNew();
        var mixed = 0L;
        while (!stopMixer)
        {
            try
            {
                // Never far ahead of real time: a device that takes sound faster than it plays (a null
                // device) would otherwise keep the thread mixing flat out. The margin covers a device clock
                // running a little fast.
                var allowed = (long)((clock.Elapsed.TotalSeconds * RealTimeMargin + TargetLatencySeconds) * SampleRate) - mixed;
                // A quarter block at a time, so the queue's commands are heard soon after they are sent.
                var frames = allowed > 0 ? MixAhead((int)Math.Min(allowed, BlockFrames / 4)) : 0;
                mixed += frames;
                if (frames == 0)
                {
                    Thread.Sleep(1);
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "The audio mixer");
                Thread.Sleep(10);
            }
        }
    }

    private void Apply(in AudioCommand command)
    {
        var channel = command.Channel;
        switch (command.What)
        {
            case AudioCommand.Kind.Add:
                if (!channel.Listed)
                {
                    channel.Listed = true;
                    channels.Add(channel);
                }
                break;
            case AudioCommand.Kind.Remove:
                if (channel.Listed)
                {
                    channel.Listed = false;
                    channels.Remove(channel);
                }
                break;
            default:
                channel.Apply(command);
                break;
        }
    }

    private void RefreshAll()
    {
        var listenerGain = ListenerGain();
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            var source = sources[i];
            if (source.IsDestroyed)
            {
                Unregister(source);
                continue;
            }
            Refresh(source, listenerGain);
        }
    }

    private static void Refresh(AudioSource source, float listenerGain)
    {
        var group = source.OutputAudioMixerGroup;
        var groupGain = group is null || group.IsDestroyed ? 1f : group.EffectiveGain;
        var channel = source.Channel;
        channel.Gain = source.Mute ? 0f : source.Volume * groupGain * listenerGain;
        channel.Pitch = source.Pitch;
        channel.Loop = source.Loop;
        channel.Paused = source.IsPaused;
    }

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
