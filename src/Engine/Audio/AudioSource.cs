using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Audio;

/// <summary>
/// Plays a clip into a mixer group (or straight to the listener). Sound is 2D: the spatial blend is kept
/// as data but not applied. Audio runs in real time; the time scale does not slow or pause it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>One-shots a source can play at once over its own clip; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    private readonly AudioVoice[] oneShots = new AudioVoice[MaxOneShots];
    private AudioVoice main;
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool paused;
    private int oneShotSerial;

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
            main = default;
        }
    }

    [Serialized]
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>0 to 1.</summary>
    [Serialized]
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together, 0.05 to 4.</summary>
    [Serialized]
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? pitch : Math.Clamp(value, 0.05f, 4f);
    }

    [Serialized]
    public bool Loop { get; set; }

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
            if (main.Active)
            {
                return true;
            }
            foreach (var shot in oneShots)
            {
                if (shot.Active)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Where the clip is, in seconds.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(main.Position / clip.Frequency);
        set
        {
            if (clip is null || float.IsNaN(value))
            {
                return;
            }
            main.Position = Math.Clamp(value, 0f, clip.Length) * (double)clip.Frequency;
        }
    }

    /// <summary>Where the clip is, in sample frames of the clip.</summary>
    public int TimeSamples => (int)main.Position;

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
        main = new AudioVoice { Clip = clip, Active = true, VolumeScale = 1f, FirstBlock = true };
        EnsureRegistered();
    }

    /// <summary>Stops the clip and every one-shot; the next play starts from the beginning.</summary>
    public void Stop()
    {
        paused = false;
        main = new AudioVoice { Clip = clip };
        Array.Clear(oneShots);
    }

    public void Pause() => paused = true;

    public void UnPause() => paused = false;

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
        var slot = -1;
        var oldest = int.MaxValue;
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (!oneShots[i].Active)
            {
                slot = i;
                break;
            }
            if (oneShots[i].Serial < oldest)
            {
                oldest = oneShots[i].Serial;
                slot = i;
            }
        }
        oneShots[slot] = new AudioVoice
        {
            Clip = oneShot,
            Active = true,
            VolumeScale = float.IsNaN(volumeScale) ? 1f : Math.Max(0f, volumeScale),
            Serial = ++oneShotSerial,
            FirstBlock = true,
        };
        EnsureRegistered();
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

    /// <summary>Adds this source's sound to <paramref name="mix"/> (interleaved stereo) and moves its voices on.</summary>
    internal void MixInto(Span<float> mix, float outputGain)
    {
        if (paused)
        {
            return;
        }
        var gain = Mute ? 0f : volume * outputGain;
        if (main.Active)
        {
            AudioVoice.Mix(ref main, mix, gain, pitch, Loop);
        }
        for (var i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].Active)
            {
                AudioVoice.Mix(ref oneShots[i], mix, gain, pitch, loop: false);
            }
        }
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
