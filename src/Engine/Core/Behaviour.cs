using System.Collections;
using System.Reflection;

namespace Brightmoor.Engine;

/// <summary>
/// A component that can be switched on and off and is told about the life of its object:
/// <see cref="Awake"/> once when first active, <see cref="OnEnable"/> and <see cref="OnDisable"/>,
/// <see cref="Start"/> before its first step, then <see cref="FixedUpdate"/>, <see cref="Update"/> and
/// <see cref="LateUpdate"/> while live, <see cref="OnApplicationPause"/>, and <see cref="OnDestroy"/>.
/// It also owns routines (<see cref="StartRoutine"/>), which stop when it is switched off or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal readonly List<Routine> Routines = new();

    internal bool Awoken;
    internal bool Live;
    internal bool Started;
    internal bool StartQueued;
    internal bool Retired;

    internal BehaviourTraits Traits { get; private set; } = BehaviourTraits.None;

    /// <summary>Whether the component wants to run; it only runs while its object is active too.</summary>
    [Serialized]
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (IsAttached && !IsDestroyed)
            {
                GameEngine.Current.Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && enabled && IsAttached && GameObject.ActiveInHierarchy;

    internal override void OnAttached() => Traits = BehaviourTraitsCache.For(GetType());

    /// <summary>Once, when the object is first active. Other objects of a loading scene exist by then.</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Once, before the first fixed step or frame in which the component runs.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Each fixed step of game time (0.02 s by default); none while the time scale is 0.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Each frame.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Each frame, after every component's <see cref="Update"/> and the frame's routines.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>When the application loses (true) or regains (false) the foreground.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>When the application is about to quit.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Once, when the component or its object is destroyed (only if it was ever awake).</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>After the fixed step in which a solid collider of this object (or of its body) first touches another.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>After each later fixed step while the two colliders still touch.</summary>
    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>After the fixed step in which two enabled colliders stopped touching (not when one was switched off).</summary>
    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>After the fixed step in which a trigger and another collider first overlap; <paramref name="other"/> is the other side.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>After the fixed step in which two enabled colliders stopped overlapping (not when one was switched off).</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>When a particle system on this object whose stop action is the call-back has stopped and its last particle died.</summary>
    protected virtual void OnParticleSystemStopped()
    {
    }

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first wait, then each time its
    /// wait is over; yield null for one frame, a <see cref="WaitForSeconds"/>, a
    /// <see cref="WaitForSecondsRealtime"/>, a <see cref="WaitForEndOfFrame"/>, another
    /// <see cref="Routine"/> or an <see cref="IEnumerator"/> (run as a nested routine), or any
    /// <see cref="IWaitCondition"/>.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body);
        if (!IsActiveAndEnabled)
        {
            Diagnostics.Log.Warning($"Routine not started on '{Name}': the object is inactive or the component is disabled.");
            routine.Finish();
            return routine;
        }
        Routines.Add(routine);
        GameEngine.Current.RoutineRunner.Add(routine);
        routine.Advance();
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        // Stopping can run finally blocks that start new routines; take a copy first.
        foreach (var routine in Routines.ToArray())
        {
            routine.Stop();
        }
        Routines.Clear();
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeStart() => Start();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void InvokeApplicationQuit() => OnApplicationQuit();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void InvokeCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void InvokeCollisionExit(Collision collision) => OnCollisionExit(collision);

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerStay(Collider other) => OnTriggerStay(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    internal void InvokeParticleSystemStopped() => OnParticleSystemStopped();
}

/// <summary>Which per-step notifications a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum BehaviourTraits
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    ApplicationPause = 8,
    ApplicationQuit = 16,
    CollisionNotices = 32,
    TriggerNotices = 64,
}

internal static class BehaviourTraitsCache
{
    private static readonly Dictionary<Type, BehaviourTraits> Cache = new();
    private static readonly object Gate = new();

    public static BehaviourTraits For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var traits))
            {
                return traits;
            }
            traits = BehaviourTraits.None;
            if (Overrides(type, "FixedUpdate"))
            {
                traits |= BehaviourTraits.FixedUpdate;
            }
            if (Overrides(type, "Update"))
            {
                traits |= BehaviourTraits.Update;
            }
            if (Overrides(type, "LateUpdate"))
            {
                traits |= BehaviourTraits.LateUpdate;
            }
            if (Overrides(type, "OnApplicationPause", typeof(bool)))
            {
                traits |= BehaviourTraits.ApplicationPause;
            }
            if (Overrides(type, "OnApplicationQuit"))
            {
                traits |= BehaviourTraits.ApplicationQuit;
            }
            if (Overrides(type, "OnCollisionEnter", typeof(Collision)) || Overrides(type, "OnCollisionStay", typeof(Collision)) ||
                Overrides(type, "OnCollisionExit", typeof(Collision)))
            {
                traits |= BehaviourTraits.CollisionNotices;
            }
            if (Overrides(type, "OnTriggerEnter", typeof(Collider)) || Overrides(type, "OnTriggerStay", typeof(Collider)) ||
                Overrides(type, "OnTriggerExit", typeof(Collider)))
            {
                traits |= BehaviourTraits.TriggerNotices;
            }
            Cache[type] = traits;
            return traits;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
