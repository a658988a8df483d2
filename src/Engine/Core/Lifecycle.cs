using System.Buffers;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Tells behaviours about their life and keeps the lists of those that run each step. A behaviour is
/// live while it is enabled, its object is active in the hierarchy, its scene has finished loading and
/// it is not being destroyed. Every notification is guarded: an exception is logged with the object's
/// name and the next component goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<Behaviour> fixedUpdates = new();
    private readonly List<Behaviour> updates = new();
    private readonly List<Behaviour> lateUpdates = new();
    private readonly List<Behaviour> awake = new();
    private readonly List<Behaviour> pendingStarts = new();
    private Behaviour[] buffer = new Behaviour[64];

    /// <summary>Every behaviour that has been woken and not destroyed, in waking order.</summary>
    public IReadOnlyList<Behaviour> AwakeBehaviours => awake;

    public int LiveUpdateCount => updates.Count;

    /// <summary>Brings a behaviour's notifications in line with its object's and its own state.</summary>
    public void Refresh(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || behaviour.Retired || !behaviour.IsAttached)
        {
            return;
        }
        var gameObject = behaviour.GameObject;
        var objectLive = gameObject.IsLiveAndStaying;

        if (!behaviour.Awoken && objectLive)
        {
            behaviour.Awoken = true;
            awake.Add(behaviour);
            Guard(behaviour, "Awake", static b => b.InvokeAwake());
            if (behaviour.IsDestroyed)
            {
                return;
            }
            // Awake may have switched the object off or asked for its destruction.
            objectLive = gameObject.IsLiveAndStaying;
        }

        var shouldBeLive = objectLive && behaviour.Enabled;
        if (shouldBeLive && !behaviour.Live)
        {
            behaviour.Live = true;
            Register(behaviour);
            behaviour.OnLiveStateChanged();
            Guard(behaviour, "OnEnable", static b => b.InvokeOnEnable());
            if (behaviour.Live && !behaviour.Started && !behaviour.StartQueued)
            {
                behaviour.StartQueued = true;
                pendingStarts.Add(behaviour);
            }
        }
        else if (!shouldBeLive && behaviour.Live)
        {
            GoDormant(behaviour);
        }
    }

    /// <summary>Refreshes every behaviour on an object and below it, parents before children.</summary>
    public void RefreshTree(GameObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }
        // Notifications may add components or children; walk copies, lent from a pool so that waking a
        // scene of thousands of objects in one frame does not leave thousands of arrays to collect.
        var components = root.Components;
        var count = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                copy[i] = components[i];
            }
            for (var i = 0; i < count; i++)
            {
                var component = copy[i];
                if (component is Behaviour behaviour)
                {
                    Refresh(behaviour);
                }
                else if (!component.IsDestroyed)
                {
                    component.OnLiveStateChanged();
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(copy, clearArray: true);
        }
        var children = root.Transform.Children;
        count = children.Count;
        if (count == 0)
        {
            return;
        }
        var below = ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                below[i] = children[i];
            }
            for (var i = 0; i < count; i++)
            {
                RefreshTree(below[i].GameObject);
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(below, clearArray: true);
        }
    }

    /// <summary>Takes a behaviour out of the running for good (it is being destroyed).</summary>
    public void Retire(Behaviour behaviour)
    {
        // Once only: a teardown notification that destroys the same tree again must not recurse or repeat.
        if (behaviour.Retired)
        {
            return;
        }
        behaviour.Retired = true;
        if (behaviour.Live)
        {
            GoDormant(behaviour);
        }
        if (behaviour.Awoken)
        {
            Guard(behaviour, "OnDestroy", static b => b.InvokeOnDestroy());
            awake.Remove(behaviour);
        }
        behaviour.StopAllRoutines();
        if (behaviour.StartQueued)
        {
            pendingStarts.Remove(behaviour);
            behaviour.StartQueued = false;
        }
    }

    /// <summary>Destroys an object and everything below it: switched off first, then told of destruction.</summary>
    public void DestroyTree(GameObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }
        root.DestroyRequested = true;
        var all = new List<GameObject>();
        Collect(root, all);
        foreach (var gameObject in all)
        {
            foreach (var component in gameObject.Components.ToArray())
            {
                if (component is Behaviour { Live: true } behaviour)
                {
                    GoDormant(behaviour);
                }
            }
        }
        foreach (var gameObject in all)
        {
            foreach (var component in gameObject.Components.ToArray())
            {
                if (component is Behaviour behaviour)
                {
                    Retire(behaviour);
                }
            }
        }
        var scene = root.Scene;
        var parent = root.Transform.Parent;
        if (parent is not null)
        {
            root.Transform.DetachForDestruction();
        }
        else
        {
            scene?.RemoveRoot(root);
        }
        foreach (var gameObject in all)
        {
            gameObject.MarkDestroyed();
        }
    }

    private static void Collect(GameObject gameObject, List<GameObject> into)
    {
        into.Add(gameObject);
        foreach (var child in gameObject.Transform.Children)
        {
            Collect(child.GameObject, into);
        }
    }

    private void GoDormant(Behaviour behaviour)
    {
        behaviour.Live = false;
        Unregister(behaviour);
        behaviour.StopAllRoutines();
        behaviour.OnLiveStateChanged();
        Guard(behaviour, "OnDisable", static b => b.InvokeOnDisable());
    }

    private void Register(Behaviour behaviour)
    {
        var traits = behaviour.Traits;
        if ((traits & BehaviourTraits.FixedUpdate) != 0)
        {
            fixedUpdates.Add(behaviour);
        }
        if ((traits & BehaviourTraits.Update) != 0)
        {
            updates.Add(behaviour);
        }
        if ((traits & BehaviourTraits.LateUpdate) != 0)
        {
            lateUpdates.Add(behaviour);
        }
    }

    private void Unregister(Behaviour behaviour)
    {
        var traits = behaviour.Traits;
        if ((traits & BehaviourTraits.FixedUpdate) != 0)
        {
            fixedUpdates.Remove(behaviour);
        }
        if ((traits & BehaviourTraits.Update) != 0)
        {
            updates.Remove(behaviour);
        }
        if ((traits & BehaviourTraits.LateUpdate) != 0)
        {
            lateUpdates.Remove(behaviour);
        }
    }

    /// <summary>Runs the start of every behaviour that went live since the last call, including ones started meanwhile.</summary>
    public void RunPendingStarts()
    {
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var behaviour = pendingStarts[i];
            behaviour.StartQueued = false;
            if (behaviour.IsDestroyed || behaviour.Started || !behaviour.Live)
            {
                continue;
            }
            behaviour.Started = true;
            Guard(behaviour, "Start", static b => b.InvokeStart());
        }
        pendingStarts.Clear();
    }

    public void RunFixedUpdates() => RunStep(fixedUpdates, "FixedUpdate", static b => b.InvokeFixedUpdate());

    public void RunUpdates() => RunStep(updates, "Update", static b => b.InvokeUpdate());

    public void RunLateUpdates() => RunStep(lateUpdates, "LateUpdate", static b => b.InvokeLateUpdate());

    public void NotifyApplicationPause(bool paused)
    {
        foreach (var behaviour in awake.ToArray())
        {
            if ((behaviour.Traits & BehaviourTraits.ApplicationPause) != 0 && behaviour.IsActiveAndEnabled)
            {
                Guard(behaviour, "OnApplicationPause", b => b.InvokeApplicationPause(paused));
            }
        }
    }

    public void NotifyApplicationQuit()
    {
        foreach (var behaviour in awake.ToArray())
        {
            if ((behaviour.Traits & BehaviourTraits.ApplicationQuit) != 0 && behaviour.IsActiveAndEnabled)
            {
                Guard(behaviour, "OnApplicationQuit", static b => b.InvokeApplicationQuit());
            }
        }
    }

    private void RunStep(List<Behaviour> list, string what, Action<Behaviour> call)
    {
        var count = list.Count;
        if (buffer.Length < count)
        {
            buffer = new Behaviour[Math.Max(count, buffer.Length * 2)];
        }
        list.CopyTo(buffer);
        for (var i = 0; i < count; i++)
        {
            var behaviour = buffer[i];
            buffer[i] = null!;
            // Anything switched off, started late or being destroyed earlier in this step sits this one out.
            if (!behaviour.Live || !behaviour.Started || behaviour.IsDestroyed || behaviour.GameObject.IsBeingDestroyed)
            {
                continue;
            }
            Guard(behaviour, what, call);
        }
    }

    internal static void Guard(Behaviour behaviour, string what, Action<Behaviour> call)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{behaviour.GetType().Name}.{what} on '{SafeName(behaviour)}'");
        }
    }

    internal static string SafeName(Component component) => component.IsAttached ? component.GameObject.Name : "(detached)";
}
