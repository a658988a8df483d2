/*
 * Builds ready-made animation clips for a figure's skeleton, each method chaining Turn and Move
 * calls on a FigureClip and handing back the clip from Build. Distances are written as fractions
 * of the skeleton's height so they suit a small or a tall figure, while angles are the same for
 * all. Turn and Move skip bones the skeleton lacks, so the cape, tail and wing tracks can stand in
 * the chain for figures without them. The looping clips leave out the closing key, which
 * FigureClip adds from the first one; the one-shot clips write a last key at their full length. No
 * state is kept between calls.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>
/// Stock motions on the shared skeleton, to use as they are or as a start: an idle breath with a weight
/// shift, a run with arm swing, a one-handed attack (wind-up, strike, recovery), a flinch and a death fall.
/// Signs on this skeleton: a negative X turn swings an arm or a thigh forward, a positive X turn bends a
/// knee and leans the spine forward, a negative X turn bends an elbow, and a Z turn lifts an arm sideways
/// (negative for the left arm, positive for the right).
/// </summary>
public static class FigureClips
{
    /// <summary>
    /// Seconds into the attack at which the blow lands, used for both the strike pose and its
    /// event. It has to stay between the wind-up (0.3) and the hold (0.55): FigureClip sorts keys
    /// by time, so a value outside that range would silently play the poses in another order.
    /// </summary>
    public const float AttackStrikeTime = 0.42f;

    /// <summary>
    /// Each track has two keys, at the start and at half the length, and the loop's closing key
    /// brings it back. At 2.4 seconds the figure breathes in until 1.2 and is back in its first
    /// pose at 2.4, so the loop has no jump.
    /// </summary>
    public static AnimationClip Idle(FigureSkeleton skeleton, float length = 2.4f)
    {
        // Scales only the hip shift: at a height of 1.8 the hips move about 0.022 m sideways and
        // 0.014 m down.
        var h = Height(skeleton);
        // Turns a fraction of the clip into seconds, so another length slows or quickens the
        // breath without touching the poses.
        float At(float fraction) => length * fraction;
        // The arms and forearms start at 5 and -12 degrees, the same values Attack starts and ends
        // with; change them in both places, or the arms will no longer line up between the two
        // clips. Left and right arms take opposite Z signs to lift away from the body. Only the
        // left shin bends, as the hips shift to +X.
        return new FigureClip(skeleton, "Idle", length, loop: true)
            .Move(FigureBones.Hips, (0f, Vector3.Zero), (At(0.5f), new Vector3(0.012f * h, -0.008f * h, 0f)))
            .Turn(FigureBones.Spine, (0f, new Vector3(1f, 0f, 0f)), (At(0.5f), new Vector3(0f, 0f, -1.5f)))
            .Turn(FigureBones.Chest, (0f, new Vector3(-1.5f, 0f, 0f)), (At(0.5f), new Vector3(2.5f, 2f, 0f)))
            .Turn(FigureBones.Head, (0f, new Vector3(2f, -4f, 0f)), (At(0.5f), new Vector3(-1f, 5f, 0f)))
            .Turn(FigureBones.LeftArm, (0f, new Vector3(0f, 0f, -5f)), (At(0.5f), new Vector3(3f, 0f, -8f)))
            .Turn(FigureBones.RightArm, (0f, new Vector3(0f, 0f, 5f)), (At(0.5f), new Vector3(3f, 0f, 8f)))
            .Turn(FigureBones.LeftForearm, (0f, new Vector3(-12f, 0f, 0f)), (At(0.5f), new Vector3(-18f, 0f, 0f)))
            .Turn(FigureBones.RightForearm, (0f, new Vector3(-12f, 0f, 0f)), (At(0.5f), new Vector3(-18f, 0f, 0f)))
            .Turn(FigureBones.LeftShin, (0f, new Vector3(2f, 0f, 0f)), (At(0.5f), new Vector3(6f, 0f, 0f)))
            .Turn(FigureBones.Cape, (0f, new Vector3(4f, 0f, 0f)), (At(0.5f), new Vector3(7f, 0f, 0f)))
            .Turn(FigureBones.Tail, (0f, new Vector3(-10f, -12f, 0f)), (At(0.5f), new Vector3(-6f, 12f, 0f)))
            .Turn(FigureBones.TailMiddle, (0f, new Vector3(0f, 10f, 0f)), (At(0.5f), new Vector3(0f, -14f, 0f)))
            .Turn(FigureBones.LeftWing, (0f, new Vector3(0f, 10f, 0f)), (At(0.5f), new Vector3(0f, 22f, 4f)))
            .Turn(FigureBones.RightWing, (0f, new Vector3(0f, -10f, 0f)), (At(0.5f), new Vector3(0f, -22f, -4f)))
            .Build();
    }

    /// <summary>One full stride (two steps) in <paramref name="length"/> seconds.</summary>
    public static AnimationClip Run(FigureSkeleton skeleton, float length = 0.7f)
    {
        // Used for the hips' rise and fall, from 0.02 of the height below the bind position to
        // 0.015 above it: 0.036 m down and 0.027 m up at a height of 1.8.
        var h = Height(skeleton);
        // The moment the second step starts, 0.35 s in a 0.7 s stride. Tracks made with Stride
        // have keys only here and at 0, and the loop closes them at the full length.
        var half = length * 0.5f;
        // Spacing for motions that need a pose between the steps. The hips, spine and cape use
        // keys at 0, 0.175, 0.35 and 0.525 s of a 0.7 s stride and repeat their pair of poses, so
        // they bob twice per stride, once for each step.
        var quarter = length * 0.25f;
        // The second step mirrors the first: what the left side does at 0, the right does at half a stride.
        (float, Vector3)[] Stride(Vector3 first, Vector3 second) => new[] { (0f, first), (half, second) };
        // A change to one limb needs the same change half a stride later on the other side: the
        // left shin's 12, 30, 75, 60 is the right shin's 75, 60, 12, 30 started two keys on. Each
        // arm swings against the thigh on its own side, so at 0 the left thigh is forward (-42)
        // and the left arm back (38), and the chest twists against the hips. The wings are the
        // exception: both beat at the same time, with their signs flipped.
        return new FigureClip(skeleton, "Run", length, loop: true)
            .Move(FigureBones.Hips,
                (0f, new Vector3(0f, -0.02f * h, 0f)), (quarter, new Vector3(0f, 0.015f * h, 0f)),
                (half, new Vector3(0f, -0.02f * h, 0f)), (half + quarter, new Vector3(0f, 0.015f * h, 0f)))
            .Turn(FigureBones.Hips, Stride(new Vector3(0f, 8f, 0f), new Vector3(0f, -8f, 0f)))
            .Turn(FigureBones.Spine, (0f, new Vector3(10f, 0f, 0f)), (quarter, new Vector3(13f, 0f, 0f)), (half, new Vector3(10f, 0f, 0f)), (half + quarter, new Vector3(13f, 0f, 0f)))
            .Turn(FigureBones.Chest, Stride(new Vector3(0f, -14f, 0f), new Vector3(0f, 14f, 0f)))
            .Turn(FigureBones.Head, Stride(new Vector3(-6f, 6f, 0f), new Vector3(-6f, -6f, 0f)))
            .Turn(FigureBones.LeftThigh, Stride(new Vector3(-42f, 0f, 0f), new Vector3(30f, 0f, 0f)))
            .Turn(FigureBones.RightThigh, Stride(new Vector3(30f, 0f, 0f), new Vector3(-42f, 0f, 0f)))
            .Turn(FigureBones.LeftShin, (0f, new Vector3(12f, 0f, 0f)), (quarter, new Vector3(30f, 0f, 0f)), (half, new Vector3(75f, 0f, 0f)), (half + quarter, new Vector3(60f, 0f, 0f)))
            .Turn(FigureBones.RightShin, (0f, new Vector3(75f, 0f, 0f)), (quarter, new Vector3(60f, 0f, 0f)), (half, new Vector3(12f, 0f, 0f)), (half + quarter, new Vector3(30f, 0f, 0f)))
            .Turn(FigureBones.LeftFoot, Stride(new Vector3(-10f, 0f, 0f), new Vector3(25f, 0f, 0f)))
            .Turn(FigureBones.RightFoot, Stride(new Vector3(25f, 0f, 0f), new Vector3(-10f, 0f, 0f)))
            .Turn(FigureBones.LeftArm, Stride(new Vector3(38f, 0f, -8f), new Vector3(-48f, 0f, -6f)))
            .Turn(FigureBones.RightArm, Stride(new Vector3(-48f, 0f, 6f), new Vector3(38f, 0f, 8f)))
            .Turn(FigureBones.LeftForearm, Stride(new Vector3(-35f, 0f, 0f), new Vector3(-75f, 0f, 0f)))
            .Turn(FigureBones.RightForearm, Stride(new Vector3(-75f, 0f, 0f), new Vector3(-35f, 0f, 0f)))
            .Turn(FigureBones.Cape, (0f, new Vector3(16f, 0f, 0f)), (quarter, new Vector3(22f, 0f, 0f)), (half, new Vector3(16f, 0f, 0f)), (half + quarter, new Vector3(22f, 0f, 0f)))
            .Turn(FigureBones.CapeTip, (0f, new Vector3(6f, 0f, 0f)), (quarter, new Vector3(14f, 0f, 0f)), (half, new Vector3(6f, 0f, 0f)), (half + quarter, new Vector3(14f, 0f, 0f)))
            .Turn(FigureBones.Tail, Stride(new Vector3(-20f, -15f, 0f), new Vector3(-20f, 15f, 0f)))
            .Turn(FigureBones.TailMiddle, Stride(new Vector3(0f, 15f, 0f), new Vector3(0f, -15f, 0f)))
            .Turn(FigureBones.LeftWing, Stride(new Vector3(0f, 30f, 10f), new Vector3(0f, 36f, -6f)))
            .Turn(FigureBones.RightWing, Stride(new Vector3(0f, -30f, -10f), new Vector3(0f, -36f, 6f)))
            .Build();
    }

    /// <summary>
    /// A right-handed overhead strike: wind-up to 0.3 s, the blow lands at <see cref="AttackStrikeTime"/>, back
    /// to rest by the end. <paramref name="strikeEvent"/>, when given, is the event sent as the blow lands.
    /// </summary>
    public static AnimationClip Attack(FigureSkeleton skeleton, string? strikeEvent = null)
    {
        // This and the three times below are seconds and must rise in this order, because the keys
        // are sorted by time before the spans between them are eased.
        const float windUp = 0.3f;
        // Taken from the public constant so that the pose, the event and callers who read the
        // constant agree on one moment.
        const float strike = AttackStrikeTime;
        // Bones with a key here stay close to the strike pose for 0.13 s before they recover;
        // those without one start back as soon as the blow has landed.
        const float hold = 0.55f;
        // With a length of one second, a time in seconds is also the fraction of the clip played.
        const float end = 1f;
        var h = Height(skeleton);
        // The clip does not loop, so no closing key is added and every track writes its own at the
        // end. The right arm goes from -160 to -35 degrees in the 0.12 s between wind-up and
        // strike, which gives the blow its speed. Keep neighbouring poses of a bone less than 180
        // degrees apart: the spans are blended with Quaternion.Slerp, which takes the shorter way
        // round. The right shin has no wind-up key, so it bends evenly from the start up to the
        // strike.
        var clip = new FigureClip(skeleton, "Attack", end, loop: false)
            .Move(FigureBones.Hips, (0f, Vector3.Zero), (windUp, new Vector3(0f, -0.01f * h, -0.03f * h)), (strike, new Vector3(0f, -0.04f * h, 0.06f * h)),
                (hold, new Vector3(0f, -0.04f * h, 0.06f * h)), (end, Vector3.Zero))
            .Turn(FigureBones.Spine, (0f, Vector3.Zero), (windUp, new Vector3(-10f, -12f, 0f)), (strike, new Vector3(22f, 14f, 0f)), (hold, new Vector3(20f, 12f, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.Chest, (0f, Vector3.Zero), (windUp, new Vector3(-6f, -22f, 0f)), (strike, new Vector3(10f, 24f, 0f)), (hold, new Vector3(8f, 20f, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.Head, (0f, Vector3.Zero), (windUp, new Vector3(-4f, 20f, 0f)), (strike, new Vector3(6f, -20f, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.RightArm, (0f, new Vector3(0f, 0f, 5f)), (windUp, new Vector3(-160f, 0f, 25f)), (strike, new Vector3(-35f, 0f, 10f)),
                (hold, new Vector3(-30f, 0f, 10f)), (end, new Vector3(0f, 0f, 5f)))
            .Turn(FigureBones.RightForearm, (0f, new Vector3(-12f, 0f, 0f)), (windUp, new Vector3(-70f, 0f, 0f)), (strike, new Vector3(-8f, 0f, 0f)), (end, new Vector3(-12f, 0f, 0f)))
            .Turn(FigureBones.RightHand, (0f, Vector3.Zero), (windUp, new Vector3(-20f, 0f, 0f)), (strike, new Vector3(30f, 0f, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.LeftArm, (0f, new Vector3(0f, 0f, -5f)), (windUp, new Vector3(-50f, 0f, -25f)), (strike, new Vector3(30f, 0f, -20f)), (end, new Vector3(0f, 0f, -5f)))
            .Turn(FigureBones.LeftForearm, (0f, new Vector3(-12f, 0f, 0f)), (windUp, new Vector3(-40f, 0f, 0f)), (strike, new Vector3(-60f, 0f, 0f)), (end, new Vector3(-12f, 0f, 0f)))
            .Turn(FigureBones.LeftThigh, (0f, Vector3.Zero), (windUp, new Vector3(-8f, 0f, 0f)), (strike, new Vector3(-38f, 0f, 0f)), (hold, new Vector3(-36f, 0f, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.LeftShin, (0f, Vector3.Zero), (windUp, new Vector3(10f, 0f, 0f)), (strike, new Vector3(35f, 0f, 0f)), (hold, new Vector3(34f, 0f, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.RightThigh, (0f, Vector3.Zero), (windUp, new Vector3(6f, 0f, 0f)), (strike, new Vector3(22f, 0f, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.RightShin, (0f, Vector3.Zero), (strike, new Vector3(20f, 0f, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.Cape, (0f, Vector3.Zero), (windUp, new Vector3(10f, 0f, 0f)), (strike, new Vector3(30f, 0f, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.Tail, (0f, Vector3.Zero), (windUp, new Vector3(-25f, 20f, 0f)), (strike, new Vector3(-10f, -25f, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.LeftWing, (0f, Vector3.Zero), (windUp, new Vector3(0f, 45f, 15f)), (strike, new Vector3(0f, -15f, -5f)), (end, Vector3.Zero))
            .Turn(FigureBones.RightWing, (0f, Vector3.Zero), (windUp, new Vector3(0f, -45f, -15f)), (strike, new Vector3(0f, 15f, 5f)), (end, Vector3.Zero));
        // Without a name the clip is built with no event, which suits a figure that is only looked
        // at.
        if (strikeEvent is not null)
        {
            // Event adds to the builder itself, so its return value can be ignored here.
            clip.Event(strike, strikeEvent);
        }
        return clip.Build();
    }

    /// <summary>A hit from the front: thrown back for a tenth of a second, then recovered.</summary>
    public static AnimationClip Flinch(FigureSkeleton skeleton, float length = 0.45f)
    {
        // Scales the knock-back: at a height of 1.8 the hips go 0.072 m back and 0.027 m down.
        var h = Height(skeleton);
        // Fixed in seconds, so a longer clip slows only the recovery, which takes 0.35 s at the
        // default length. A length of 0.1 or less would put the closing key at or before this one
        // and spoil the order.
        const float hit = 0.1f;
        // Every track has the same three moments: bind pose, thrown back, bind pose.
        return new FigureClip(skeleton, "Flinch", length, loop: false)
            .Move(FigureBones.Hips, (0f, Vector3.Zero), (hit, new Vector3(0f, -0.015f * h, -0.04f * h)), (length, Vector3.Zero))
            .Turn(FigureBones.Spine, (0f, Vector3.Zero), (hit, new Vector3(-14f, 0f, 4f)), (length, Vector3.Zero))
            .Turn(FigureBones.Chest, (0f, Vector3.Zero), (hit, new Vector3(-10f, 12f, 0f)), (length, Vector3.Zero))
            .Turn(FigureBones.Head, (0f, Vector3.Zero), (hit, new Vector3(-22f, -8f, 8f)), (length, Vector3.Zero))
            .Turn(FigureBones.LeftArm, (0f, Vector3.Zero), (hit, new Vector3(-20f, 0f, -28f)), (length, Vector3.Zero))
            .Turn(FigureBones.RightArm, (0f, Vector3.Zero), (hit, new Vector3(-20f, 0f, 28f)), (length, Vector3.Zero))
            .Turn(FigureBones.LeftForearm, (0f, Vector3.Zero), (hit, new Vector3(-45f, 0f, 0f)), (length, Vector3.Zero))
            .Turn(FigureBones.RightForearm, (0f, Vector3.Zero), (hit, new Vector3(-45f, 0f, 0f)), (length, Vector3.Zero))
            .Turn(FigureBones.LeftShin, (0f, Vector3.Zero), (hit, new Vector3(12f, 0f, 0f)), (length, Vector3.Zero))
            .Turn(FigureBones.RightShin, (0f, Vector3.Zero), (hit, new Vector3(12f, 0f, 0f)), (length, Vector3.Zero))
            .Build();
    }

    /// <summary>The knees give, the figure falls on its back, bounces once and lies still (the clip holds its last pose).</summary>
    public static AnimationClip Death(FigureSkeleton skeleton, float length = 1.6f)
    {
        var h = Height(skeleton);
        // Height of the hip joint at the bind pose, needed because Move takes offsets and not
        // positions.
        var hip = skeleton.Joint(FigureBones.Hips).Y;
        // Fixed in seconds while the later keys scale with the length. The length must stay above
        // 0.5, since at 0.5 the landing at 0.7 of it falls on this same moment.
        const float buckle = 0.35f;
        // When the back meets the ground: 1.12 s of the default 1.6.
        var down = length * 0.7f;
        // Top of the bounce, 1.312 s by default. The hips rise by 0.025 of the height here and
        // have settled again by the end.
        var bounce = length * 0.82f;
        // Taking the hip height away turns the wanted resting height into an offset. With a height
        // of 1.8 and hips at 0.9 the offset is 0.18 - 0.9 = -0.72, which leaves the hips 0.18 m
        // up, and the body lands 0.576 m behind where it stood.
        var lying = new Vector3(0f, (0.1f * h) - hip, -0.32f * h);
        // The hips carry the fall: their turn to -90 about X lays the whole body back, and the
        // other turns only shape the limbs on top of it. The bounce is in the hips' position
        // alone. The chest, forearms and cape have no key at the landing and ease from the buckle
        // straight to the end, while the tail and wings skip the buckle.
        return new FigureClip(skeleton, "Death", length, loop: false)
            .Move(FigureBones.Hips, (0f, Vector3.Zero), (buckle, new Vector3(0f, -0.16f * h, -0.02f * h)), (down, lying),
                (bounce, lying + new Vector3(0f, 0.025f * h, 0f)), (length, lying))
            .Turn(FigureBones.Hips, (0f, Vector3.Zero), (buckle, new Vector3(-10f, 0f, 0f)), (down, new Vector3(-88f, 8f, 0f)), (length, new Vector3(-90f, 8f, 0f)))
            .Turn(FigureBones.Spine, (0f, Vector3.Zero), (buckle, new Vector3(20f, 0f, 0f)), (down, new Vector3(-4f, 0f, 0f)), (length, Vector3.Zero))
            .Turn(FigureBones.Chest, (0f, Vector3.Zero), (buckle, new Vector3(12f, -8f, 0f)), (length, new Vector3(0f, -5f, 0f)))
            .Turn(FigureBones.Head, (0f, Vector3.Zero), (buckle, new Vector3(25f, 0f, 0f)), (down, new Vector3(-20f, 25f, 0f)), (length, new Vector3(-12f, 35f, 0f)))
            .Turn(FigureBones.LeftThigh, (0f, Vector3.Zero), (buckle, new Vector3(-55f, 0f, -5f)), (down, new Vector3(-8f, 0f, -10f)), (length, new Vector3(-4f, 0f, -12f)))
            .Turn(FigureBones.RightThigh, (0f, Vector3.Zero), (buckle, new Vector3(-45f, 0f, 5f)), (down, new Vector3(-20f, 0f, 8f)), (length, new Vector3(-14f, 0f, 10f)))
            .Turn(FigureBones.LeftShin, (0f, Vector3.Zero), (buckle, new Vector3(85f, 0f, 0f)), (down, new Vector3(20f, 0f, 0f)), (length, new Vector3(8f, 0f, 0f)))
            .Turn(FigureBones.RightShin, (0f, Vector3.Zero), (buckle, new Vector3(75f, 0f, 0f)), (down, new Vector3(40f, 0f, 0f)), (length, new Vector3(30f, 0f, 0f)))
            .Turn(FigureBones.LeftArm, (0f, Vector3.Zero), (buckle, new Vector3(-30f, 0f, -15f)), (down, new Vector3(0f, 0f, -75f)), (length, new Vector3(0f, 0f, -80f)))
            .Turn(FigureBones.RightArm, (0f, Vector3.Zero), (buckle, new Vector3(-40f, 0f, 20f)), (down, new Vector3(-10f, 0f, 60f)), (length, new Vector3(-10f, 0f, 65f)))
            .Turn(FigureBones.LeftForearm, (0f, Vector3.Zero), (buckle, new Vector3(-50f, 0f, 0f)), (length, new Vector3(-25f, 0f, 0f)))
            .Turn(FigureBones.RightForearm, (0f, Vector3.Zero), (buckle, new Vector3(-60f, 0f, 0f)), (length, new Vector3(-40f, 0f, 0f)))
            // Lying on its back, the figure lies on its cape.
            .Turn(FigureBones.Cape, (0f, Vector3.Zero), (buckle, new Vector3(15f, 0f, 0f)), (length, new Vector3(-4f, 0f, 0f)))
            .Turn(FigureBones.Tail, (0f, Vector3.Zero), (down, new Vector3(60f, 20f, 0f)), (length, new Vector3(70f, 25f, 0f)))
            .Turn(FigureBones.LeftWing, (0f, Vector3.Zero), (down, new Vector3(0f, 60f, 20f)), (length, new Vector3(0f, 65f, 25f)))
            .Turn(FigureBones.RightWing, (0f, Vector3.Zero), (down, new Vector3(0f, -60f, -20f)), (length, new Vector3(0f, -65f, -25f)))
            .Build();
    }

    /// <summary>
    /// The unit for all distances in these clips; turns never use it.
    /// </summary>
    private static float Height(FigureSkeleton skeleton) => skeleton.Height;
}
