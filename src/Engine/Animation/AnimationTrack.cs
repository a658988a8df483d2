using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// Keys over time for one property of one object below the animated one, found by its path of names
/// ("Body/LeftArm"; empty for the animated object itself). Positions and scales are interpolated in
/// straight lines, rotations by slerp, flags step at each key. Before the first key the first value holds,
/// after the last the last.
/// </summary>
public sealed class AnimationTrack
{
    [Serialized]
    public string Path { get; set; } = string.Empty;

    [Serialized]
    public AnimationTrackProperty Property { get; set; }

    /// <summary>Key times in seconds, rising.</summary>
    [Serialized]
    public float[] Times { get; set; } = Array.Empty<float>();

    /// <summary>Values of position and scale tracks, one per key.</summary>
    [Serialized]
    public Vector3[] Vectors { get; set; } = Array.Empty<Vector3>();

    [Serialized]
    public Quaternion[] Rotations { get; set; } = Array.Empty<Quaternion>();

    [Serialized]
    public bool[] Flags { get; set; } = Array.Empty<bool>();

    public bool IsFlag => Property is AnimationTrackProperty.Active or AnimationTrackProperty.RendererEnabled;

    public float EndTime => Times.Length == 0 ? 0f : Times[^1];

    /// <summary>How many keys carry a value; a track with a count that does not match its times is cut to the shorter.</summary>
    internal int KeyCount => Math.Min(Times.Length, Property switch
    {
        AnimationTrackProperty.LocalRotation => Rotations.Length,
        AnimationTrackProperty.Active or AnimationTrackProperty.RendererEnabled => Flags.Length,
        _ => Vectors.Length,
    });

    /// <summary>The key at or before <paramref name="time"/> and how far it is to the next one.</summary>
    private int Locate(float time, out float fraction)
    {
        var count = KeyCount;
        fraction = 0f;
        if (count <= 1 || time <= Times[0])
        {
            return 0;
        }
        if (time >= Times[count - 1])
        {
            return count - 1;
        }
        int low = 0, high = count - 1;
        while (high - low > 1)
        {
            var middle = (low + high) >> 1;
            if (Times[middle] <= time)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }
        var span = Times[high] - Times[low];
        fraction = span > 1e-9f ? (time - Times[low]) / span : 0f;
        return low;
    }

    internal Vector3 SampleVector(float time)
    {
        var i = Locate(time, out var f);
        return f <= 0f ? Vectors[i] : Vector3.Lerp(Vectors[i], Vectors[i + 1], f);
    }

    internal Quaternion SampleRotation(float time)
    {
        var i = Locate(time, out var f);
        return f <= 0f ? Rotations[i] : Quaternion.Slerp(Rotations[i], Rotations[i + 1], f);
    }

    internal bool SampleFlag(float time) => Flags[Locate(time, out _)];
}
