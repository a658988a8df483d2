using Brightmoor.Engine;
using Brightmoor.Engine.Audio;

namespace Brightmoor.Content.Audio;

/// <summary>
/// The game's sound content: the mixer "MasterAudioMixer" (a master group "masterVolume" above the groups
/// "musicVolume", "sfxVolume" and "voicefxVolume", each volume exposed under its group's name), the music
/// and effect player "AudioSource" with all its clips, and every clip as a resource of its own name.
/// <see cref="Register"/> runs once at start-up; nothing is rendered until a clip is first played.
/// </summary>
public static class AudioContent
{
    public const string MixerName = MyAudioManager.MixerResourceName;
    public const string MusicPlayerName = "AudioSource";
    public const string AudioManagerObjectName = "MyAudioManager";

    /// <summary>Registers the mixer, the music player and every clip with the running engine's resources.</summary>
    public static void Register()
    {
        EnsureFormat();
        Resources.Register(MixerName, () => CreateMixer());
        foreach (var name in GameSounds.Names)
        {
            var clipName = name;
            Resources.Register(clipName, () => GameSounds.Create(clipName));
        }
        Resources.Register(MusicPlayerName, () => CreateMusicPlayer(static name => Resources.Load<AudioClip>(name)));
    }

    /// <summary>
    /// The objects the first scene carries so the loader has music at the very first switch: the audio
    /// manager, then the music player (in that order, so the groups exist when the player routes its sources).
    /// </summary>
    public static IReadOnlyList<GameObject> SceneObjects()
    {
        EnsureFormat();
        var manager = new GameObject(AudioManagerObjectName);
        manager.AddComponent<MyAudioManager>();
        return new[] { manager, CreateMusicPlayer(GameSounds.Create) };
    }

    /// <summary>Lets scene documents refer to clips by name.</summary>
    public static void EnsureFormat()
    {
        if (AssetFormats.For(typeof(AudioClip)) is not AudioClipByNameFormat)
        {
            AssetFormats.Register(new AudioClipByNameFormat());
        }
    }

    public static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer(MixerName, MyAudioManager.MasterKey);
        mixer.ExposeVolume(mixer.Master, MyAudioManager.MasterKey);
        mixer.AddGroup(MyAudioManager.MusicKey, mixer.Master, MyAudioManager.MusicKey);
        mixer.AddGroup(MyAudioManager.SfxKey, mixer.Master, MyAudioManager.SfxKey);
        mixer.AddGroup(MyAudioManager.VoiceKey, mixer.Master, MyAudioManager.VoiceKey);
        return mixer;
    }

    /// <summary>The music and effect player: four sources (the two music ones looping) and every named clip and clip array.</summary>
    public static GameObject CreateMusicPlayer(Func<string, AudioClip?> clip)
    {
        var gameObject = new GameObject(MusicPlayerName);
        // The player is kept for the whole run, so the ear goes with it: music plays on while scenes and their cameras change.
        gameObject.AddComponent<AudioListener>();
        var sources = new AudioSource[4];
        for (var i = 0; i < sources.Length; i++)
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

        player.loadingMusic = clip("loadingMusic");
        player.titleMusic = clip("titleMusic");
        player.townBackgroundMusic = clip("townBackgroundMusic");
        player.forestRoadMusic = clip("forestRoadMusic");
        player.caveMusic = clip("caveMusic");
        player.banditCampMusic = clip("banditCampMusic");
        player.mountainTrailMusic = clip("mountainTrailMusic");
        player.snowCastleMusic = clip("snowCastleMusic");
        player.cutScene1Music = clip("cutScene1Music");
        player.cutScene1BattleMusic = clip("cutScene1BattleMusic");
        player.cutScene1HitSoundFX = clip("cutScene1HitSoundFX");
        player.battleMusic = clip("battleMusic");
        player.headShotFX = clip("headShotFX");
        player.dialogOpenFx = clip("dialogOpenFx");
        player.dialogCloseFx = clip("dialogCloseFx");
        player.storyModeFx = clip("storyModeFx");
        player.survivialModeFx = clip("survivialModeFx");
        player.receivedQuestFx = clip("receivedQuestFx");
        player.compeleQuestFx = clip("compeleQuestFx");
        player.levelUpFx = clip("levelUpFx");
        player.easyFx = clip("easyFx");
        player.normalFx = clip("normalFx");
        player.hardFx = clip("hardFx");
        player.impossibleFx = clip("impossibleFx");
        player.gameOverFx = clip("gameOverFx");
        player.openChestFx = clip("openChestFx");
        player.selectFx = clip("selectFx");
        player.highLightFx = clip("highLightFx");
        player.itemFx = clip("itemFx");

        player.footSteps = Clips(GameSounds.FootSteps, clip);
        player.onHit = Clips(GameSounds.OnHit, clip);
        player.weaponSound = Clips(GameSounds.WeaponSound, clip);
        player.spellOnHitSound = Clips(GameSounds.SpellOnHitSound, clip);
        player.bossWeaponSound = Clips(GameSounds.BossWeaponSound, clip);
        return gameObject;
    }

    private static AudioClip[] Clips(string[] names, Func<string, AudioClip?> clip)
    {
        var clips = new List<AudioClip>(names.Length);
        foreach (var name in names)
        {
            if (clip(name) is { } found)
            {
                clips.Add(found);
            }
        }
        return clips.ToArray();
    }
}
