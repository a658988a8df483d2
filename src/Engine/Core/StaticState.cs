using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// The one reset of process-wide state between engines: every new engine and every disposed one runs it,
/// so a second engine in one process starts clean and no static still holds an object of the first.
/// <para>
/// To add a static slot (a manager's <c>instance</c> field, a run's counter, a list of live objects), give
/// its class a static constructor that registers the reset of all its slots, next to the fields:
/// <code>static MyQuestManager() => StaticState.OnReset(() => instance = null);</code>
/// The constructor runs before the class's statics are first touched, so whatever can hold a value has its
/// reset registered by then. Set the values the fields start with, not zero, where they differ.
/// </para>
/// </summary>
public static class StaticState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();

    /// <summary>Adds <paramref name="reset"/> to what every reset runs.</summary>
    public static void OnReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    /// <summary>Runs every registered reset, in the order they were registered.</summary>
    public static void Reset()
    {
        Action[] resets;
        lock (Gate)
        {
            resets = Resets.ToArray();
        }
        foreach (var reset in resets)
        {
            try
            {
                reset();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Resetting the statics of {OwnerName(reset)}");
            }
        }
    }

    private static string OwnerName(Action reset)
    {
        // A lambda's method lives in a compiler-made class nested in the one that registered it.
        var type = reset.Method.DeclaringType;
        while (type is { IsNested: true } && type.Name.StartsWith('<'))
        {
            type = type.DeclaringType;
        }
        return type?.Name ?? "a class";
    }
}
