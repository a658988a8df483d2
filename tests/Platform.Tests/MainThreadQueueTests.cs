/*
 * Checks how callbacks posted to the main-thread queue are run by the frame loop. Tests post from
 * a pool thread or from the test's own thread, advance frames with Step, and compare the shared
 * journal with the expected order. Nothing posted runs before a Step, so the asserts made between
 * steps show which frame a callback belongs to.
 */
using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Platform.Threading;

namespace Brightmoor.Platform.Tests;

public sealed class MainThreadQueueTests : EngineTestBase
{
    private readonly List<string> journal = new();

    /// <summary>
    /// Blocks until the posts are made, so the asserts that follow see a filled queue; an exception
    /// inside the action resurfaces from Wait.
    /// </summary>
    private static void PostFromThePool(Action post) =>
        Assert.True(Task.Run(post).Wait(TimeSpan.FromSeconds(20)));

    [Fact]
    public void Callbacks_from_other_threads_run_on_the_next_frame_in_order_ahead_of_the_scheduler()
    {
        var queue = MainThread.Queue;
        var delivered = false;
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        IEnumerator WaitForDelivery()
        {
            yield return new WaitUntil(() => delivered);
            journal.Add($"routine@{Time.FrameCount}");
        }
        // Started before the posts, so "routine@1" coming last shows the queue drains first: had
        // the scheduler gone first, delivered would still be false and the routine would resume a
        // frame later.
        Scheduler.Run(WaitForDelivery());

        PostFromThePool(() =>
        {
            queue.Post(() =>
            {
                journal.Add("first");
                ranOn.Add(Environment.CurrentManagedThreadId);
            });
            queue.Post(state =>
            {
                journal.Add((string)state!);
                delivered = true;
            }, "second");
        });

        Assert.Empty(journal);
        Assert.Equal(2, queue.PendingCount);
        Step();

        Assert.Equal(new[] { "first", "second", "routine@1" }, journal);
        Assert.Equal(new[] { mainThread }, ranOn);
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_the_next_still_runs_and_one_posted_while_draining_waits_a_frame()
    {
        var queue = MainThread.Queue;
        queue.Post(() => throw new InvalidOperationException("broken callback"));
        queue.Post(() =>
        {
            journal.Add("after the broken one");
            queue.Post(() => journal.Add("posted while draining"));
        });

        Step();
        Assert.Equal(new[] { "after the broken one" }, journal);
        Assert.Contains(LogLines.Lines, line => line.Contains("Main-thread callback") && line.Contains("broken callback"));

        Step();
        Assert.Equal(new[] { "after the broken one", "posted while draining" }, journal);
    }
}
