/*
 * Checks the animator's state machine: state hashes, transitions and their conditions,
 * cross-fades, layers, time scaling, restarts and parameter lookup. Most tests take the controller
 * built by a shared helper, attach it to a new object, set parameters and step the engine, then
 * compare the current state's hash with the expected path. Parameters take effect on the next
 * step, whereas Play changes the state at once. Frames last a sixtieth of a second and the
 * helper's clips one second, so frame counts translate directly into normalised time.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Animation;

public sealed class AnimatorTests : EngineTestBase
{
    /// <summary>A one-second clip for a state; looping when asked.</summary>
    private static AnimationClip Clip(string name, bool loop = false, float length = 1f) => new(name) { Length = length, IsLooping = loop };

    /// <summary>
    /// Idle (looping) to Attack1 on the trigger "Attack", Attack1 on to Attack2 on the same trigger, both
    /// back to Idle at their end; Run from Idle while the bool "Run" is set and back when it is clear;
    /// Die from any state on the bool "Die".
    /// </summary>
    private static AnimatorController Controller(float duration = 0f)
    {
        var controller = new AnimatorController("Fighter");
        controller.AddParameter("Attack", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Run", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Die", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("Combo", AnimatorControllerParameterType.Int);
        var layer = controller.BaseLayer;
        // No default state is named, and playback begins in Idle, the first state added.
        var idle = layer.AddState("Idle", Clip("idle", loop: true));
        var run = layer.AddState("Run", Clip("run", loop: true));
        var attack1 = layer.AddState("Attack1", Clip("attack1"));
        var attack2 = layer.AddState("Attack2", Clip("attack2"));
        layer.AddState("Take Damage", Clip("hit"));
        layer.AddState("Die", Clip("die"));
        idle.AddTransition("Attack1").If("Attack").WithDuration(duration);
        attack1.AddTransition("Attack2").If("Attack").WithDuration(duration);
        // Needs no parameter: reaching the end of the clip is the whole condition.
        attack1.AddTransition("Idle").AtExitTime(1f).WithDuration(duration);
        attack2.AddTransition("Idle").AtExitTime(1f).WithDuration(duration);
        idle.AddTransition("Run").If("Run").WithDuration(duration);
        run.AddTransition("Idle").IfNot("Run").WithDuration(duration);
        // Strictly greater: a speed of exactly 5 stays in Idle.
        idle.AddTransition("Take Damage").Greater("Speed", 5f).WithDuration(duration);
        idle.AddTransition("Attack2").IntEquals("Combo", 2).WithDuration(duration);
        layer.AddAnyStateTransition("Die").If("Die").WithDuration(duration);
        return controller;
    }

    private static Animator Make(AnimatorController controller, string name = "Fighter")
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Base layer states are hashed with the layer name in front, so the short name alone gives a
    /// different value.
    /// </summary>
    private static int State(string name) => Animator.StringToHash("Base Layer." + name);

    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    [InlineData("Take Damage")]
    [InlineData("Die")]
    public void A_state_reports_the_hash_of_its_base_layer_path(string state)
    {
        var animator = Make(Controller());
        // No step follows, so this also shows that Play switches state immediately.
        animator.Play(state);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Base Layer." + state), info.FullPathHash);
        Assert.Equal(Animator.StringToHash(state), info.ShortNameHash);
        // IsName accepts the short name as well as the full path.
        Assert.True(info.IsName(state));
        Assert.True(info.IsName("Base Layer." + state));
    }

    [Theory]
    [InlineData("Base Layer.Idle", "Base Layer.idle")]
    [InlineData("Base Layer.Take Damage", "Base Layer.TakeDamage")]
    [InlineData("Base Layer.Run", "Attack Layer.Run")]
    [InlineData("GetUP", "GetUp")]
    public void Hashes_tell_case_spaces_and_layers_apart(string a, string b)
    {
        Assert.NotEqual(Animator.StringToHash(a), Animator.StringToHash(b));
        // Copying the characters makes a separate string object, so equal hashes must come from
        // the text and not from the reference.
        Assert.Equal(Animator.StringToHash(a), Animator.StringToHash(new string(a.ToCharArray())));
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed()
    {
        var animator = Make(Controller());
        Step();
        Assert.Equal(State("Idle"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);

        animator.SetTrigger("Attack");
        // A pending trigger reads as true through GetBool, and as false once a transition has used
        // it.
        Assert.True(animator.GetBool("Attack"));
        Step();
        Assert.Equal(State("Attack1"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
        Assert.False(animator.GetBool("Attack"));

        // The same trigger would lead on to Attack2, but it was taken by the first transition.
        Step(30);
        Assert.Equal(State("Attack1"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);

        animator.SetTrigger("Attack");
        // A trigger withdrawn before the next step must leave no trace.
        animator.ResetTrigger("Attack");
        Step();
        Assert.Equal(State("Attack1"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
    }

    [Fact]
    public void A_state_with_an_exit_time_leaves_when_its_clip_ends()
    {
        var animator = Make(Controller());
        animator.Play("Attack1");
        // 50 of 60 frames is about 0.83 of the clip, so the exit time has not been reached.
        Step(50);
        Assert.Equal(State("Attack1"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.8f, 0.86f);
        // 62 frames in all, just past the end of the clip.
        Step(12);
        Assert.Equal(State("Idle"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
    }

    /// <summary>
    /// The values are boxed, and their runtime type decides which setter is used, so 5f and 2 must
    /// keep their literal types. The pairs test both sides of each condition, including the limit
    /// itself for "Speed".
    /// </summary>
    public static TheoryData<string, object, string> ConditionCases => new()
    {
        { "Run", true, "Run" },
        { "Run", false, "Idle" },
        { "Speed", 5.5f, "Take Damage" },
        { "Speed", 5f, "Idle" },
        { "Combo", 2, "Attack2" },
        { "Combo", 3, "Idle" },
        { "Die", true, "Die" },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Conditions_on_bools_floats_and_ints_choose_the_transition(string parameter, object value, string expected)
    {
        var animator = Make(Controller());
        Step();
        switch (value)
        {
            case bool b:
                animator.SetBool(parameter, b);
                break;
            case float f:
                animator.SetFloat(parameter, f);
                break;
            case int i:
                // Goes through the hash instead of the name, so this case covers that overload
                // too.
                animator.SetInteger(Animator.StringToHash(parameter), i);
                break;
        }
        Step(2);
        Assert.Equal(State(expected), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
    }

    [Fact]
    public void A_bool_transition_goes_back_when_the_bool_clears()
    {
        var animator = Make(Controller());
        // Set before the first step, while the animator is still in its starting state.
        animator.SetBool("Run", true);
        Step(5);
        Assert.Equal(State("Run"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
        animator.SetBool("Run", false);
        Step();
        Assert.Equal(State("Idle"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
    }

    [Fact]
    public void An_any_state_transition_does_not_restart_the_state_it_leads_to()
    {
        var animator = Make(Controller());
        animator.SetBool("Run", true);
        Step(3);
        animator.SetBool("Die", true);
        Step();
        Assert.Equal(State("Die"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
        // "Die" remains true throughout. If the any-state transition kept firing, the clip would
        // restart each frame and stay near 0 instead of reaching about 0.5.
        Step(30);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.49f, 0.52f);
    }

    [Fact]
    public void A_cross_fade_reports_the_next_state_until_it_is_done()
    {
        // 0.25 s is 15 frames, the number stepped below to finish the fade.
        var animator = Make(Controller(duration: 0.25f));
        Step();
        animator.SetBool("Run", true);
        Step();
        Assert.True(animator.IsInTransition(0));
        // During the fade the old state is still the current one; the new state is reported as the
        // next.
        Assert.Equal(State("Idle"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
        Assert.Equal(State("Run"), animator.GetNextAnimatorStateInfo(0).FullPathHash);
        Step(15);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(State("Run"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
        // Outside a transition there is no next state, and its hash reads 0.
        Assert.Equal(0, animator.GetNextAnimatorStateInfo(0).FullPathHash);
    }

    [Fact]
    public void Animators_stand_still_while_the_time_scale_is_zero()
    {
        var controller = new AnimatorController();
        var clip = new AnimationClip("sway") { IsLooping = true }
            .SetPositionKeys("Arm", new[] { 0f, 1f }, new[] { Vector3.Zero, new Vector3(0f, 1f, 0f) });
        controller.BaseLayer.AddState("Sway", clip);
        var animator = new GameObject("Swayer").AddComponent<Animator>();
        var arm = new GameObject("Arm");
        // The arm is parented before the controller is assigned, so the path "Arm" has an object
        // to find.
        arm.Transform.SetParent(animator.Transform, false);
        animator.RuntimeAnimatorController = controller;
        Step(20);
        var time = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        var pose = arm.Transform.LocalPosition;

        Time.TimeScale = 0f;
        Step(60);
        // Compared exactly, without tolerance: at a time scale of zero not even a tiny advance is
        // allowed.
        Assert.Equal(time, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(pose, arm.Transform.LocalPosition);

        Time.TimeScale = 1f;
        Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > time);
    }

    [Fact]
    public void Speed_scales_playback()
    {
        var animator = Make(Controller());
        animator.Speed = 0.5f;
        // 60 frames at half speed cover half of the one-second clip.
        Step(60);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.49f, 0.51f);
        // Speed zero freezes this animator alone, while the engine's time runs on.
        animator.Speed = 0f;
        Step(60);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.49f, 0.51f);
    }

    [Fact]
    public void A_second_layer_has_its_own_states_and_hashes()
    {
        var controller = Controller();
        // The base layer has index 0, so the first layer added gets index 1. The weight given here
        // is read back below.
        var attackLayer = controller.AddLayer("Attack Layer", 0.5f);
        // A state without a clip is allowed, and as the first one added it is where this layer
        // begins.
        attackLayer.AddState("Empty");
        attackLayer.AddState("Attack1", Clip("layered attack"));
        attackLayer.AddAnyStateTransition("Attack1").If("Attack");
        var animator = Make(controller);
        Assert.Equal(1, animator.GetLayerIndex("Attack Layer"));
        Assert.Equal(0.5f, animator.GetLayerWeight(1));
        Step();
        animator.SetTrigger("Attack");
        Step();
        // Layers take their transitions in order; the base layer took the trigger first.
        Assert.Equal(State("Attack1"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
        Assert.Equal(Animator.StringToHash("Attack Layer.Empty"), animator.GetCurrentAnimatorStateInfo(1).FullPathHash);

        // The layer index picks which "Attack1" is meant, since both layers have a state of that
        // name.
        animator.Play("Attack1", 1);
        Assert.Equal(Animator.StringToHash("Attack Layer.Attack1"), animator.GetCurrentAnimatorStateInfo(1).FullPathHash);
        Assert.NotEqual(animator.GetCurrentAnimatorStateInfo(0).FullPathHash, animator.GetCurrentAnimatorStateInfo(1).FullPathHash);
    }

    [Fact]
    public void Switching_an_animator_off_and_on_starts_it_over_unless_asked_to_keep_its_state()
    {
        var animator = Make(Controller());
        animator.SetBool("Die", true);
        Step(2);
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        // Read without a step in between: the restart clears parameters and state as soon as the
        // object is active again.
        Assert.False(animator.GetBool("Die"));
        Assert.Equal(State("Idle"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);

        animator.KeepStateOnDisable = true;
        animator.SetBool("Die", true);
        Step(2);
        // Toggles the component instead of the object, so keeping state is checked for this way of
        // switching off as well.
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.True(animator.GetBool("Die"));
        Assert.Equal(State("Die"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
    }

    [Fact]
    public void Unknown_parameters_are_harmless_and_logged_once()
    {
        var animator = Make(Controller());
        animator.SetBool("Flying", true);
        animator.SetBool("Flying", true);
        // "Run" exists but is a bool, so this is reported as a wrong type, not as a missing name.
        animator.SetFloat("Run", 1f);
        Assert.False(animator.GetBool("Flying"));
        Assert.Single(LogLines.Lines, l => l.Contains("no parameter 'Flying'"));
        Assert.Single(LogLines.Lines, l => l.Contains("'Run' is a Bool"));
        // A last step shows that the refused calls left nothing behind to upset the next update.
        Step();
    }

    /// <summary>
    /// A short and a long list are both tried, so lookup has to give the same answers at either
    /// size.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void Parameters_are_found_by_name_among_few_or_many_and_a_repeated_name_means_the_first(int count)
    {
        var controller = new AnimatorController("Crowd");
        for (var i = 0; i < count; i++)
        {
            controller.AddParameter($"P{i}", AnimatorControllerParameterType.Float);
        }
        // A second "P1", an int: the first of the name is the one set and read.
        controller.AddParameter("P1", AnimatorControllerParameterType.Int);
        var animator = Make(controller);
        // All values are written before any is read, so two names sharing one slot would show up
        // as a wrong value.
        for (var i = 0; i < count; i++)
        {
            animator.SetFloat($"P{i}", i + 0.5f);
        }
        for (var i = 0; i < count; i++)
        {
            // "P1" must give 1.5, which only the first, float parameter can hold. The values are
            // exact in binary, so no tolerance is needed.
            Assert.Equal(i + 0.5f, animator.GetFloat(Animator.StringToHash($"P{i}")));
        }
        // The repeated name is still counted, although lookup by name does not reach it.
        Assert.Equal(count + 1, animator.ParameterCount);
        // One past the last index, so the name is unknown and the read falls back to 0.
        Assert.Equal(0f, animator.GetFloat($"P{count}"));
        Assert.Single(LogLines.Lines, l => l.Contains("two parameters named 'P1'"));
    }
}
