/*
 * Drives the engine frame by frame and checks its clock together with the routines that wait on
 * it. A routine is an iterator started on a component; it runs to its first yield at once, and
 * later frames resume it when its wait is over. The tests collect marks or counts from inside the
 * routines, step a known number of frames, then compare. Later classes cover routines that stop
 * themselves, refused time settings, and rounding over long runs or float frame lengths.
 */
using System.Collections;

namespace Brightmoor.Engine.Tests;

public sealed class TimeAndRoutineTests : EngineTestBase
{
    private sealed class Host : Behaviour
    {
        /// <summary>
        /// Counts the fixed updates this component receives, so a test can take the difference
        /// across a stretch of frames.
        /// </summary>
        public int FixedSteps;

        protected override void FixedUpdate() => FixedSteps++;
    }

    private Host MakeHost() => new GameObject("Host").AddComponent<Host>();

    /// <summary>
    /// Waits once on whatever object it is given and then adds its name, so the order of the list
    /// is the order in which the waits ended.
    /// </summary>
    private static IEnumerator Mark(List<string> marks, string name, object wait)
    {
        yield return wait;
        marks.Add(name);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_fixed_steps_and_game_time_waits_but_not_real_time_waits()
    {
        var host = MakeHost();
        var marks = new List<string>();
        host.StartRoutine(Mark(marks, "game", new WaitForSeconds(1f)));
        host.StartRoutine(Mark(marks, "real", new WaitForSecondsRealtime(1f)));

        Time.TimeScale = 0f;
        var gameTimeBefore = Time.Now;
        var stepsBefore = host.FixedSteps;
        // These frames must make about 1.5 seconds of real time, which is past the one-second
        // wait. With the scale at zero only the real-time routine may finish.
        Step(90);

        Assert.Equal(gameTimeBefore, Time.Now);
        Assert.Equal(stepsBefore, host.FixedSteps);
        Assert.Equal(new[] { "real" }, marks);
        Assert.True(Time.UnscaledTime >= 1.49f);

        Time.TimeScale = 1f;
        // The game-time wait has made no progress so far and needs its whole second now; the 61st
        // frame is one to spare. A little over a second at 0.02 a step gives 50 or 51 fixed steps,
        // depending on where the last one falls.
        Step(61);
        Assert.Equal(new[] { "real", "game" }, marks);
        Assert.InRange(host.FixedSteps - stepsBefore, 50, 51);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_a_zero_wait_lasts_one_frame()
    {
        var host = MakeHost();
        var marks = new List<string>();
        IEnumerator Body()
        {
            marks.Add("begin");
            yield return new WaitForSeconds(0f);
            marks.Add($"frame {Time.FrameCount}");
            yield return null;
            marks.Add($"frame {Time.FrameCount}");
        }

        host.StartRoutine(Body());
        // No frame has been stepped yet, so this mark can only come from StartRoutine running the
        // body up to its first yield.
        Assert.Equal(new[] { "begin" }, marks);
        Step(3);
        // The zero wait does not go on in the same call but in frame 1, and the null yield moves
        // the rest to frame 2. The third step finds the routine already finished.
        Assert.Equal(new[] { "begin", "frame 1", "frame 2" }, marks);
    }

    [Fact]
    public void Waiting_on_another_routine_and_on_the_end_of_the_frame()
    {
        var host = MakeHost();
        var marks = new List<string>();
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.1f);
            marks.Add("inner");
        }
        IEnumerator Outer()
        {
            // Yielding another iterator runs it as a nested wait: the outer body goes on only
            // after the inner one has ended, which puts "inner" first in the list.
            yield return Inner();
            marks.Add("outer");
            yield return WaitForEndOfFrame.Shared;
            marks.Add("end of frame");
        }
        host.StartRoutine(Outer());
        Step(10);
        Assert.Equal(new[] { "inner", "outer", "end of frame" }, marks);
    }

