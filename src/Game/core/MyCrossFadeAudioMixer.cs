using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;

namespace Brightmoor;

// Grows with its own work.
public class MyCrossFadeAudioMixer : Behaviour
{
    public static MyCrossFadeAudioMixer? instance;
    public static int currentAudioClipId;

    public AudioClip? loadingMusic;
    public AudioClip? titleMusic;

    public AudioSource? audioSource3;
    public AudioSource? audioSource4;
    public AudioClip? openChestFx;

    protected override void Awake() => instance ??= this;

    public IEnumerator CrossFadeMusic(AudioClip? clip, float fadeTime)
    {
        if (clip is not null)
        {
            currentAudioClipId = clip.InstanceId;
        }
        yield break;
    }

    public IEnumerator PlaySoundOnce(float maxVolume, AudioClip? fadeInToMusic)
    {
        var source = audioSource3 != null && audioSource3.IsPlaying ? audioSource4 : audioSource3;
        if (source != null)
        {
            source.Volume = maxVolume;
            source.Clip = fadeInToMusic;
            source.Loop = false;
            source.Play();
        }
        yield break;
    }
}
