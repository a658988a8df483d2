using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor;

/// <summary>
/// The music and effect player for the whole run: two music sources that cross-fade, two sources for
/// one-shot effects, and the game's named clips. Its routines run on the scheduler package.
/// </summary>
public class MyCrossFadeAudioMixer : Behaviour
{
    public static MyCrossFadeAudioMixer? instance;

    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>Instance identity of the clip the last started cross-fade brought in; area music compares it with its own.</summary>
    public static int currentAudioClipId;

    public static AudioClip? currentBattleAudioClip;

    static MyCrossFadeAudioMixer() => StaticState.OnReset(() =>
    {
        instance = null;
        currentAudioClipId = 0;
        currentBattleAudioClip = null;
    });

    public AudioSource? audioSource1;
    public AudioSource? audioSource2;
    public AudioSource? audioSource3;
    public AudioSource? audioSource4;

    public AudioClip? loadingMusic;
    public AudioClip? titleMusic;
    public AudioClip? townBackgroundMusic;
    public AudioClip? forestRoadMusic;
    public AudioClip? caveMusic;
    public AudioClip? banditCampMusic;
    public AudioClip? mountainTrailMusic;
    public AudioClip? snowCastleMusic;
    public AudioClip? cutScene1Music;
    public AudioClip? cutScene1BattleMusic;
    public AudioClip? cutScene1HitSoundFX;
    public AudioClip? battleMusic;
    public AudioClip? headShotFX;
    public AudioClip? dialogOpenFx;
    public AudioClip? dialogCloseFx;
    public AudioClip? storyModeFx;
    public AudioClip? survivialModeFx;
    public AudioClip? receivedQuestFx;
    public AudioClip? compeleQuestFx;
    public AudioClip? levelUpFx;
    public AudioClip? easyFx;
    public AudioClip? normalFx;
    public AudioClip? hardFx;
    public AudioClip? impossibleFx;
    public AudioClip? gameOverFx;
    public AudioClip? openChestFx;
    public AudioClip? selectFx;
    public AudioClip? highLightFx;
    public AudioClip? itemFx;

    public AudioClip[] footSteps = Array.Empty<AudioClip>();
    public AudioClip[] onHit = Array.Empty<AudioClip>();
    public AudioClip[] weaponSound = Array.Empty<AudioClip>();
    public AudioClip[] spellOnHitSound = Array.Empty<AudioClip>();
    public AudioClip[] bossWeaponSound = Array.Empty<AudioClip>();

    public float maxVolume = 1f;
    public bool isFading;
    public bool isAudioSourceOnePlaying;
    public bool isBoss;

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }
        currentBattleAudioClip = cutScene1BattleMusic;
        var manager = MyAudioManager.instance;
        var music = manager == null ? null : manager.musicVolume;
        var effects = manager == null ? null : manager.sfxVolume;
        if (manager == null)
        {
            Log.Warning("The music player found no audio manager; music and effects play without their volume settings.");
        }
        if (audioSource1 != null)
        {
            audioSource1.Volume = maxVolume;
            audioSource1.OutputAudioMixerGroup = music;
        }
        if (audioSource2 != null)
        {
            audioSource2.OutputAudioMixerGroup = music;
            audioSource2.Volume = 0f;
            audioSource2.Pause();
        }
        if (audioSource3 != null)
        {
            audioSource3.OutputAudioMixerGroup = effects;
        }
        if (audioSource4 != null)
        {
            audioSource4.OutputAudioMixerGroup = effects;
        }
        isAudioSourceOnePlaying = true;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>
    /// A scheduler routine: brings in <paramref name="fadeInToMusic"/> on the idle music source while the other
    /// fades out, one step each <paramref name="fadeTime"/> seconds of game time. One cross-fade runs at a
    /// time; a later request polls every second until the running one is over.
    /// </summary>
    public IEnumerator CrossFadeMusic(AudioClip? fadeInToMusic, float fadeTime)
    {
        while (isFading)
        {
            yield return OneSecond;
        }
        if (fadeInToMusic == null)
        {
            Log.Warning("A cross-fade was asked for without a clip; the music stays as it is.");
            yield break;
        }
        var incoming = isAudioSourceOnePlaying ? audioSource2 : audioSource1;
        var outgoing = isAudioSourceOnePlaying ? audioSource1 : audioSource2;
        if (incoming == null || outgoing == null)
        {
            Log.Error($"The music player lacks a music source; '{fadeInToMusic.Name}' cannot be faded in.");
            yield break;
        }
        isFading = true;
        currentAudioClipId = fadeInToMusic.InstanceId;
        isAudioSourceOnePlaying = !isAudioSourceOnePlaying;
        incoming.Volume = 0f;
        if (incoming.Clip != fadeInToMusic)
        {
            incoming.Clip = fadeInToMusic;
        }
        incoming.Play();
        var step = new WaitForSeconds(fadeTime);
        while (incoming.Volume < maxVolume || outgoing.Volume > 0f)
        {
            incoming.Volume += 0.1f;
            outgoing.Volume -= 0.2f;
            yield return step;
        }
        outgoing.Pause();
        isFading = false;
    }

    /// <summary>A scheduler routine: plays <paramref name="fadeInToMusic"/> once on a free effect source at <paramref name="maxVolume"/>.</summary>
    public IEnumerator PlaySoundOnce(float maxVolume, AudioClip? fadeInToMusic)
    {
        if (fadeInToMusic == null)
        {
            Log.Warning("A sound effect was asked for without a clip; nothing plays.");
            yield break;
        }
        var source = audioSource3 != null && audioSource3.IsPlaying ? audioSource4 : audioSource3;
        if (source == null)
        {
            Log.Error($"The music player lacks an effect source; '{fadeInToMusic.Name}' is not played.");
            yield break;
        }
        source.Volume = maxVolume;
        source.Clip = fadeInToMusic;
        source.Loop = false;
        source.Play();
        while (true)
        {
            yield return OneSecond;
            if (source == null)
            {
                yield break;
            }
            if (!source.IsPlaying)
            {
                source.Pause();
                yield break;
            }
        }
    }

    /// <summary>Clears a cross-fade that was stopped midway, so the next one does not wait for it forever.</summary>
    public void ResetFading()
    {
        isFading = false;
    }
}
