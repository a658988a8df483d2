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

    public IEnumerator CrossFadeMusic(AudioClip? clip, float fadeTime)
    {
        if (clip is not null)
        {
            currentAudioClipId = clip.InstanceId;
        }
        yield break;
    }
}