    [Fact]
    public void Routines_stop_when_their_component_is_disabled_or_its_object_destroyed_and_can_be_stopped_one_by_one()
    {
        var host = MakeHost();
        var ticks = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        IEnumerator Tick(string name)
        {
            while (true)
            {
                ticks[name]++;
                yield return null;
            }
        }
        var a = host.StartRoutine(Tick("a"));
        host.StartRoutine(Tick("b"));
        Step(2);
        host.StopRoutine(a);
        Step(2);
        Assert.True(a.IsDone && a.WasStopped);
        // One tick comes from the start itself and one from each frame. So "a" has 1 + 2 when it
        // is stopped, while "b" goes on to 1 + 2 + 2 = 5.
        Assert.Equal(3, ticks["a"]);
        Assert.Equal(5, ticks["b"]);

        // Disabling ends the remaining routine rather than pausing it: the count stays at 5 and
        // the engine no longer holds a running routine.
        host.Enabled = false;
        Step(2);
        Assert.Equal(5, ticks["b"]);
        Assert.Equal(0, Engine.RunningRoutineCount);

        host.Enabled = true;
        // A new routine is needed here because the earlier ones have ended. The frames after
        // Destroy give the engine time to remove the object before the handle is checked.
        var again = host.StartRoutine(Tick("b"));
        EngineObject.Destroy(host.GameObject);
        Step(2);
        Assert.True(again.IsDone);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_without_stopping_others()
    {
        var host = MakeHost();
        var marks = new List<string>();
        IEnumerator Faulty()
        {
            // The yield puts the throw into a later frame, so the exception comes up inside the
            // engine's own stepping and not in the call to StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var faulty = host.StartRoutine(Faulty());
        // This one is still waiting when the faulty routine throws, so its mark shows that the
        // engine went on serving other routines afterwards.
        host.StartRoutine(Mark(marks, "other", new WaitForSeconds(0.05f)));
        Step(5);
        Assert.True(faulty.IsDone);
        Assert.Equal(new[] { "other" }, marks);
        Assert.True(LogLines.Contains("routine failed"));
    }

    [Fact]
    public void Stopping_a_routine_runs_its_cleanup()
    {
        var host = MakeHost();
        var cleaned = false;
        IEnumerator Body()
        {
            try
            {
                yield return new WaitForSeconds(100f);
            }
            finally
            {
                cleaned = true;
            }
        }
        var routine = host.StartRoutine(Body());
        Step();
        // The body is held at a 100-second wait inside its try. Its finally block can run now only
        // if stopping disposes the iterator, as dropping the reference would leave the cleanup
        // undone.
        routine.Stop();
        Assert.True(cleaned);
    }
}

/// <summary>
/// Covers a routine that is ended by its own code while it is still running, when the engine cannot
/// simply clean up on the spot.
/// </summary>
public sealed class RoutineSelfStopTests : EngineTestBase
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// The ways in which a running body can bring about its own end; the test's switch carries out
    /// one for each case.
    /// </summary>
    public enum SelfStop
    {
        DisableComponent,
        DeactivateObject,
        StopAllRoutines,
        DestroyObjectNow,
    }

    [Theory]
    [InlineData(SelfStop.DisableComponent)]
    [InlineData(SelfStop.DeactivateObject)]
    [InlineData(SelfStop.StopAllRoutines)]
    [InlineData(SelfStop.DestroyObjectNow)]
    public void A_routine_that_stops_itself_inside_a_try_runs_its_cleanup_once_and_after_the_try(SelfStop how)
    {
        var host = new GameObject("host").AddComponent<Host>();
        var journal = new List<string>();
        IEnumerator Body()
        {
            try
            {
                yield return null;
                switch (how)
                {
                    case SelfStop.DisableComponent:
                        host.Enabled = false;
                        break;
                    case SelfStop.DeactivateObject:
                        host.GameObject.SetActive(false);
                        break;
                    case SelfStop.StopAllRoutines:
                        host.StopAllRoutines();
                        break;
                    default:
                        // The immediate form removes the object while its routine is still in the
                        // middle of a step, which a delayed Destroy would not do.
                        EngineObject.DestroyImmediate(host.GameObject);
                        break;
                }
                // The stop does not cut the body short: it runs on to the end of the try, and only
                // then comes the cleanup. A cleanup run twice, or too early, would change the
                // journal and fail the comparison.
                journal.Add("after stop");
            }
            finally
            {
                journal.Add("cleanup");
            }
        }
        var routine = host.StartRoutine(Body());
        Step(3);
        Assert.True(routine.IsDone);
        Assert.Equal(new[] { "after stop", "cleanup" }, journal);
    }
}

public sealed class TimeScaleInputTests : EngineTestBase
{
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(1e9f)]
    public void A_time_scale_that_would_stall_or_reverse_the_frame_is_refused_with_a_log_line(float scale)
    {
        // A valid value other than 1 is set first, so that keeping the old scale can be told from
        // falling back to 1.
        Time.TimeScale = 2f;
        // Even the finite 1e9 must be refused: one frame of 1/60 second would become some 16.7
        // million seconds, or over 800 million fixed steps of 0.02.
        Time.TimeScale = scale;

        Assert.Equal(2f, Time.TimeScale);
        Assert.True(LogLines.Contains("is not valid"));
        // The frame still ends, with the fixed steps of the kept scale.
        Engine.Step(1f / 60f);
        Assert.True(Time.Now > 0f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fixed_step_that_would_never_end_the_frame_is_refused_with_a_log_line(float step)
    {
        Time.FixedDeltaTime = step;

        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.True(LogLines.Contains("is not valid"));
        // With the step still at 0.02, a frame of 0.1 seconds must hold exactly five fixed steps.
        Engine.Step(0.1);
        Assert.Equal(5, Engine.Clock.FixedStepCount);
    }

    [Fact]
    public void Ten_minutes_of_frames_add_up_to_ten_minutes_of_game_time_and_fixed_steps()
    {
        // 36,000 frames of 1/60 second are 600 seconds, and 600 / 0.02 gives the 30,000 fixed
        // steps. The clock is compared to nine decimals, so an error that grew with each frame
        // would show.
        const int frames = 36_000;
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(1.0 / 60.0);
        }

        Assert.Equal(600.0, Engine.Clock.Time, 9);
        Assert.Equal(600.0, Engine.Clock.UnscaledTime, 9);
        Assert.Equal(600.0, Engine.Clock.FixedTime, 9);
        Assert.Equal(30_000, Engine.Clock.FixedStepCount);
        // The float views round what the clock holds; they do not add up on their own.
        Assert.Equal(600f, Time.Now);
        Assert.Equal(1f / 60f, Time.DeltaTime);
    }

    [Fact]
    public void Frames_given_as_floats_keep_one_fixed_step_each_however_long_the_run()
    {
        // 0.02f is a hair under 0.02; carried over, the shortfall would cost a step every few frames.
        for (var i = 0; i < 30_000; i++)
        {
            Engine.Step(0.02f);
        }

        Assert.Equal(30_000, Engine.Clock.FixedStepCount);
    }
}

/// <summary>
/// Guards the moment a wait ends when the frame lengths do not add up exactly to the time asked
/// for.
/// </summary>
public sealed class RoutineWaitRoundingTests : EngineTestBase
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Fifty times 0.02f falls just short of 1, and three times 0.1f just short of 0.3f. A strict
    /// comparison would let such waits run one frame too long.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1f / 60f, 1f, 60)]
    public void A_game_time_wait_ends_in_the_frame_its_time_is_reached_despite_float_deltas(float delta, float seconds, int frames)
    {
        var host = new GameObject("host").AddComponent<Host>();
        var done = false;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            done = true;
        }
        host.StartRoutine(Body());
        // Stopping one frame before the end checks that the allowance for rounding does not finish
        // the wait early; the single frame after it must then be enough.
        Step(frames - 1, delta);
        Assert.False(done);
        Step(1, delta);
        Assert.True(done);
    }
}
