/*
 * Checks how clips turn keys into poses and flags on the children of an animated object. Most
 * tests build a small character whose single state plays the clip under test, then call Evaluate,
 * which moves the animator on by the given seconds, and read the children's transforms or flags.
 * Evaluate calls add up, so each expected value depends on the ones before it. The last two tests
 * cover blending between two states and the refusal of malformed keys.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Animation;

public sealed class AnimationClipTests : EngineTestBase
{
    /// <summary>A character root with Body and Body/LeftArm (with a renderer) and a Sword child.</summary>
    private static (Animator Animator, Transform Arm, Transform Sword) Character(AnimationClip clip)
    {
        var root = new GameObject("Hero");
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var arm = GameObject.CreatePrimitive(PrimitiveType.Cube);
        // Clip paths are matched on object names, so the primitive must be renamed for
        // "Body/LeftArm" to find it.
        arm.Name = "LeftArm";
        arm.Transform.SetParent(body.Transform, false);
        arm.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        var sword = new GameObject("Sword");
        sword.Transform.SetParent(root.Transform, false);
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Swing", clip);
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return (animator, arm.Transform, sword.Transform);
    }

    [Fact]
    public void Curves_move_turn_and_scale_a_child_found_by_its_path()
    {
        var clip = new AnimationClip("swing")
            .SetPositionKeys("Body/LeftArm", new[] { 0f, 1f }, new[] { new Vector3(-1f, 0f, 0f), new Vector3(-1f, 2f, 0f) })
            .SetRotationKeys("Body/LeftArm", new[] { 0f, 1f }, new[] { Quaternion.Identity, MathUtil.FromEuler(0f, 90f, 0f) })
            .SetScaleKeys("Body/LeftArm", new[] { 0.5f, 1f }, new[] { Vector3.One, new Vector3(3f, 3f, 3f) });
        var (animator, arm, _) = Character(clip);

        // At 0.5 s position and rotation are halfway between their keys. Scale has only reached
        // its first key, so it is still one.
        animator.Evaluate(0.5f);
        Assert.Equal(new Vector3(-1f, 1f, 0f), arm.LocalPosition);
        Assert.Equal(45f, arm.LocalEulerAngles.Y, 2);
        Assert.Equal(Vector3.One, arm.LocalScale);

        // Now at 0.75 s, halfway between the scale keys at 0.5 and 1, which gives 2.
        animator.Evaluate(0.25f);
        Assert.Equal(new Vector3(2f, 2f, 2f), arm.LocalScale);

        // A clip that does not loop holds its last pose.
        animator.Evaluate(5f);
        Assert.Equal(new Vector3(-1f, 2f, 0f), arm.LocalPosition);
        Assert.Equal(90f, arm.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// Flags hold the value of the last key passed and are not blended. The calls land at 0.1, 0.4
    /// and 0.8 s.
    /// </summary>
    [Fact]
    public void Flag_curves_step_the_active_flag_and_a_renderer()
    {
        var clip = new AnimationClip("draw") { Length = 1f }
            .SetActiveKeys("Sword", new[] { 0f, 0.5f }, new[] { false, true })
            .SetRendererEnabledKeys("Body/LeftArm", new[] { 0f, 0.25f, 0.75f }, new[] { true, false, true });
        var (animator, arm, sword) = Character(clip);
        var renderer = arm.GetComponent<Renderer>()!;

        animator.Evaluate(0.1f);
        Assert.False(sword.GameObject.ActiveSelf);
        Assert.True(renderer.Enabled);
        // At 0.4 s the renderer has passed its key at 0.25, while the sword's key at 0.5 is still
        // ahead.
        animator.Evaluate(0.3f);
        Assert.False(renderer.Enabled);
        Assert.False(sword.GameObject.ActiveSelf);
        animator.Evaluate(0.4f);
        // The clip can switch the sword back on although it was inactive, because the animator
        // sits on the root and keeps running.
        Assert.True(sword.GameObject.ActiveSelf);
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_missing_path_is_logged_and_skipped()
    {
        var clip = new AnimationClip("bob") { IsLooping = true }
            .SetPositionKeys("Body/LeftArm", new[] { 0f, 1f }, new[] { Vector3.Zero, new Vector3(0f, 1f, 0f) })
            .SetPositionKeys("Tail", new[] { 0f, 1f }, new[] { Vector3.Zero, Vector3.One });
        var (animator, arm, _) = Character(clip);
        animator.Evaluate(2.25f);
        // The pose uses the wrapped time, 2.25 - 2 = 0.25 s.
        Assert.Equal(0.25f, arm.LocalPosition.Y, 4);
        // Normalised time is not wrapped: its whole part counts the loops finished.
        Assert.Equal(2.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // The path without an object costs one track and a log line; the arm above was still
        // animated.
        Assert.Contains(LogLines.Lines, l => l.Contains("'Tail'") && l.Contains("skipped"));
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses()
    {
        // With a single key each pose is constant, so the height read below depends on the blend
        // weight alone.
        var up = new AnimationClip("up").SetPositionKeys("Body", new[] { 0f }, new[] { new Vector3(0f, 1f, 0f) });
        var down = new AnimationClip("down").SetPositionKeys("Body", new[] { 0f }, new[] { new Vector3(0f, -1f, 0f) });
        var controller = new AnimatorController();
        controller.AddParameter("Down", AnimatorControllerParameterType.Bool);
        controller.BaseLayer.AddState("Up", up).AddTransition("Down").If("Down").WithDuration(1f);
        controller.BaseLayer.AddState("Down", down);
        var root = new GameObject("Root");
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        animator.Evaluate(0.1f);
        animator.SetBool("Down", true);
        // This call starts the transition and adds nothing to its progress; the next one brings
        // the fade to 0.4 of its 1 s.
        animator.Evaluate(0.1f);
        animator.Evaluate(0.4f);
        // 1 x 0.6 + (-1) x 0.4 = 0.2.
        Assert.Equal(0.2f, body.Transform.LocalPosition.Y, 4);
        animator.Evaluate(0.6f);
        Assert.Equal(-1f, body.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Keys_without_a_value_each_are_refused_with_a_log_line()
    {
        var clip = new AnimationClip("bad").SetPositionKeys("Body", new[] { 0f, 1f }, new[] { Vector3.Zero });
        // Here the counts agree but the times run backwards, which is refused as well. The clip
        // stays usable and simply gains no track.
        clip.SetRotationKeys("Body", new[] { 1f, 0f }, new[] { Quaternion.Identity, Quaternion.Identity });
        Assert.Empty(clip.Tracks);
        Assert.Equal(2, LogLines.Lines.Count(l => l.Contains("Clip 'bad'")));
    }
}
