using System.Globalization;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor;

/// <summary>
/// Loads the game's mixer, puts the four saved volumes on it and hands out its groups. The first instance
/// stays; the groups are assets, so later scenes keep using them.
/// </summary>
public class MyAudioManager : Behaviour
{
    public const string MixerResourceName = "MasterAudioMixer";
    public const string MasterKey = "masterVolume";
    public const string MusicKey = "musicVolume";
    public const string SfxKey = "sfxVolume";
    public const string VoiceKey = "voicefxVolume";

    /// <summary>The level of the lowest stored volume, 0.01: 20 × ln(0.01).</summary>
    public const float LowestLevelDecibels = -92.10341f;

    public static MyAudioManager? instance;

    static MyAudioManager() => StaticState.OnReset(() => instance = null);

    public AudioMixer? audioMixer;
    public AudioMixerGroup? voicefxVolume;
    public AudioMixerGroup? masterVolume;
    public AudioMixerGroup? sfxVolume;
    public AudioMixerGroup? musicVolume;
    public float defaultValue = -1000f;

    /// <summary>
    /// A linear volume as a mixer level: 20 × ln(volume), a steep taper the stored volumes were made with.
    /// Zero (or less) has no logarithm, so it gets the mixer's floor, which is silence.
    /// </summary>
    public static float VolumeToDecibels(float volume) =>
        volume > 0f && !float.IsNaN(volume) ? 20f * MathF.Log(volume) : AudioMixer.SilenceDecibels;

    /// <summary>The volume a mixer level stands for, the taper read backwards; the floor and below give 0.</summary>
    public static float DecibelsToVolume(float decibels) =>
        float.IsNaN(decibels) || decibels <= AudioMixer.SilenceDecibels ? 0f : MathF.Exp(decibels / 20f);

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }
        audioMixer = Resources.Load<AudioMixer>(MixerResourceName);
        InitAudio(MasterKey);
        InitAudio(MusicKey);
        InitAudio(SfxKey);
        InitAudio(VoiceKey);
        Preferences.Save();
        FindGroups();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Puts the volume saved under <paramref name="key"/> on the mixer parameter of that name and stores it back.</summary>
    public void InitAudio(string key)
    {
        if (!Preferences.HasKey(key))
        {
            SetLevel(key, 0f);
            Preferences.SetFloat(key, 1f);
            return;
        }
        var value = Preferences.GetFloat(key, defaultValue);
        Log.Info("volumeID: " + value.ToString(CultureInfo.InvariantCulture));
        if (value > 0.01f)
        {
            SetLevel(key, VolumeToDecibels(value));
        }
        else
        {
            SetLevel(key, LowestLevelDecibels);
            value = 0.01f;
        }
        Preferences.SetFloat(key, value);
    }

    /// <summary>The group for a routing type; null for an unknown type or a group that was not found.</summary>
    public AudioMixerGroup? GroupFor(MyAudioMixerGroup.MyAudioMixerGroupType type) => type switch
    {
        MyAudioMixerGroup.MyAudioMixerGroupType.MASTER => masterVolume,
        MyAudioMixerGroup.MyAudioMixerGroupType.MUSIC => musicVolume,
        MyAudioMixerGroup.MyAudioMixerGroupType.SOUNDFX => sfxVolume,
        MyAudioMixerGroup.MyAudioMixerGroupType.VOICEFX => voicefxVolume,
        _ => null,
    };

    private void SetLevel(string key, float decibels)
    {
        if (audioMixer == null)
        {
            // Resources.Load has said why; the volume is still kept for the settings rows.
            return;
        }
        audioMixer.SetFloat(key, decibels);
    }

    private void FindGroups()
    {
        masterVolume = FirstGroup(MasterKey);
        musicVolume = masterVolume == null ? null : FirstGroup(MusicKey);
        sfxVolume = musicVolume == null ? null : FirstGroup(SfxKey);
        voicefxVolume = sfxVolume == null ? null : FirstGroup(VoiceKey);
        if (voicefxVolume == null)
        {
            Log.Error("Error loading mixer group");
        }
    }

    private AudioMixerGroup? FirstGroup(string name)
    {
        if (audioMixer == null)
        {
            return null;
        }
        var found = audioMixer.FindMatchingGroups(name);
        return found.Length > 0 ? found[0] : null;
    }
}
