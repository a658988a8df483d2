using Brightmoor.Engine;
using Brightmoor.Engine.Audio;

namespace Brightmoor.Game.Tests;

/// <summary>
/// A run with a small mixer registered as "MasterAudioMixer" (master above music, effects and voice, each
/// volume exposed under its group's name) the audio statics cleared by the engine's reset.
/// </summary>
public abstract class AudioFixture : GameTestBase
{
    protected AudioFixture()
    {
        Mixer = MakeMixer();
        Resources.Register(MyAudioManager.MixerResourceName, Mixer);
    }

    protected AudioMixer Mixer { get; }

    public static AudioMixer MakeMixer(bool withVoice = true)
    {
        var mixer = new AudioMixer("MasterAudioMixer", "masterVolume");
        mixer.ExposeVolume(mixer.Master, "masterVolume");
        mixer.AddGroup("musicVolume", mixer.Master, "musicVolume");
        mixer.AddGroup("sfxVolume", mixer.Master, "sfxVolume");
        if (withVoice)
        {
            mixer.AddGroup("voicefxVolume", mixer.Master, "voicefxVolume");
        }
        return mixer;
    }

    protected float Level(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out var decibels));
        return decibels;
    }

    protected MyAudioManager StartManager()
    {
        var manager = new GameObject("Audio").AddComponent<MyAudioManager>();
        Step();
        return manager;
    }

    /// <summary>A clip of constant level, <paramref name="seconds"/> long.</summary>
    protected static AudioClip Tone(string name, float seconds = 5f)
    {
        var frames = (int)(seconds * 22050);
        var data = new float[frames];
        Array.Fill(data, 0.25f);
        return AudioClip.Create(name, data, 1, 22050);
    }

    /// <summary>The music player with its four sources, after the audio manager, both started.</summary>
    protected MyCrossFadeAudioMixer StartMusicPlayer()
    {
        StartManager();
        var gameObject = new GameObject("AudioSource");
        var sources = new AudioSource[4];
        for (var i = 0; i < 4; i++)
        {
            sources[i] = gameObject.AddComponent<AudioSource>();
            sources[i].PlayOnAwake = false;
            sources[i].Loop = i < 2;
        }
        var player = gameObject.AddComponent<MyCrossFadeAudioMixer>();
        player.audioSource1 = sources[0];
        player.audioSource2 = sources[1];
        player.audioSource3 = sources[2];
        player.audioSource4 = sources[3];
        Step();
        return player;
    }
}
