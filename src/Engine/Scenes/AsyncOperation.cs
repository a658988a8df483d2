namespace Brightmoor.Engine;

/// <summary>
/// A piece of engine work that finishes over frames (a scene load or unload, an asset release). A routine
/// may yield it. <see cref="Completed"/> is raised once; a handler added after completion runs at once.
/// </summary>
public class AsyncOperation : IWaitCondition
{
    private Action<AsyncOperation>? completed;

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>Set when the work could not be done; <see cref="IsDone"/> is still raised.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// For scene loads: while false, the load stops at <see cref="Progress"/> 0.9 and the scene's objects
    /// wait; set it to true to finish.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;

    bool IWaitCondition.KeepWaiting => !IsDone;

    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                Invoke(value);
            }
            else
            {
                completed += value;
            }
        }
        remove => completed -= value;
    }

    internal void Complete(string? error = null)
    {
        if (IsDone)
        {
            return;
        }
        Error = error;
        Progress = 1f;
        IsDone = true;
        var handlers = completed;
        completed = null;
        if (handlers is not null)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                Invoke((Action<AsyncOperation>)handler);
            }
        }
    }

    private void Invoke(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception exception)
        {
            Diagnostics.Log.Exception(exception, "Completion handler of an engine operation");
        }
    }
}
