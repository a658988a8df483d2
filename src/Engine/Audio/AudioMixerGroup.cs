namespace Brightmoor.Engine.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>: sources routed to it are scaled by its volume and by each
/// group above it. Its volume may be exposed under a parameter name, so code can set it in decibels.
/// </summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    /// <summary>The group above; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own volume as authored, in decibels (0 passes the sound as it is).</summary>
    [Serialized]
    public float VolumeDecibels { get; set; }

    /// <summary>The name under which <see cref="AudioMixer.SetFloat"/> reaches this volume; empty when not exposed.</summary>
    [Serialized]
    public string ExposedVolumeName { get; set; } = string.Empty;

    /// <summary>"Master/Music" and so on, from the master group down.</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>The volume now: a value set through the exposed parameter, or the authored one.</summary>
    internal float CurrentDecibels { get; set; }

    internal bool HasOverride { get; set; }

    /// <summary>The amplitude factor of this group and all above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            var group = this;
            for (var depth = 0; group is not null && depth < 64; depth++)
            {
                gain *= AudioMixer.DecibelsToGain(group.HasOverride ? group.CurrentDecibels : group.VolumeDecibels);
                group = group.Parent;
            }
            return gain;
        }
    }

    internal override void DestroyNow() => IsDestroyed = true;
}
