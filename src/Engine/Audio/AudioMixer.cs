using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.Audio;

/// <summary>
/// A mixer asset: a tree of groups under one master group, and volume parameters exposed by name in
/// decibels. -80 dB and below is silence (minus infinity is accepted); the loudest a group goes is +20 dB.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    public const float SilenceDecibels = -80f;
    public const float MaximumDecibels = 20f;

    private readonly List<AudioMixerGroup> groups = new();

    public AudioMixer(string name = "AudioMixer", string masterName = "Master")
    {
        Name = name;
        Master = new AudioMixerGroup(this, masterName, null);
        groups.Add(Master);
    }

    public AudioMixerGroup Master { get; }

    /// <summary>Every group, the master first, each after its parent.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? exposedVolumeName = null)
    {
        parent ??= Master;
        if (!ReferenceEquals(parent.Mixer, this))
        {
            Log.Error($"The group '{parent.Name}' belongs to another mixer; '{name}' is put under '{Master.Name}' of '{Name}'.");
            parent = Master;
        }
        var group = new AudioMixerGroup(this, name, parent) { ExposedVolumeName = exposedVolumeName ?? string.Empty };
        // Keep each group after its parent and its parent's earlier children, so searches go down the tree.
        var index = groups.IndexOf(parent) + 1;
        while (index < groups.Count && IsBelow(groups[index], parent))
        {
            index++;
        }
        groups.Insert(index, group);
        return group;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> as the parameter <paramref name="name"/>.</summary>
    public void ExposeVolume(AudioMixerGroup group, string name)
    {
        if (group is null || !ReferenceEquals(group.Mixer, this))
        {
            Log.Error($"The mixer '{Name}' cannot expose '{name}': the group is not one of its own.");
            return;
        }
        group.ExposedVolumeName = name ?? string.Empty;
    }

    /// <summary>Sets an exposed parameter in decibels; false (and a log line) for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float decibels)
    {
        var group = FindExposed(name);
        if (group is null)
        {
            Log.Error($"The mixer '{Name}' has no exposed parameter '{name}'.");
            return false;
        }
        if (float.IsNaN(decibels))
        {
            Log.Error($"The mixer parameter '{name}' cannot be set to a value that is not a number; it stays {Current(group)} dB.");
            return false;
        }
        group.CurrentDecibels = decibels;
        group.HasOverride = true;
        return true;
    }

    /// <summary>The value of an exposed parameter in decibels; false for an unknown name.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        var group = FindExposed(name);
        if (group is null)
        {
            decibels = 0f;
            return false;
        }
        decibels = Current(group);
        return true;
    }

    /// <summary>Returns an exposed parameter to its authored value.</summary>
    public bool ClearFloat(string name)
    {
        var group = FindExposed(name);
        if (group is null)
        {
            Log.Error($"The mixer '{Name}' has no exposed parameter '{name}' to clear.");
            return false;
        }
        group.HasOverride = false;
        return true;
    }

    /// <summary>
    /// The groups whose path from the master contains <paramref name="subPath"/> as whole names
    /// ("Music", "Master/SFX"), each followed by the groups below it, in tree order. An empty path gives all.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var wanted = (subPath ?? string.Empty).Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (wanted.Length == 0)
        {
            return groups.ToArray();
        }
        var found = new List<AudioMixerGroup>();
        foreach (var group in groups)
        {
            var names = group.Path.Split('/');
            for (var start = 0; start + wanted.Length <= names.Length; start++)
            {
                var match = true;
                for (var k = 0; k < wanted.Length && match; k++)
                {
                    match = string.Equals(names[start + k], wanted[k], StringComparison.OrdinalIgnoreCase);
                }
                if (match)
                {
                    found.Add(group);
                    break;
                }
            }
        }
        return found.ToArray();
    }

    /// <summary>10^(dB/20), with -80 dB and below as silence and +20 dB as the ceiling.</summary>
    public static float DecibelsToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= SilenceDecibels)
        {
            return 0f;
        }
        return MathF.Pow(10f, MathF.Min(decibels, MaximumDecibels) / 20f);
    }

    /// <summary>20·log10(gain), with silence as -80 dB.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0f || float.IsNaN(gain) ? SilenceDecibels : MathF.Max(SilenceDecibels, 20f * MathF.Log10(gain));

    internal override void DestroyNow() => IsDestroyed = true;

    private static float Current(AudioMixerGroup group) => group.HasOverride ? group.CurrentDecibels : group.VolumeDecibels;

    private AudioMixerGroup? FindExposed(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        foreach (var group in groups)
        {
            if (string.Equals(group.ExposedVolumeName, name, StringComparison.Ordinal))
            {
                return group;
            }
        }
        return null;
    }

    private static bool IsBelow(AudioMixerGroup group, AudioMixerGroup ancestor)
    {
        for (var parent = group.Parent; parent is not null; parent = parent.Parent)
        {
            if (ReferenceEquals(parent, ancestor))
            {
                return true;
            }
        }
        return false;
    }
}
