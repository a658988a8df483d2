using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>
/// Authors a clip on a figure's skeleton by bone name: poses as Euler degrees (bones start unturned, so a
/// pose is the whole turn) and moves as offsets from the bone's bind position. Between keys the motion
/// eases in and out; clips play their tracks in straight lines, so each span is written as a few
/// in-between keys on the eased curve. A looping clip whose keys stop short of its length returns to its first key.
/// </summary>
public sealed class FigureClip
{
    /// <summary>In-between keys written per span; enough that the ease reads as a curve at 60 frames a second.</summary>
    public const int Steps = 4;

    private readonly FigureSkeleton skeleton;
    private readonly AnimationClip clip;

    public FigureClip(FigureSkeleton skeleton, string name, float length, bool loop)
    {
        this.skeleton = skeleton;
        clip = new AnimationClip(name) { Length = length, IsLooping = loop };
    }

    public float Length => clip.Length;

    /// <summary>Turns a bone through the poses given, as (seconds, Euler degrees). A bone this figure lacks is skipped.</summary>
    public FigureClip Turn(string bone, params (float Time, Vector3 Degrees)[] keys)
    {
        if (!skeleton.Has(bone) || keys.Length == 0)
        {
            return this;
        }
        var rotations = new (float Time, Quaternion Value)[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            rotations[i] = (keys[i].Time, MathUtil.FromEuler(keys[i].Degrees));
        }
        var (times, values) = Ease(rotations, (a, b, t) => Quaternion.Slerp(a, b, t));
        clip.SetRotationKeys(skeleton.PathOf(bone), times, values);
        return this;
    }

    /// <summary>Moves a bone by offsets from where it stands at bind pose, as (seconds, metres).</summary>
    public FigureClip Move(string bone, params (float Time, Vector3 Offset)[] keys)
    {
        if (!skeleton.Has(bone) || keys.Length == 0)
        {
            return this;
        }
        var rest = skeleton.LocalJoint(skeleton.IndexOf(bone));
        var positions = new (float Time, Vector3 Value)[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            positions[i] = (keys[i].Time, rest + keys[i].Offset);
        }
        var (times, values) = Ease(positions, Vector3.Lerp);
        clip.SetPositionKeys(skeleton.PathOf(bone), times, values);
        return this;
    }

    /// <summary>A named moment in the clip (the strike of an attack), heard by the figure's behaviours.</summary>
    public FigureClip Event(float time, string functionName)
    {
        clip.AddEvent(time, functionName);
        return this;
    }

    public AnimationClip Build() => clip;

    private (float[] Times, T[] Values) Ease<T>((float Time, T Value)[] keys, Func<T, T, float, T> mix)
    {
        var list = keys.OrderBy(k => k.Time).ToList();
        if (clip.IsLooping && list[^1].Time < clip.Length - 1e-4f)
        {
            list.Add((clip.Length, list[0].Value));
        }
        var times = new List<float> { list[0].Time };
        var values = new List<T> { list[0].Value };
        for (var i = 0; i + 1 < list.Count; i++)
        {
            var (start, from) = list[i];
            var (end, to) = list[i + 1];
            for (var step = 1; step <= Steps; step++)
            {
                var f = (float)step / Steps;
                times.Add(start + ((end - start) * f));
                values.Add(mix(from, to, f * f * (3f - (2f * f))));
            }
        }
        return (times.ToArray(), values.ToArray());
    }
}
