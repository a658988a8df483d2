/*
 * Looks up the group for groupType once, at Start, in the shared MyAudioManager, whose own Start
 * must have found the groups by then.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor;

/// <summary>Sends every audio source on its object to one of the audio manager's groups.</summary>
public class MyAudioMixerGroup : Behaviour
{
    public enum MyAudioMixerGroupType
    {
        MASTER = 0,
        MUSIC = 1,
        SOUNDFX = 2,
        VOICEFX = 3,
    }

    public MyAudioMixerGroupType groupType;

    protected override void Start()
    {
        // A value such as 4 stops here, since GroupFor would return null and the loop would
        // overwrite the sources' groups.
        if (groupType is < MyAudioMixerGroupType.MASTER or > MyAudioMixerGroupType.VOICEFX)
        {
            return;
        }
        var manager = MyAudioManager.instance;
        if (manager == null)
        {
            Log.Warning($"'{GameObject.Name}' has no audio manager to take its {groupType} group from; its sounds play ungrouped.");
            return;
        }
        // Null when the manager found no such group; the loop assigns it all the same.
        var group = manager.GroupFor(groupType);
        foreach (var source in GetComponents<AudioSource>())
        {
            source.OutputAudioMixerGroup = group;
        }
    }
}
