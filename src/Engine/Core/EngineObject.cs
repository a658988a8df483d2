namespace Brightmoor.Engine;

/// <summary>
/// The base of everything the engine owns: objects, components and assets. A destroyed instance
/// compares equal to null and converts to false, so "is it still there?" is a plain null test.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>A number unique among the objects of this run.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>True once the object is gone (destruction has been carried out, not just requested).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Asks for the object to be destroyed at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        GameEngine.Current.Destroyer.Schedule(target, 0f);
    }

    /// <summary>Asks for the object to be destroyed once <paramref name="delaySeconds"/> of game time have passed.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        GameEngine.Current.Destroyer.Schedule(target, delaySeconds);
    }

    /// <summary>Destroys the object now. Meant for set-up code; during a frame prefer <see cref="Destroy(EngineObject?)"/>.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        target.DestroyNow();
    }

    /// <summary>Keeps the root object of <paramref name="target"/> alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? target)
    {
        var gameObject = target switch
        {
            GameObject go => go,
            Component component => component.GameObject,
            _ => null,
        };
        if (gameObject is null || gameObject.IsDestroyed)
        {
            return;
        }
        GameEngine.Current.Scenes.MoveToPersistentScene(gameObject.Transform.Root.GameObject);
    }

    /// <summary>Carries out the destruction; each kind tears down what it owns.</summary>
    internal abstract void DestroyNow();

    /// <summary>True when the reference is null or the object it names has been destroyed.</summary>
    public static bool IsMissing(EngineObject? value) => value is null || value.IsDestroyed;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        var leftMissing = IsMissing(left);
        var rightMissing = IsMissing(right);
        if (leftMissing || rightMissing)
        {
            return leftMissing && rightMissing;
        }
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public static implicit operator bool(EngineObject? value) => !IsMissing(value);

    public override bool Equals(object? obj)
    {
        if (obj is EngineObject other)
        {
            return this == other;
        }
        return obj is null && IsDestroyed;
    }

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
