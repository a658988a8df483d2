using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>A border between two areas of the world: whoever crosses it brings in the music of the area beyond.</summary>
public class MyAreaTransitionTrigger : Behaviour
{
    public enum Areas
    {
        LooneyTown = 0,
        ForestRoad = 1,
        ShadyCave = 2,
        BanditCamp = 3,
        KingsTrail = 4,
        SnowCastle = 5,
    }

    public Areas area;
    public GameObject? areaTriggerController;
    public bool changeMusic;

    // The volume's layer decides who can cross it: any collider that enters counts.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!changeMusic && !isPlayingAudioClip(area))
        {
            Scheduler.Run(ChangeMusic());
        }
    }

    public bool isPlayingAudioClip(Areas theArea)
    {
        var clip = AreaClip(theArea);
        return clip != null && MyCrossFadeAudioMixer.currentAudioClipId == clip.InstanceId;
    }

    public IEnumerator ChangeMusic()
    {
        changeMusic = true;
        var mixer = MyCrossFadeAudioMixer.instance;
        var clip = AreaClip(area);
        if (mixer != null && clip != null)
        {
            // The mixer waits by itself while another cross-fade runs.
            yield return mixer.CrossFadeMusic(clip, 0.1f);
        }
        changeMusic = false;
    }

    private static AudioClip? AreaClip(Areas theArea)
    {
        var mixer = MyCrossFadeAudioMixer.instance;
        if (mixer == null)
        {
            return null;
        }
        return theArea switch
        {
            Areas.LooneyTown => mixer.townBackgroundMusic,
            Areas.ForestRoad => mixer.forestRoadMusic,
            Areas.ShadyCave => mixer.caveMusic,
            Areas.BanditCamp => mixer.banditCampMusic,
            Areas.KingsTrail => mixer.mountainTrailMusic,
            Areas.SnowCastle => mixer.snowCastleMusic,
            _ => null,
        };
    }
}
