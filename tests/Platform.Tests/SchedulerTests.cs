/*
 * Checks when the scheduler steps, resumes, pauses and disposes routines, counted in engine
 * frames. Run takes a body's first step at once, and each Step then makes one pass over the
 * routines in start order. Bodies write to a shared journal or note Time.FrameCount, so the
 * assertions compare exact order and exact frames. Many bodies have a finally block, which shows
 * when a stopped or ended routine is disposed.
 */
using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Platform.Tests;

public sealed class SchedulerTests : EngineTestBase
{
    private readonly List<string> journal = new();

    /// <summary>
    /// Writes one entry per step and then needs one more resume to end. With two steps, "a1" comes
    /// inside Run, "a2" in frame 1 and "a finally" in frame 2; with zero steps the body is over
    /// before Run returns.
    /// </summary>
    private IEnumerator Steps(string name, int steps)
    {
        try
        {
            for (var i = 1; i <= steps; i++)
            {
                journal.Add($"{name}{i}");
                yield return null;
            }
        }
        finally
        {
            // Reached both by running to the end and by being disposed at a yield, so stopped
            // routines leave this entry too.
            journal.Add($"{name} finally");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_Run_and_the_handle_is_valid_until_the_body_ends()
    {
        var handle = Scheduler.Run(Steps("a", 2), "T");

        Assert.Equal(new[] { "a1" }, journal);
        Assert.True(handle.IsValid);
        Assert.True(handle.IsRunning);
        Assert.Equal("T", handle.Tag);

        Step();
        Assert.Equal(new[] { "a1", "a2" }, journal);
        Step();
        Assert.Equal(new[] { "a1", "a2", "a finally" }, journal);
        Assert.False(handle.IsValid);
        Assert.False(handle.IsRunning);
        Assert.False(handle.WasStopped);
        Assert.Equal(0, Scheduler.Count);
    }

    /// <summary>
    /// Any other text is read as seconds of game time, in the invariant culture so that "0.1" means
    /// the same on every machine.
    /// </summary>
    private static object? MakeWait(string wait) => wait switch
    {
        "frame" => Scheduler.NextFrame,
        "realtime 1" => new WaitForSecondsRealtime(1f),
        _ => new WaitForSeconds(float.Parse(wait, System.Globalization.CultureInfo.InvariantCulture)),
    };

    /// <summary>
    /// The last number is the frame of the resume, or -1 for none. A wait of 1 s at 60 frames a
    /// second takes 60 frames and at half time scale 120, while zero and negative waits still cost
    /// one frame.
    /// </summary>
    [Theory]
    [InlineData("frame", Frame, 1f, 1)]
    [InlineData("0", Frame, 1f, 1)]
    [InlineData("-2", Frame, 1f, 1)]
    [InlineData("0.1", Frame, 1f, 6)]
    [InlineData("1", Frame, 1f, 60)]
    [InlineData("1", 0.02f, 1f, 50)] // 50 x 0.02f falls a hair short of 1 s; it must still be 50 frames
    [InlineData("1", Frame, 0.5f, 120)]
    [InlineData("frame", Frame, 0f, 1)]
    [InlineData("0", Frame, 0f, 1)]
    [InlineData("1", Frame, 0f, -1)] // game time stands still: never within the test's frames
    [InlineData("realtime 1", Frame, 0f, 60)]
    public void A_wait_resumes_in_the_expected_frame(string wait, float delta, float timeScale, int expectedFrame)
    {
        Time.TimeScale = timeScale;
        var resumedAt = -1;
        IEnumerator Body()
        {
            yield return MakeWait(wait);
            resumedAt = Time.FrameCount;
        }

        Scheduler.Run(Body());
        // Two hundred frames leave room for the longest expected wait of 120, so a resume that
        // comes late shows its own frame number and not -1.
        Step(200, delta);

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void Under_time_scale_zero_frames_still_pass_and_a_game_time_wait_goes_on_once_time_runs()
    {
        var frames = 0;
        var waited = false;
        IEnumerator CountFrames()
        {
            while (true)
            {
                frames++;
                yield return null;
            }
        }
        IEnumerator WaitASecond()
        {
            yield return new WaitForSeconds(1f);
            waited = true;
        }

        Scheduler.Run(CountFrames());
        Scheduler.Run(WaitASecond());
        Step(30);
        Time.TimeScale = 0f;
        Step(300);
        Assert.False(waited);
        // One count inside Run, 30 at normal speed and 300 while game time stood still.
        Assert.Equal(331, frames);

        Time.TimeScale = 1f;
        // The wait had 30 of its 60 frames behind it before time stopped. After 29 more it is one
        // short, and the next frame ends it.
        Step(29);
        Assert.False(waited);
        Step();
        Assert.True(waited);
    }

    [Theory]
    [InlineData("Loading", "CutScene|")]
    [InlineData("CutScene", "Loading|Loading|")]
    [InlineData("loading", "Loading|CutScene|Loading|")] // tags match exactly
    [InlineData("Other", "Loading|CutScene|Loading|")]
    public void Stop_by_tag_ends_only_the_routines_with_that_tag(string stopped, string survivors)
    {
        // The fourth routine has no tag. It survives every case and joins as an empty entry, which
        // is the bar at the end of the expected text.
        var handles = new[] { "Loading", "CutScene", "Loading", null }
            .Select(tag => Scheduler.Run(Steps(tag ?? "-", 100), tag))
            .ToArray();

        Scheduler.StopByTag(stopped);
        Step();

        Assert.Equal(survivors, string.Join("|", handles.Where(h => h.IsValid).Select(h => h.Tag)));
        Assert.All(handles.Where(h => !h.IsValid), h => Assert.True(h.WasStopped));
        Assert.Equal(handles.Count(h => h.Tag == "Loading" && h.IsValid), Scheduler.CountWithTag("Loading"));
    }

    [Fact]
    public void Stop_all_from_inside_a_routine_ends_every_routine_then_one_started_in_the_same_step_runs()
    {
        IEnumerator Initialiser()
        {
            try
            {
                journal.Add("init1");
                yield return null;
                // The caller is stopped as well, but a running iterator cannot be disposed in the
                // middle of a step, so it goes on to its next yield. The routine started after
                // this call is not touched by it.
                Scheduler.StopAll();
                Scheduler.Run(Steps("fresh", 3), "Loading");
                journal.Add("init goes on to its yield");
                yield return null;
                journal.Add("init never");
            }
            finally
            {
                journal.Add("init finally");
            }
        }

        var initialiser = Scheduler.Run(Initialiser());
        var older = Scheduler.Run(Steps("older", 100), "Loading");
        Step(3);

        Assert.Equal(new[]
        {
            "init1", "older1",
            // frame 1: the initialiser stops all, the older routine is disposed at once,
            // the fresh one takes its first step, the initialiser is disposed at its yield
            "older finally", "fresh1", "init goes on to its yield", "init finally",
            "fresh2", "fresh3",
        }, journal);
        Assert.False(initialiser.IsValid);
        Assert.False(older.IsValid);
        // The fresh routine took its first step inside Run in frame 1 and its third in frame 3. It
        // now waits at its last yield, so it still counts.
        Assert.Equal(1, Scheduler.CountWithTag("Loading"));
    }

    [Fact]
    public void Stop_by_tag_from_a_scene_unload_notice_disposes_the_routine_waiting_on_it_and_a_new_one_runs()
    {
        Engine.Scenes.SetBuildScenes(new SceneSource[]
        {
            new DelegateSceneSource("Assets/scenes/First.scene", _ => { }),
            new DelegateSceneSource("Assets/scenes/Loading.scene", _ => { }),
        });
        // Two scenes are loaded so that one can be unloaded while the other stays.
        SceneManager.LoadScene(0);
        SceneManager.LoadScene(1, LoadSceneMode.Additive);
        Step();
        var unload = SceneManager.UnloadSceneAsync("First");
        // The notice comes before the waiting routine gets its turn. Stopping the tag disposes
        // that routine at its yield, and the new one is safe from the stop because it starts
        // afterwards, although it has the same tag.
        unload.Completed += _ =>
        {
            Scheduler.StopByTag("Loading");
            Scheduler.Run(Steps("target", 2), "Loading");
        };
        IEnumerator Switch()
        {
            try
            {
                journal.Add("switch waits");
                yield return unload;
                journal.Add("switch never resumes");
            }
            finally
            {
                journal.Add("switch finally");
            }
        }

        Scheduler.Run(Switch(), "Loading");
        Step(3);

        Assert.True(unload.IsDone);
        Assert.Equal(new[] { "switch waits", "switch finally", "target1", "target2", "target finally" }, journal);
    }

    [Theory]
    // The waiter is checked at its own turn in the pass (start order).
    [InlineData("awaited started earlier ends at its turn", 1)]
    [InlineData("awaited started later ends at its turn", 2)]
    [InlineData("awaited stopped between frames", 1)]
    [InlineData("awaited already over when yielded", 1)]
    public void Waiting_on_another_routine_resumes_in_the_documented_frame(string setUp, int expectedFrame)
    {
        var resumedAt = -1;
        RoutineHandle? awaited = null;
        // Takes a function, so the awaited routine can be started inside the waiter's own first
        // step and thus come after it in the pass.
        IEnumerator Waiter(Func<RoutineHandle> target)
        {
            awaited = target();
            yield return awaited;
            resumedAt = Time.FrameCount;
        }
        IEnumerator OneFrame()
        {
            yield return null;
        }
        IEnumerator Long()
        {
            yield return new WaitForSeconds(100f);
        }

        switch (setUp)
        {
            case "awaited started earlier ends at its turn":
                var earlier = Scheduler.Run(OneFrame());
                Scheduler.Run(Waiter(() => earlier));
                break;
            case "awaited started later ends at its turn":
                // Both are looked at in frame 1, the waiter first. It finds the awaited routine
                // still running, which then ends later in the same pass, so the waiter goes on in
                // frame 2.
                Scheduler.Run(Waiter(() => Scheduler.Run(OneFrame())));
                break;
            case "awaited stopped between frames":
                var slow = Scheduler.Run(Long());
                Scheduler.Run(Waiter(() => slow));
                // Stopped before any frame has passed, so the waiter finds it over at its first
                // turn, in frame 1.
                slow.Stop();
                break;
            default:
                // A body without steps ends inside Run, so the handle is already invalid when it
                // is yielded; the waiter still gives up one frame.
                Scheduler.Run(Waiter(() => Scheduler.Run(Steps("over", 0))));
                Assert.False(awaited!.IsValid);
                break;
        }
        Step(3);

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void A_nested_body_runs_as_a_child_its_parent_goes_on_in_the_same_step_and_they_stop_together()
    {
        IEnumerator Child(int frames)
        {
            try
            {
                for (var i = 1; i <= frames; i++)
                {
                    journal.Add($"child{i}@{Time.FrameCount}");
                    yield return null;
                }
            }
            finally
            {
                journal.Add("child finally");
            }
        }
        IEnumerator Parent(int childFrames)
        {
            try
            {
                journal.Add("parent before");
                yield return Child(childFrames);
                journal.Add($"parent after@{Time.FrameCount}");
                yield return new WaitForSeconds(100f);
            }
            finally
            {
                journal.Add("parent finally");
            }
        }

        var handle = Scheduler.Run(Parent(2), "CutScene");
        Step(2);
        // The child takes its first step inside Run, at frame 0. It ends in frame 2, and the
        // parent goes on in that same frame without losing another.
        Assert.Equal(new[] { "parent before", "child1@0", "child2@1", "child finally", "parent after@2" }, journal);

        journal.Clear();
        Scheduler.Run(Parent(100), "CutScene");
        // The first parent's child has already ended, so it adds one entry only, while the second
        // parent still has a running child to dispose.
        Scheduler.StopByTag("CutScene");
        // The first parent (waiting) goes, then the second one's child, innermost first, then its parent.
        Assert.Equal(new[] { "parent before", "child1@2", "parent finally", "child finally", "parent finally" }, journal);
        Assert.False(handle.IsValid);
    }

    [Fact]
    public void A_paused_routine_stays_valid_and_still_and_carries_on_after_resume()
    {
        var handle = Scheduler.Run(Steps("p", 100));
        Step(2);
        Scheduler.Pause(handle);
        Step(5);

        Assert.True(handle.IsValid);
        Assert.True(handle.IsPaused);
        Assert.False(handle.IsRunning);
        // One step came inside Run and two from the frames before the pause; the five paused
        // frames added nothing.
        Assert.Equal(new[] { "p1", "p2", "p3" }, journal);

        Scheduler.Resume(handle);
        Step();
        Assert.True(handle.IsRunning);
        Assert.Equal(new[] { "p1", "p2", "p3", "p4" }, journal);

        // A wait that ran out during the pause resumes in the first pass after it.
        var waited = false;
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            waited = true;
        }
        var waiter = Scheduler.Run(Wait());
        waiter.Pause();
        // Sixty frames are a full second, twice the wait, yet the paused routine must not move.
        Step(60);
        Assert.False(waited);
        waiter.Resume();
        Step();
        Assert.True(waited);
    }

    /// <summary>
    /// With 0 the body throws inside Run itself, which must still return a handle; with 2 it throws
    /// during the pass of frame 2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void An_exception_is_logged_with_the_tag_and_ends_only_that_routine(int throwingStep)
    {
        IEnumerator Exploder()
        {
            try
            {
                for (var i = 0; ; i++)
                {
                    if (i == throwingStep)
                    {
                        throw new InvalidOperationException("boom in the routine");
                    }
                    yield return null;
                }
            }
            finally
            {
                journal.Add("exploder finally");
            }
        }

        var other = Scheduler.Run(Steps("o", 100), "Other");
        var exploder = Scheduler.Run(Exploder(), "Exploder");
        Step(4);

        Assert.False(exploder.IsValid);
        Assert.True(other.IsValid);
        // One step inside Run and one in each of four frames, so the other routine lost no turn.
        // The entry "exploder finally" starts with an e and is not counted.
        Assert.Equal(5, journal.Count(line => line.StartsWith("o", StringComparison.Ordinal)));
        Assert.Contains("exploder finally", journal);
        Assert.Contains(LogLines.Lines, line => line.Contains("'Exploder'") && line.Contains("boom in the routine"));
    }

    [Fact]
    public void Waiting_on_a_condition_or_a_behaviour_routine_and_odd_yields_do_not_stall()
    {
        var open = false;
        var resumed = new List<string>();
        IEnumerator OnCondition()
        {
            yield return new WaitUntil(() => open);
            resumed.Add($"condition@{Time.FrameCount}");
        }
        IEnumerator OnText()
        {
            yield return "not a wait";
            resumed.Add($"text@{Time.FrameCount}");
        }
        RoutineHandle? self = null;
        IEnumerator OnItself()
        {
            // The handle is assigned only when Run returns, so the body lets a frame pass first;
            // in its first step self would still be null, which is a plain one-frame wait.
            yield return null;
            yield return self;
            resumed.Add($"itself@{Time.FrameCount}");
        }

        Scheduler.Run(OnCondition());
        Scheduler.Run(OnText());
        self = Scheduler.Run(OnItself());
        Step(3);
        open = true;
        Step();

        // The odd value and the wait on itself each cost one frame, the latter after one already
        // spent. The condition opens after frame 3 and is seen in frame 4.
        Assert.Equal(new[] { "text@1", "itself@2", "condition@4" }, resumed);
        Assert.Contains(LogLines.Lines, line => line.Contains("String, which is not a wait"));
        Assert.Contains(LogLines.Lines, line => line.Contains("waited on itself"));
    }

    [Fact]
    public void Running_without_a_body_is_logged_and_gives_an_ended_handle()
    {
        var handle = Scheduler.Run(null!, "Loading");

        Assert.False(handle.IsValid);
        Assert.Contains(LogLines.Lines, line => line.Contains("without a body"));
        // The pass after it must run as usual, with no entry left behind by the missing body.
        Step();
    }
}
