/*
 * Feeds simulated fingers to the on-screen controls and checks what game code reads from the input
 * service. StartTouch builds the controls, the service and a Reader, which records the attack
 * button's down and up state in each Update. The tests then step frames and compare that record,
 * or the controls' own fade and touch state. Readers see a touch one frame after it is made, so
 * recorded lists begin with the state from before it.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor.Game.Tests.Core;

public sealed class TouchControlsTests : GameTestBase
{
    private readonly InputFixture input;

    public TouchControlsTests() => input = new InputFixture(Engine);

    /// <summary>Reads the attack action in every frame's update, as the player controller does.</summary>
    private sealed class Reader : Behaviour
    {
        /// <summary>
        /// Gains one entry per frame, so a test clears it right before the frames it wants to
        /// compare.
        /// </summary>
        public readonly List<(bool Down, bool Up)> Frames = new();
        public bool StopAllEachFrame;

        protected override void Update()
        {
            var service = MyGamePadMappingInstance!;
            Frames.Add((service.GetButtonDown(ButtonMap.ATTACK1BUTTON), service.GetButtonUp(ButtonMap.ATTACK1BUTTON)));
            if (StopAllEachFrame)
            {
                // A scene initialiser stopping every scheduler routine.
                Scheduler.StopAll();
            }
        }
    }

    /// <summary>
    /// The controls and the stored touch preference are in place before the service is created. A
    /// frame then runs before the reader is added, because its Update needs
    /// MyGamePadMappingInstance to be set.
    /// </summary>
    private Reader StartTouch()
    {
        input.CreateControls();
        Preferences.SetInt("CurrentInputType", (int)InputType.TOUCHSCREEN);
        input.CreateService();
        Step();
        return new GameObject("Reader").AddComponent<Reader>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touch_held_for_three_frames_is_down_on_each_and_up_for_exactly_one(bool stopAllEveryFrame)
    {
        var reader = StartTouch();
        reader.StopAllEachFrame = stopAllEveryFrame;
        Step();
        reader.Frames.Clear();

        input.Devices.TouchDown(2, InputFixture.AttackButtonAt);
        Step(3);
        input.Devices.TouchUp(2);
        // Stopping the routines right after the finger lifts shows that the single up frame does
        // not depend on a scheduler routine to begin or to end.
        Scheduler.StopAll();
        Step(6);

        // The button hears the finger as the frame ends, so the readers see it from the next frame on.
        var expected = new List<(bool, bool)> { (false, false), (true, false), (true, false), (true, false), (false, true) };
        // Three held frames and six after the release make nine entries: the five above and four
        // idle ones.
        expected.AddRange(Enumerable.Repeat((false, false), 4));
        Assert.Equal(expected, reader.Frames);
    }

    [Fact]
    public void A_new_press_in_the_frame_after_a_release_is_kept()
    {
        var reader = StartTouch();
        input.Devices.TouchDown(2, InputFixture.AttackButtonAt);
        Step(2);
        input.Devices.TouchUp(2);
        Step();
        reader.Frames.Clear();

        // The release is read in the first recorded frame, the same frame in which the new finger
        // lands. Clearing the release must not wipe that press, so the next two frames read as
        // down.
        input.Devices.TouchDown(4, InputFixture.AttackButtonAt);
        Step(3);

        Assert.Equal(new[] { (false, true), (true, false), (true, false) }, reader.Frames);
    }

    [Fact]
    public void Controls_fade_after_three_idle_seconds_stay_faded_and_come_back_at_a_touch()
    {
        StartTouch();
        var controls = input.Controls!;
        var graphic = controls.maskableGraphic[0];

        // At 60 frames a second this is three seconds and a margin of five frames. The flag is set
        // when the fade begins, and the tint gets about two more seconds to reach 0.
        Step(60 * 3 + 5);
        Assert.True(controls.faded);
        Step(60 * 2 + 5);
        Assert.Equal(0f, graphic.FadeTint.A, 3);
        Step(60);
        Assert.Equal(0f, graphic.FadeTint.A, 3);

        input.Devices.TouchDown(7, new System.Numerics.Vector2(960f, 540f));
        Step();
        Assert.False(controls.faded);
        input.Devices.TouchUp(7);
        // These 125 frames are enough for the tint to return to 1 and fewer than the 180 idle
        // frames that would start another fade.
        Step(60 * 2 + 5);
        Assert.Equal(1f, graphic.FadeTint.A, 3);
        Assert.False(controls.faded);
    }

    [Fact]
    public void Controls_do_not_fade_while_the_game_is_paused()
    {
        StartTouch();
        var controls = input.Controls!;
        // With the scale at 0, 360 frames pass, twice the idle limit, and none of them may count
        // as idle time. The finally block restores the scale even when an assertion fails.
        Time.TimeScale = 0f;
        try
        {
            Step(60 * 6);
            Assert.False(controls.faded);
            Assert.Equal(1f, controls.maskableGraphic[0].FadeTint.A, 3);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void A_second_controls_object_destroys_itself_and_the_first_still_serves()
    {
        var reader = StartTouch();
        var first = input.Controls!;
        var second = input.CreateControls("LaterControls");
        Step();

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, MyMobileTouchScreenController.instance);
        input.Devices.TouchDown(2, InputFixture.AttackButtonAt);
        Step(2);
        // A press through the surviving controls must still reach the service, so the removal of
        // the second object has not cut the first one off.
        Assert.True(reader.Frames[^1].Down);
    }

    [Fact]
    public void Hiding_the_controls_lets_go_of_a_held_button()
    {
        var reader = StartTouch();
        input.Devices.TouchDown(2, InputFixture.AttackButtonAt);
        Step(2);
        var button = input.Controls!.button2!;
        Assert.True(button.OnTouch);

        // The controls are hidden while the finger is still down, and the lift comes while they
        // are hidden. The button therefore has to let go because of the hiding, and on return the
        // reader sees neither a down nor a late up.
        MyGamePadMappingInstance!.SwitchInputType(InputType.KEYBOARDANDMOUSE);
        input.Devices.TouchUp(2);
        Step(2);
        MyGamePadMappingInstance.SwitchInputType(InputType.TOUCHSCREEN);
        reader.Frames.Clear();
        Step(2);

        Assert.False(button.OnTouch);
        Assert.Equal(new[] { (false, false), (false, false) }, reader.Frames);
    }
}
