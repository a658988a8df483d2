/*
 * Calls the stored handlers and then the code listeners with one argument. Each call has its own
 * try block, so a failure is logged and the next one still runs. The listener array is replaced on
 * every change and never written in place, which lets a running Invoke finish on the array it
 * picked up.
 */
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.UI;

/// <summary>An event with an argument (a new value, pointer data); see <see cref="UiEvent"/> for the rules.</summary>
public class UiEvent<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    [Serialized]
    public List<PersistentCall> PersistentCalls { get; set; } = new();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Searches from the end by delegate equality, so removing A from A, B, A leaves A, B; a
        // listener not in the array changes nothing.
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }
        var shrunk = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        listeners = shrunk;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T argument)
    {
        var calls = PersistentCalls;
        if (calls is not null)
        {
            for (var i = 0; i < calls.Count; i++)
            {
                try
                {
                    calls[i].Invoke(argument);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"UI event listener '{calls[i].MethodName}'");
                }
            }
        }
        // Read after the stored calls have run, so a listener that one of them adds is already
        // included here.
        var snapshot = listeners;
        foreach (var listener in snapshot)
        {
            try
            {
                listener(argument);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "UI event listener");
            }
        }
    }
}
