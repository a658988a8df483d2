using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Audio;

/// <summary>
/// Plays a clip into a mixer group (or straight to the listener). Sound is 2D: the spatial blend is kept
/// as data but not applied. Audio runs in real time; the time scale does not slow or pause it.
/// <para>
/// The voices live with the mixer, which may run on its own thread: what is asked here is sent as a
/// command, and until the mixer has taken it in, <see cref="IsPlaying"/> and <see cref="Time"/> answer
/// with what was asked.
/// </para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>One-shots a source can play at once over its own clip; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    private AudioChannel? channel;
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool paused;
    private int issued;
    // What the last commands ask for, while the mixer has not taken them in; null where they leave it as it was.
    private bool? expectMain;
    private bool? expectShot;
    private double? expectPosition;

    [Serialized]
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }
            // A new clip starts from its beginning and does not play until asked.
            clip = value;
            expectMain = false;
            expectPosition = 0;
            Send(AudioCommand.Kind.SetClip, value);
        }
    }

    [Serialized]
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>0 to 1.</summary>
    [Serialized]
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? volume : Math.Clamp(value, 0f, 1f);
            System?.Refresh(this);
        }
    }

    /// <summary>Playback speed and pitch together, 0.05 to 4.</summary>
    [Serialized]
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? pitch : Math.Clamp(value, 0.05f, 4f);
            System?.Refresh(this);
        }
    }

    [Serialized]
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            System?.Refresh(this);
        }
    }

    [Serialized]
    public bool Mute { get; set; }

    /// <summary>Starts the clip each time the source is switched on.</summary>
    [Serialized]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Kept for scene data; sound is not placed in space.</summary>
    [Serialized]
    public float SpatialBlend { get; set; }

    /// <summary>The clip or a one-shot is sounding (not paused, not stopped, not at its end).</summary>
    public bool IsPlaying
    {
        get
        {
            if (paused)
            {
                return false;
            }
            if (channel is null)
            {
                return false;
            }
            if (channel.AppliedSerial >= issued)
            {
                return channel.MainActive || channel.ShotActive;
            }
            return (expectMain ?? channel.MainActive) || (expectShot ?? channel.ShotActive);
        }
    }

    /// <summary>Where the clip is, in seconds.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(Position / clip.Frequency);
        set
        {
            if (clip is null || float.IsNaN(value))
            {
                return;
            }
            var position = Math.Clamp(value, 0f, clip.Length) * (double)clip.Frequency;
            expectPosition = position;
            Send(AudioCommand.Kind.Seek, null, position);
        }
    }

    /// <summary>Where the clip is, in sample frames of the clip.</summary>
    public int TimeSamples => (int)Position;

    /// <summary>The mixer's side of this source, made once and kept for its life.</summary>
    internal AudioChannel Channel => channel ??= new AudioChannel(Name);

    private double Position
    {
        get
        {
            if (channel is null)
            {
                return expectPosition ?? 0;
            }
            return channel.AppliedSerial >= issued ? channel.Position : expectPosition ?? channel.Position;
        }
    }

    private AudioSystem? System => channel is null ? null : GameEngine.Current.GetSystem<AudioSystem>();

    /// <summary>Plays the clip from its start (a paused or playing clip starts again).</summary>
    public void Play()
    {
        if (clip is null)
        {
            Log.Warning($"The audio source on '{Name}' has no clip to play.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"The audio source on '{Name}' cannot play while it or its object is switched off.");
            return;
        }
        LoadOrWarn(clip);
        paused = false;
        EnsureRegistered();
        expectMain = true;
        expectPosition = 0;
        Send(AudioCommand.Kind.Play, clip);
    }

    /// <summary>Stops the clip and every one-shot; the next play starts from the beginning.</summary>
    public void Stop()
    {
        paused = false;
        expectMain = false;
        expectShot = false;
        expectPosition = 0;
        Send(AudioCommand.Kind.Stop, clip);
    }

    public void Pause()
    {
        paused = true;
        System?.Refresh(this);
    }

    public void UnPause()
    {
        paused = false;
        System?.Refresh(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays, at this source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning($"The audio source on '{Name}' was asked to play a one-shot without a clip.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"The audio source on '{Name}' cannot play a one-shot while it or its object is switched off.");
            return;
        }
        LoadOrWarn(oneShot);
        EnsureRegistered();
        expectShot = true;
        Send(AudioCommand.Kind.OneShot, oneShot, float.IsNaN(volumeScale) ? 1f : Math.Max(0f, volumeScale));
    }

    protected override void OnEnable()
    {
        EnsureRegistered();
        if (PlayOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        GameEngine.Current.GetSystem<AudioSystem>()?.Unregister(this);
    }

    protected override void OnDestroy() => GameEngine.Current.GetSystem<AudioSystem>()?.Unregister(this);

    /// <summary>Whether the source is paused on the game's side (the mixer reads it from its channel).</summary>
    internal bool IsPaused => paused;

    private void Send(AudioCommand.Kind kind, AudioClip? played, double value = 0)
    {
        // Nothing to tell a mixer that has never heard of this source: its state starts from what is asked.
        var system = System;
        if (system is null)
        {
            return;
        }
        system.Refresh(this);
        system.Send(new AudioCommand(kind, Channel, played, value, ++issued));
    }

    private void EnsureRegistered()
    {
        if (IsActiveAndEnabled)
        {
            GameEngine.Current.GetOrAddSystem<AudioSystem>().Register(this);
        }
    }

    private void LoadOrWarn(AudioClip played)
    {
        // A clip that can make its data again (a generated one, or one unloaded to save memory) comes back
        // when it is played, rather than sounding silent.
        if (!played.IsLoaded && played.CanReload)
        {
            played.LoadAudioData();
        }
        if (!played.IsLoaded)
        {
            Log.Warning($"The audio clip '{played.Name}' has no audio data loaded; the source on '{Name}' plays silence.");
        }
    }
}
