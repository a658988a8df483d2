namespace Brightmoor.Engine;

/// <summary>
/// A piece of engine work that finishes over frames (a scene load or unload, an asset release). A routine
/// may yield it. <see cref="Completed"/> is raised once; a handler added after completion runs at once.
/// </summary>
public class AsyncOperation : IWaitCondition
{
    private readonly CompletionEvent<AsyncOperation> completed = new("an engine operation");

    /// <summary>From 0 to 1; a scene load rises in steps while its objects are made, to 0.9 once they all are.</summary>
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
        add => completed.Add(value);
        remove => completed.Remove(value);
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
        completed.Raise(this);
    }

}
