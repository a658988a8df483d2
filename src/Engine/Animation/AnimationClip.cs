/*
 * Holds the keyframe tracks and timed events of one clip and checks them as they are added. The
 * Set...Keys methods each build a track and pass it to SetTrack, which refuses bad keys or
 * replaces the track with the same path and property; AddEvent keeps the events sorted. Refused
 * input is logged rather than thrown, and each of these methods returns the clip so that calls can
 * be chained. Tracks and Events can also be set directly, which skips these checks.
 */
using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Keyframed motion of an object and the objects below it (see <see cref="AnimationTrack"/>), with timed
/// <see cref="AnimationEvent"/>s. Build one in code with the Set...Keys methods and <see cref="AddEvent"/>.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>
    /// 0 means no explicit length; the getter then works one out.
    /// </summary>
    private float length;

    public AnimationClip()
        : this("Clip")
    {
    }

    public AnimationClip(string name) => Name = name;

    /// <summary>Seconds; when not set, the time of the last key or event.</summary>
    [Serialized]
    public float Length
    {
        // An explicit length wins even when keys or events lie beyond it. Otherwise each read
        // scans the lists: a last key at 1.5 and an event at 2 give 2, and an empty clip gives 0.
        get
        {
            if (length > 0f)
            {
                return length;
            }
            var end = 0f;
            foreach (var track in Tracks)
            {
                end = MathF.Max(end, track.EndTime);
            }
            foreach (var animationEvent in Events)
            {
                end = MathF.Max(end, animationEvent.Time);
            }
            return end;
        }
        // Zero, negative, NaN and infinite values all return the clip to the computed length.
        set => length = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    [Serialized]
    public bool IsLooping { get; set; }

    [Serialized]
    public List<AnimationTrack> Tracks { get; set; } = new();

    /// <summary>Kept in time order by <see cref="AddEvent"/>.</summary>
    [Serialized]
    public List<AnimationEvent> Events { get; set; } = new();

    /// <summary>
    /// A null path becomes the empty string, and null values count as 0 keys, which SetTrack
    /// refuses with a log line.
    /// </summary>
    public AnimationClip SetPositionKeys(string path, float[] times, Vector3[] values) =>
        SetTrack(new AnimationTrack { Path = path ?? string.Empty, Property = AnimationTrackProperty.LocalPosition, Times = times, Vectors = values }, values?.Length ?? 0);

    public AnimationClip SetRotationKeys(string path, float[] times, Quaternion[] values) =>
        SetTrack(new AnimationTrack { Path = path ?? string.Empty, Property = AnimationTrackProperty.LocalRotation, Times = times, Rotations = values }, values?.Length ?? 0);

    /// <summary>Rotations given as Euler angles in degrees.</summary>
    public AnimationClip SetRotationKeys(string path, float[] times, Vector3[] eulerDegrees)
    {
        // Null angles give an empty array here, so they too end in SetTrack's log line instead of
        // an exception.
        var rotations = new Quaternion[eulerDegrees?.Length ?? 0];
        for (var i = 0; i < rotations.Length; i++)
        {
            rotations[i] = MathUtil.FromEuler(eulerDegrees![i]);
        }
        return SetRotationKeys(path, times, rotations);
    }

    public AnimationClip SetScaleKeys(string path, float[] times, Vector3[] values) =>
        SetTrack(new AnimationTrack { Path = path ?? string.Empty, Property = AnimationTrackProperty.LocalScale, Times = times, Vectors = values }, values?.Length ?? 0);

    public AnimationClip SetActiveKeys(string path, float[] times, bool[] values) =>
        SetTrack(new AnimationTrack { Path = path ?? string.Empty, Property = AnimationTrackProperty.Active, Times = times, Flags = values }, values?.Length ?? 0);

    public AnimationClip SetRendererEnabledKeys(string path, float[] times, bool[] values) =>
        SetTrack(new AnimationTrack { Path = path ?? string.Empty, Property = AnimationTrackProperty.RendererEnabled, Times = times, Flags = values }, values?.Length ?? 0);

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        if (animationEvent is null || string.IsNullOrEmpty(animationEvent.FunctionName) || !float.IsFinite(animationEvent.Time) || animationEvent.Time < 0f)
        {
            Log.Error($"Clip '{Name}': an animation event needs a method name and a time of 0 or more; it is left out.");
            return this;
        }
        // Searches from the end, so events added in time order need no shifting. An event at 1
        // added to times 0, 1, 1, 2 lands at index 3, after its equals; events at the same time
        // keep the order they were added in.
        var index = Events.Count;
        while (index > 0 && Events[index - 1].Time > animationEvent.Time)
        {
            index--;
        }
        Events.Insert(index, animationEvent);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(AnimationEvent.Call(time, functionName));

    /// <summary>
    /// Only marks the clip; its tracks and events stay in place.
    /// </summary>
    internal override void DestroyNow() => IsDestroyed = true;

    private AnimationClip SetTrack(AnimationTrack track, int valueCount)
    {
        var times = track.Times;
        if (times is null || times.Length == 0 || times.Length != valueCount)
        {
            Log.Error($"Clip '{Name}': the {track.Property} keys of '{track.Path}' need one value per time; the track is left out.");
            return this;
        }
        for (var i = 0; i < times.Length; i++)
        {
            // A time may repeat but not go back: 0, 1, 1, 2 passes and 0, 2, 1 does not.
            if (!float.IsFinite(times[i]) || (i > 0 && times[i] < times[i - 1]))
            {
                Log.Error($"Clip '{Name}': the {track.Property} key times of '{track.Path}' must be finite and rising; the track is left out.");
                return this;
            }
        }
        // Runs only after every check has passed, so refused keys leave an earlier track for the
        // same path and property untouched.
        Tracks.RemoveAll(t => t.Path == track.Path && t.Property == track.Property);
        Tracks.Add(track);
        return this;
    }
}
