using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// An event of a control (a click): listeners added in code, and <see cref="PersistentCalls"/> stored in
/// content. Invoking calls the stored ones first, then the others in the order they were added; a listener
/// that throws is logged and the rest still run. Listeners may be added or removed while it is being invoked
/// (the change applies from the next invocation).
/// </summary>
public class UiEvent
{
    private Action[] listeners = Array.Empty<Action>();

    [Serialized]
    public List<PersistentCall> PersistentCalls { get; set; } = new();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    public void RemoveListener(Action listener)
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }
        var shrunk = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        listeners = shrunk;
    }

    /// <summary>Removes the listeners added in code; those stored in content stay.</summary>
    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var calls = PersistentCalls;
        if (calls is not null)
        {
            for (var i = 0; i < calls.Count; i++)
            {
                try
                {
                    calls[i].Invoke();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"UI event listener '{calls[i].MethodName}'");
                }
            }
        }
        var snapshot = listeners;
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "UI event listener");
            }
        }
    }
}
