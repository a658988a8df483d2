/*
 * Checks how events placed on a clip's timeline call methods by name on the components beside the
 * animator. Small components count or record their calls, and a helper puts the chosen ones on one
 * object with a looping or one-shot clip. Tests then advance time, either in engine frames or
 * through Evaluate, and compare the calls with the number of times the event was passed. Other
 * cases cover arguments, handlers that throw and events without a handler.
 */
namespace Brightmoor.Engine.Tests.Animation;

public sealed class AnimationEventTests : EngineTestBase
{
    public sealed class Footsteps : Behaviour
    {
        public int Steps;
        public readonly List<bool> Flags = new();

        /// <summary>
        /// Private on purpose for the tests: events must reach non-public methods too, while the
        /// one in Sounds is public.
        /// </summary>
        private void FootL() => Steps++;

        /// <summary>
        /// Records each argument in order, so both the number of calls and the values passed can be
        /// checked.
        /// </summary>
        public void SpinningFXOn(bool on) => Flags.Add(on);
    }

    public sealed class Sounds : Behaviour
    {
        public int Steps;
        public string? LastCue;

        public void FootL() => Steps++;

        private void Cue(string name) => LastCue = name;
    }

    public sealed class Clumsy : Behaviour
    {
        /// <summary>
        /// Throws on every call, to show that one failing component does not keep the event from
        /// the others.
        /// </summary>
        public void FootL() => throw new InvalidOperationException("tripped");
    }

    public sealed class Unrelated : Behaviour
    {
        public int Calls;

        /// <summary>
        /// Has a different method name, so any call here would mean that events are not matched by
        /// name.
        /// </summary>
        public void FootR() => Calls++;
    }

    private static Animator Runner(AnimationClip clip, params Type[] components)
    {
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Run", clip);
        var gameObject = new GameObject("Runner", components);
        var animator = gameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// The frame counts lie one to either side of the event, so the result does not hang on
    /// rounding at the exact frame. 151 frames pass it at 0.5, 1.5 and 2.5 s.
    /// </summary>
    [Theory]
    [InlineData(29, 0)]
    [InlineData(31, 1)]
    [InlineData(89, 1)]
    [InlineData(91, 2)]
    [InlineData(151, 3)]
    public void An_event_at_the_middle_of_a_looping_clip_calls_each_component_once_per_loop(int frames, int expected)
    {
        // A one-second clip at 60 frames a second: the event is passed at frames 30, 90, 150 and so on.
        var clip = new AnimationClip("run") { Length = 1f, IsLooping = true }.AddEvent(0.5f, "FootL");
        var animator = Runner(clip, typeof(Footsteps), typeof(Sounds), typeof(Unrelated));
        Step(frames);
        var footsteps = animator.GetComponent<Footsteps>()!;
        var sounds = animator.GetComponent<Sounds>()!;
        Assert.Equal(expected, footsteps.Steps);
        Assert.Equal(expected, sounds.Steps);
        Assert.Equal(0, animator.GetComponent<Unrelated>()!.Calls);
    }

    [Fact]
    public void A_switched_off_component_still_hears_its_events()
    {
        // A cut-scene actor drives a hero whose gameplay controller is off; the clips' events must reach both.
        var clip = new AnimationClip("run") { Length = 1f, IsLooping = true }.AddEvent(0.5f, "FootL");
        var animator = Runner(clip, typeof(Footsteps), typeof(Sounds));
        // Switches off only this component; the object and its animator stay active, so the clip
        // keeps playing.
        animator.GetComponent<Footsteps>()!.Enabled = false;

        Step(31);

        Assert.Equal(1, animator.GetComponent<Footsteps>()!.Steps);
        Assert.Equal(1, animator.GetComponent<Sounds>()!.Steps);
    }

    [Fact]
    public void Events_at_the_start_and_end_of_a_clip_each_fire_once_per_loop()
    {
        var clip = new AnimationClip("run") { Length = 1f, IsLooping = true }.AddEvent(0f, "FootL");
        clip.AddEvent(AnimationEvent.Call(1f, "SpinningFXOn", true));
        var animator = Runner(clip, typeof(Footsteps));
        var footsteps = animator.GetComponent<Footsteps>()!;
        animator.Evaluate(0.5f);
        // Lands exactly on 1 s, where the end of one loop and the start of the next coincide. Each
        // event must fire once there, not twice or not at all.
        animator.Evaluate(0.5f);
        animator.Evaluate(0.5f);
        animator.Evaluate(0.45f);
        // At 1.95 s: the start event at 0 and 1, the end event at 1.
        Assert.Equal(2, footsteps.Steps);
        Assert.Equal(new[] { true }, footsteps.Flags);
        // Moves to 2.05 s, across the next loop boundary, so both events fire once more.
        animator.Evaluate(0.1f);
        Assert.Equal(3, footsteps.Steps);
        Assert.Equal(new[] { true, true }, footsteps.Flags);
    }

    [Fact]
    public void Arguments_reach_the_method_and_an_event_without_one_picks_the_plain_method()
    {
        var clip = new AnimationClip("cast") { Length = 1f }
            .AddEvent(AnimationEvent.Call(0.1f, "SpinningFXOn", true))
            .AddEvent(AnimationEvent.Call(0.2f, "SpinningFXOn", false))
            .AddEvent(AnimationEvent.Call(0.3f, "Cue", "whoosh"))
            .AddEvent(0.4f, "SpinningFXOn");
        var animator = Runner(clip, typeof(Footsteps), typeof(Sounds));
        animator.Evaluate(0.5f);
        // The first two values come from the arguments. The third comes from the event without
        // one, for which the bool parameter receives false.
        Assert.Equal(new[] { true, false, false }, animator.GetComponent<Footsteps>()!.Flags);
        Assert.Equal("whoosh", animator.GetComponent<Sounds>()!.LastCue);
    }

    /// <summary>
    /// Evaluate must return normally although a handler threw; the error appears only in the log.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_with_the_object_name_and_the_others_still_run()
    {
        var clip = new AnimationClip("run") { Length = 1f, IsLooping = true }.AddEvent(0.5f, "FootL");
        var animator = Runner(clip, typeof(Clumsy), typeof(Sounds));
        animator.Evaluate(0.6f);
        Assert.Equal(1, animator.GetComponent<Sounds>()!.Steps);
        Assert.Contains(LogLines.Lines, l => l.Contains("'FootL' on 'Runner'") && l.Contains("tripped"));
    }

    [Fact]
    public void An_event_nobody_handles_is_logged_once()
    {
        var clip = new AnimationClip("run") { Length = 1f, IsLooping = true }.AddEvent(0.5f, "Land");
        var animator = Runner(clip, typeof(Sounds));
        // Three seconds pass the event at 0.5, 1.5 and 2.5 s, yet only one line may be logged.
        animator.Evaluate(3f);
        Assert.Single(LogLines.Lines, l => l.Contains("'Land'") && l.Contains("no component"));
    }

    [Fact]
    public void Events_stand_still_with_the_time_scale_at_zero()
    {
        var clip = new AnimationClip("run") { Length = 1f, IsLooping = true }.AddEvent(0.5f, "FootL");
        var animator = Runner(clip, typeof(Sounds));
        // Stops at a third of a second, before the event at 0.5 s. At normal speed the 600 frames
        // that follow would pass it ten times.
        Step(20);
        Time.TimeScale = 0f;
        Step(600);
        Assert.Equal(0, animator.GetComponent<Sounds>()!.Steps);
    }
}
