namespace Brightmoor.Engine;

/// <summary>
/// The handlers of a "completed" event that is raised once: each handler is called once, a handler added
/// after the event has been raised is called at once, and a handler that throws is logged without
/// keeping the others from being called.
/// </summary>
public sealed class CompletionEvent<T>
{
    private readonly string description;
    private Action<T>? handlers;
    private T? raisedWith;

    /// <param name="description">What completed, for the log line of a failing handler.</param>
    public CompletionEvent(string description) => this.description = description;

    public bool HasBeenRaised { get; private set; }

    public void Add(Action<T> handler)
    {
        if (HasBeenRaised)
        {
            Call(handler, raisedWith!);
        }
        else
        {
            handlers += handler;
        }
    }

    public void Remove(Action<T> handler) => handlers -= handler;

    /// <summary>Calls every handler with <paramref name="sender"/>; later calls do nothing.</summary>
    public void Raise(T sender)
    {
        if (HasBeenRaised)
        {
            return;
        }
        HasBeenRaised = true;
        raisedWith = sender;
        var toCall = handlers;
        handlers = null;
        if (toCall is null)
        {
            return;
        }
        foreach (var handler in toCall.GetInvocationList())
        {
            Call((Action<T>)handler, sender);
        }
    }

    private void Call(Action<T> handler, T sender)
    {
        try
        {
            handler(sender);
        }
        catch (Exception exception)
        {
            Diagnostics.Log.Exception(exception, $"Completion handler of {description}");
        }
    }
}
