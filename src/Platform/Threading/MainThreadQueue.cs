using System.Collections.Concurrent;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Platform.Threading;

/// <summary>
/// Callbacks posted from any thread, run on the main thread at one fixed point of the frame: the start of the
/// systems' frame work (<see cref="EngineSystem.Frame"/>, <see cref="Order"/> -1000), after the behaviours'
/// updates and ahead of the routine scheduler. So a routine waiting on an HTTP request resumes in the same
/// frame its completion is delivered. Each callback is guarded: an exception is logged and the next one runs.
/// A callback posted while the queue drains runs in the next frame.
/// <para>
/// Take the queue on the main thread (<see cref="MainThread.Queue"/>) and hand it to background work; the
/// background work calls only <see cref="Post(Action)"/>. No game code runs on another thread.
/// </para>
/// </summary>
public sealed class MainThreadQueue : EngineSystem
{
    /// <summary>The place among the systems' frame work: before the scheduler (order 0).</summary>
    public const int QueueOrder = -1000;

    private readonly ConcurrentQueue<Entry> entries = new();

    public override int Order => QueueOrder;

    /// <summary>Callbacks waiting for the next drain.</summary>
    public int PendingCount => entries.Count;

    /// <summary>Queues <paramref name="callback"/> to run on the main thread. Safe from any thread.</summary>
    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        entries.Enqueue(new Entry(callback, null, null));
    }

    /// <summary>Queues <paramref name="callback"/> with <paramref name="state"/>, without a capturing closure.</summary>
    public void Post(Action<object?> callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        entries.Enqueue(new Entry(null, callback, state));
    }

    public override void Frame() => Drain();

    /// <summary>Runs the callbacks queued so far. The engine calls it once a frame; hosts need not.</summary>
    public void Drain()
    {
        // Only what is queued now: a callback that posts again must not keep this frame going forever.
        var count = entries.Count;
        for (var i = 0; i < count && entries.TryDequeue(out var entry); i++)
        {
            try
            {
                if (entry.Plain is not null)
                {
                    entry.Plain();
                }
                else
                {
                    entry.WithState!(entry.State);
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Main-thread callback");
            }
        }
    }

    private readonly record struct Entry(Action? Plain, Action<object?>? WithState, object? State);
}
