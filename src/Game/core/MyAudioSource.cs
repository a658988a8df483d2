using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor;

/// <summary>
/// Plays one of its clips at random on the audio source beside it: voices, footsteps and hits. A pick that
/// repeats the clip that played last plays nothing, so the same sound never comes twice in a row.
/// </summary>
public class MyAudioSource : Behaviour
{
    /// <summary>A random index below the count; tests put their own sequence here.</summary>
    internal static Func<int, int> PickIndex = count => Random.Shared.Next(count);

    static MyAudioSource() => StaticState.OnReset(() => PickIndex = count => Random.Shared.Next(count));

    public List<AudioClip> audioClips = new();
    public AudioSource? audioSource;
    public int index;
    public int lastIndex = -1;

    protected override void Awake()
    {
        if (audioSource == null)
        {
            audioSource = GetComponent<AudioSource>();
        }
    }

    public void Play(bool loop)
    {
        if (audioClips == null || audioClips.Count == 0)
        {
            return;
        }
        index = PickIndex(audioClips.Count);
        if (index == lastIndex)
        {
            return;
        }
        if (audioSource == null)
        {
            Log.Warning($"'{GameObject.Name}' has clips to play but no audio source to play them on.");
            return;
        }
        audioSource.Clip = audioClips[index];
        audioSource.Loop = loop;
        audioSource.Play();
        lastIndex = index;
    }

    public void Stop()
    {
        if (audioSource != null)
        {
            audioSource.Stop();
        }
    }
}
